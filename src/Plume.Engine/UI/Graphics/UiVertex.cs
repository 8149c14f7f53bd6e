// One vertex of a graphic's stream: position, normal, tangent, 8-bit colour and four uv pairs.
using System.Numerics;

namespace Plume.Engine;

public struct UiVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector2 uv0, uv1, uv2, uv3;

    public UiVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
        normal = default;
        tangent = default;
        uv1 = uv2 = uv3 = default;
    }

    /// <summary>A white vertex at the origin; normal, tangent and the extra uvs are zero.</summary>
    public static UiVertex Simple => new(Vector3.Zero, new Color32(255, 255, 255, 255), Vector2.Zero);

    public override readonly string ToString() => $"{position} {color} uv{uv0}";
}
