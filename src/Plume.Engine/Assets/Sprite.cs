// A named rectangle of a texture with pivot, 9-slice border and pixels per unit.
using System.Numerics;

namespace Plume.Engine;

public sealed class Sprite : EngineObject
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name ?? texture.Name;
    }

    /// <summary>The whole texture as one sprite with a centred pivot.</summary>
    public static Sprite Whole(Texture texture, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, default, name);

    public Texture Texture { get; }
    /// <summary>Pixel rectangle in the texture, origin at the bottom-left as atlases are authored.</summary>
    public Rect Rect { get; }
    /// <summary>Normalised pivot inside the rect (0,0 bottom-left).</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Left, bottom, right, top border widths in pixels for 9-slicing.</summary>
    public Vector4 Border { get; }

    /// <summary>UV rectangle (0..1, origin bottom-left) of the sprite in its texture.</summary>
    public Rect UvRect => new(Rect.x / Texture.Width, Rect.y / Texture.Height, Rect.width / Texture.Width, Rect.height / Texture.Height);
}
