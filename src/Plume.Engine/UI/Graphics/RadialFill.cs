// Radial fills: the image rect cut to a wedge around a corner, an edge's middle or the centre, as triangle fans.
using System.Numerics;

namespace Plume.Engine;

static class RadialFill
{
    public static void Build(VertexStream stream, Rect r, Rect uv, Color32 color, Image.FillMethodKind method, int origin, bool clockwise, float amount)
    {
        Vector2 centre;
        float startDeg, total;
        origin &= 3;
        switch (method)
        {
            case Image.FillMethodKind.Radial90:
            {
                // Corners 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right; the wedge opens into the rect.
                centre = origin switch { 0 => r.min, 1 => new Vector2(r.xMin, r.yMax), 2 => r.max, _ => new Vector2(r.xMax, r.yMin) };
                float inward = origin switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                total = 90f;
                startDeg = clockwise ? inward + 45f : inward - 45f;
                break;
            }
            case Image.FillMethodKind.Radial180:
            {
                centre = origin switch
                {
                    0 => new Vector2(r.center.X, r.yMin), 1 => new Vector2(r.xMin, r.center.Y),
                    2 => new Vector2(r.center.X, r.yMax), _ => new Vector2(r.xMax, r.center.Y),
                };
                float inward = origin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                total = 180f;
                startDeg = clockwise ? inward + 90f : inward - 90f;
                break;
            }
            default:
                centre = r.center;
                // The fill starts at the middle of the origin edge.
                startDeg = origin switch { 0 => -90f, 1 => 180f, 2 => 90f, _ => 0f };
                total = 360f;
                break;
        }
        float sweep = total * Mathf.Clamp01(amount);
        float endDeg = clockwise ? startDeg - sweep : startDeg + sweep;
        float lo = MathF.Min(startDeg, endDeg), hi = MathF.Max(startDeg, endDeg);
        // Wedges over half a turn are not convex: cut in two.
        if (hi - lo > 180f)
        {
            AddWedge(stream, r, uv, color, centre, lo, lo + 180f);
            AddWedge(stream, r, uv, color, centre, lo + 180f, hi);
        }
        else AddWedge(stream, r, uv, color, centre, lo, hi);
    }

    static void AddWedge(VertexStream stream, Rect r, Rect uv, Color32 color, Vector2 centre, float loDeg, float hiDeg)
    {
        if (hiDeg - loDeg <= 1e-4f) return;
        Span<Vector2> a = stackalloc Vector2[12];
        Span<Vector2> b = stackalloc Vector2[12];
        a[0] = r.min; a[1] = new Vector2(r.xMin, r.yMax); a[2] = r.max; a[3] = new Vector2(r.xMax, r.yMin);
        int n = 4;
        var dLo = Dir(loDeg);
        var dHi = Dir(hiDeg);
        // Keep points left of the low ray (counter-clockwise from it) and right of the high ray.
        n = Clip(a, n, b, centre, new Vector2(-dLo.Y, dLo.X));
        n = Clip(b, n, a, centre, new Vector2(dHi.Y, -dHi.X));
        if (n < 3) return;
        int start = stream.VertexCount;
        for (int i = 0; i < n; i++)
        {
            var p = a[i];
            var t = new Vector2(r.width > 0 ? (p.X - r.xMin) / r.width : 0, r.height > 0 ? (p.Y - r.yMin) / r.height : 0);
            stream.AddVertex(new Vector3(p, 0), color, new Vector2(uv.xMin + t.X * uv.width, uv.yMin + t.Y * uv.height));
        }
        for (int i = 1; i + 1 < n; i++) stream.AddTriangle(start, start + i, start + i + 1);
    }

    static Vector2 Dir(float deg) => new(MathF.Cos(deg * Mathf.Deg2Rad), MathF.Sin(deg * Mathf.Deg2Rad));

    /// <summary>One Sutherland–Hodgman step: keeps the side of the line through <paramref name="p"/> that <paramref name="normal"/> points to.</summary>
    static int Clip(Span<Vector2> input, int count, Span<Vector2> output, Vector2 p, Vector2 normal)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            var next = input[(i + 1) % count];
            float dc = Vector2.Dot(cur - p, normal), dn = Vector2.Dot(next - p, normal);
            if (dc >= 0) output[n++] = cur;
            if ((dc >= 0) != (dn >= 0))
            {
                float t = dc / (dc - dn);
                output[n++] = cur + (next - cur) * t;
            }
        }
        return n;
    }
}
