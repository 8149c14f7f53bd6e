// A sprite shown on a node in the world, tinted by a colour. Cameras do not draw it yet; it carries the sprite and
// tint that presses and scripts set.
namespace Plume.Engine;

public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
}
