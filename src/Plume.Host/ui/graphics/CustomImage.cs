// A polygon from points given as fractions of the rect measured from its centre, drawn as a fan from the centre.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public class CustomImage : Image
{
    public PointList allPoints = new();

    /// <summary>The list itself: callers fill it, then ask for a rebuild.</summary>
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
        var g = new Vector2((f.UMin + f.UMax) * f.Pivot.X, (f.VMin + f.VMax) * f.Pivot.Y);
        var s = f.UvScale;
        f.Add(stream, f.Offset, g);
        int n = allPoints.Count;
        for (int i = 0; i < n; i++)
        {
            var point = ShapeFrame.Finite(allPoints[i]);
            var q = new Vector2(f.W * point.X, f.H * point.Y);
            f.Add(stream, q + f.Offset, g + s * q);
        }
        for (int k = 1; k < n; k++) stream.AddTriangle(k, 0, k + 1);
        stream.AddTriangle(n, 0, 1);
    }
}
