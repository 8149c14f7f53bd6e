// A drawing material for UI: a tint multiplied into vertex colour and texture, and an optional texture.
namespace Plume.Engine;

public sealed class Material : EngineObject
{
    public Material(string name = "Material") => Name = name;

    /// <summary>Multiplied with each vertex's colour (white leaves it as it is).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Used when the graphic brings no texture of its own.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>The default UI material: vertex colour times texture.</summary>
    public static Material DefaultUi { get; } = new("Default UI Material");
}
