// A rectangle with rounded corners, built as a triangle fan from its centre: segements vertices per corner.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Puts vertex 0 at the centre and four quarter arcs around it, counter-clockwise from the right,
/// then joins neighbouring rim vertices to the centre; fillPercent limits the triangles, not the
/// vertices.
/// </summary>
public class RoundRectangleImage : Image
{
    public int segements = 10;
    public int roundRectangleRadius = 1;
    public float fillPercent = 1f;

    protected override void OnPopulateMesh(VertexStream stream)
    {
        stream.Clear();
        var f = new ShapeFrame(this);
        float hw = f.W / 2, hh = f.H / 2, R = roundRectangleRadius;
        int n = Math.Clamp(segements, 0, ShapeFrame.MaxFan / 4);
        float step = 6.2831855f / (4 * n);
        var c = f.UvCentre;
        var s = f.UvScale;
        f.Add(stream, f.Offset, c);
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(hw - R, hh - R), new(R - hw, hh - R), new(R - hw, R - hh), new(hw - R, R - hh),
        };
        float a = 0;
        for (int q = 0; q < 4; q++)
            for (int j = 0; j <= n; j++)
            {
                var p = centres[q] + new Vector2(R * MathF.Cos(a), R * MathF.Sin(a));
                f.Add(stream, p + f.Offset, c + s * p);
                // The angle stands still between corners: the next arc starts at the same angle
                // about its own centre, which leaves a straight side between the two points.
                if (j < n) a += step;
            }
        // With 10 segements the rim has 44 vertices; a fill of 0.5 uses 22 of them, giving 21
        // triangles.
        int count = ShapeFrame.FanCount(fillPercent * (4 * n + 4), 4 * n + 4);
        for (int k = 1; k < count; k++) stream.AddTriangle(k, 0, k + 1);
        if (fillPercent == 1f && count > 0) stream.AddTriangle(count, 0, 1);
    }
}
