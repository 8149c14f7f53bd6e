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
        // A zero design size would divide by zero: the points then stand at the rect's origin.
        float sx = width != 0 ? f.W / width : 0, sy = height != 0 ? f.H / height : 0;
        for (int i = 0; i < n; i++)
        {
            var p = ShapeFrame.Finite(allPoints[i]);
            Add(new Vector2(p.X * sx, p.Y * sy));
        }
        for (int j = n - 3; j >= 2; j--) Add(new Vector2(ShapeFrame.Finite(allPoints[j]).X * sx, 0));

        int v = n + Math.Max(0, n - 4);
        if (v - 2 < 2) return;
        int m = (v - 2) / 2 + 1, d = 1;
        while (true)
        {
            int e = m + d + 1;
            if (e > v - 1) e = 0;
            stream.AddTriangle(m, m + d, e);
            stream.AddTriangle(m, e, m - 1);
            d += 2;
            if (m == 2) break;
            m--;
        }

        void Add(Vector2 q) => f.Add(stream, q - half + f.Offset, g + s * q);
    }
}
