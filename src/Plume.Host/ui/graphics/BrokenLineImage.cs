// The filled area under a polyline, for line charts: the first and last points are the ends of the baseline, the
// ones between are the line, in a design space of width × height whose origin is the rect's bottom-left corner.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public class BrokenLineImage : Image
{
    public float width;
    public float height;
    public PointList allPoints = new();

    public float Width { get => width; set => width = value; }
    public float Height { get => height; set => height = value; }
    public PointList AllPoints => allPoints;

    protected override void OnPopulateMesh(VertexStream stream)
    {
        if (allPoints.Count == 0)
        {
            base.OnPopulateMesh(stream);
            return;
        }
        stream.Clear();
        var f = new ShapeFrame(this);
        var g = new Vector2((f.UMin + f.UMax) * 0.5f - 0.5f, (f.VMin + f.VMax) * 0.5f - 0.5f);
        var s = f.UvScale;
        var half = new Vector2(f.W / 2, f.H / 2);
        int n = allPoints.Count;
        int v = n + Math.Max(0, n - 4);
        // A zero design size would divide by zero: the points then stand at the rect's origin.
        float sx = width != 0 ? f.W / width : 0, sy = height != 0 ? f.H / height : 0;
        var shift = f.Offset - half;
        var colour = f.Colour;
        var vertices = stream.AppendVertices(v);
        var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(allPoints);
        for (int i = 0; i < n; i++)
        {
            var p = ShapeFrame.Finite(points[i]);
            var q = new Vector2(p.X * sx, p.Y * sy);
            vertices[i] = new UiVertex(new Vector3(q.X + shift.X, q.Y + shift.Y, 0), colour, g + s * q);
        }
        for (int j = n - 3, k = n; j >= 2; j--, k++)
        {
            var q = new Vector2(ShapeFrame.Finite(points[j]).X * sx, 0);
            vertices[k] = new UiVertex(new Vector3(q.X + shift.X, shift.Y, 0), colour, g + s * q);
        }

        if (v - 2 < 2) return;
        int m = (v - 2) / 2 + 1, d = 1;
        var triangles = stream.AppendIndices((m - 1) * 6);
        for (int t = 0; ; t += 6)
        {
            int e = m + d + 1;
            if (e > v - 1) e = 0;
            triangles[t] = m; triangles[t + 1] = m + d; triangles[t + 2] = e;
            triangles[t + 3] = m; triangles[t + 4] = e; triangles[t + 5] = m - 1;
            d += 2;
            if (m == 2) break;
            m--;
        }
    }
}
