// What the shape graphics share: the rect's size, pivot and centre offset, and the uv box of the image's sprite.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

readonly struct ShapeFrame
{
    public readonly float W, H;
    public readonly Vector2 Pivot;
    /// <summary>The rect's centre in the graphic's local space (origin at the pivot).</summary>
    public readonly Vector2 Offset;
    public readonly float UMin, VMin, UMax, VMax;
    public readonly Color32 Colour;

    public ShapeFrame(Image image)
    {
        var rect = image.RectTransform.Rect;
        W = rect.width;
        H = rect.height;
        Pivot = image.RectTransform.Pivot;
        Offset = new Vector2(W * (0.5f - Pivot.X), H * (0.5f - Pivot.Y));
        if (image.ActiveSprite is { } sprite)
        {
            var uv = sprite.UvRect;
            (UMin, VMin, UMax, VMax) = (uv.xMin, uv.yMin, uv.xMax, uv.yMax);
        }
        else (UMin, VMin, UMax, VMax) = (0, 0, 0, 0);
        Colour = image.Color;
    }

    /// <summary>The uv scale per rect unit; a zero width or height maps the whole axis to its first uv.</summary>
    public Vector2 UvScale => new(W != 0 ? (UMax - UMin) / W : 0, H != 0 ? (VMax - VMin) / H : 0);

    public Vector2 UvCentre => new((UMin + UMax) * 0.5f, (VMin + VMax) * 0.5f);

    /// <summary>Most rim vertices a fan gets: enough for any screen, bounded so a wild count cannot exhaust memory.</summary>
    public const int MaxFan = 65536;

    /// <summary>
    /// The rim vertex count of a fan: the truncated wanted count, at most a full turn (a fill above 1 draws the shape
    /// once) and <see cref="MaxFan"/>; none for a count below one or a non-finite one.
    /// </summary>
    public static int FanCount(float wanted, int fullTurn) =>
        wanted >= 1 && fullTurn > 0 ? (int)MathF.Min(MathF.Min(wanted, fullTurn), MaxFan) : 0;

    /// <summary>A point with its non-finite coordinates taken as 0, so one bad value cannot poison the drawing.</summary>
    public static Vector2 Finite(Vector2 p) => new(float.IsFinite(p.X) ? p.X : 0, float.IsFinite(p.Y) ? p.Y : 0);

    public void Add(VertexStream stream, Vector2 position, Vector2 uv) =>
        stream.AddVertex(new Vector3(position.X, position.Y, 0), Colour, uv);
}
