// The shapes' vertex streams against the worked cases: positions, triangles, and what bad sizes and counts give.
using System.Numerics;
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

/// <summary>
/// Builds one graphic at a time on a fresh canvas and compares its vertex stream with values worked
/// out by hand. Shape lays the graphic out and runs a frame; a test then changes its settings,
/// calls Rebuild, and reads the stream through Positions and Triangles. The mask test goes through
/// SetTarget and engine frames instead, because its hole depends on other nodes in the canvas.
/// </summary>
public class ShapeMeshTests
{
    /// <summary>
    /// The node gets its parent, pivot and size before the component is added, and one frame runs
    /// before the shape is returned. Without a pivot argument the origin is the rect's centre, so
    /// expected positions run from minus half to plus half the size.
    /// </summary>
    static T Shape<T>(EngineFixture engine, float w, float h, Vector2? pivot = null) where T : Graphic, new()
    {
        var canvas = new Node("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var rt = new RectTransform();
        new Node(typeof(T).Name, rt).SetParent(canvas, false);
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = new Vector2(w, h);
        var shape = rt.Node.AddComponent<T>();
        engine.Frames(1);
        return shape;
    }

    static int[] Triangles(Graphic g) => g.Stream.Indices.ToArray();

    static Vector2[] Positions(Graphic g)
    {
        var list = new List<Vector2>();
        foreach (var v in g.Stream.Vertices) list.Add(new Vector2(v.position.X, v.position.Y));
        return list.ToArray();
    }

    /// <summary>
    /// Rim positions come from float trigonometry, so points match within a distance of 0.001
    /// instead of exactly.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void CircleOfFourSegmentsInAWideRect()
    {
        using var engine = new EngineFixture();
        var circle = Shape<CircleImage>(engine, 100, 50);
        circle.segements = 4;
        circle.Rebuild();
        var p = Positions(circle);
        // The radius is half the shorter side: 50 / 2 = 25, on both axes, so the shape stays a
        // circle in a wide rect. Vertex 0 is the centre, and the rim follows in quarter turns.
        Vector2[] expected = { new(0, 0), new(25, 0), new(0, 25), new(-25, 0), new(0, -25) };
        Assert.Equal(5, p.Length);
        for (int i = 0; i < 5; i++) Near(expected[i], p[i], $"vertex {i}");
        // Each triangle is a rim vertex, the centre and the next rim vertex; the last one returns
        // to vertex 1 and closes the fan.
        Assert.Equal(new[] { 1, 0, 2, 2, 0, 3, 3, 0, 4, 4, 0, 1 }, Triangles(circle));
    }

    /// <summary>
    /// Half of 40 segments gives 20 rim vertices plus the centre, joined by 19 triangles; a full
    /// circle needs a 40th triangle to close. A fill of 3 still gives 40 rim vertices but stays
    /// open, and the largest int stops at 65536 segments. Zero or negative segments, a zero fill
    /// and NaN leave the centre alone.
    /// </summary>
    [Theory]
    // segements, fillPercent, vertices, triangles, closed
    [InlineData(40, 1f, 41, 40, true)]
    [InlineData(40, 0.5f, 21, 19, false)]
    [InlineData(40, 0f, 1, 0, false)]
    [InlineData(0, 1f, 1, 0, false)]
    [InlineData(-5, 1f, 1, 0, false)]
    [InlineData(40, float.NaN, 1, 0, false)]
    [InlineData(40, 3f, 41, 39, false)]
    [InlineData(int.MaxValue, 1f, 65537, 65536, true)]
    public void CircleCountsFollowTheFill(int segements, float fill, int vertices, int triangles, bool closed)
    {
        using var engine = new EngineFixture();
        var circle = Shape<CircleImage>(engine, 80, 80);
        circle.Segements = segements;
        circle.FillPercent = fill;
        circle.Rebuild();
        Assert.Equal(vertices, circle.Stream.VertexCount);
        Assert.Equal(triangles, circle.Stream.TriangleCount);
        var t = Triangles(circle);
        // Closed means the last triangle runs from the last rim vertex back to vertex 1. Rows
        // without triangles skip this, as indexing from the end of an empty array would throw.
        if (triangles > 0) Assert.Equal(closed, t[^3] == vertices - 1 && t[^1] == 1);
    }

    [Fact]
    public void PieStartsAtThreeOClockAndTurnsCounterClockwise()
    {
        using var engine = new EngineFixture();
        var circle = Shape<CircleImage>(engine, 100, 100, new Vector2(0, 0));
        circle.FillPercent = 0.25f;
        circle.Rebuild();
        var p = Positions(circle);
        Near(new Vector2(50, 50), p[0], "centre offset for a bottom-left pivot");
        Near(new Vector2(100, 50), p[1], "first rim vertex at 3 o'clock");
        Assert.True(p[5].Y > p[1].Y, "the rim turns upward first");
    }

    [Fact]
    public void RoundRectangleDefaults()
    {
        using var engine = new EngineFixture();
        var rect = Shape<RoundRectangleImage>(engine, 200, 100);
        rect.roundRectangleRadius = 20;
        rect.Rebuild();
        // One centre vertex and four corners of 11 vertices make 45, and the 44 rim vertices give
        // 44 triangles in a closed fan. Corner one is therefore vertices 1 to 11 and corner two 12
        // to 22.
        Assert.Equal(45, rect.Stream.VertexCount);
        Assert.Equal(44, rect.Stream.TriangleCount);
        var p = Positions(rect);
        // Half the size is (100, 50), and the radius takes 20 off along each edge: 50 - 20 = 30
        // here, and 100 - 20 = 80 for the corner's other end.
        Near(new Vector2(100, 30), p[1], "top-right corner starts on the right edge");
        Near(new Vector2(80, 50), p[11], "and ends on the top edge");
        Near(new Vector2(-80, 50), p[12], "the top-left corner starts at the same angle");
        Near(new Vector2(-100, 30), p[22], "the top-left corner ends on the left edge: the top edge runs straight between");
    }

    [Fact]
    public void CustomImageFansFromTheCentre()
    {
        using var engine = new EngineFixture();
        var poly = Shape<CustomImage>(engine, 100, 100);
        poly.Rebuild();
        Assert.Equal(4, poly.Stream.VertexCount);   // no points: the ordinary image quad
        poly.AllPoints.Add(new Vector2(-0.5f, -0.5f));
        poly.AllPoints.Add(new Vector2(0.5f, -0.5f));
        poly.AllPoints.Add(new Vector2(0, 0.5f));
        poly.Rebuild();
        // Adding three points replaces the quad with a closed fan around vertex 0.
        Assert.Equal(new[] { 1, 0, 2, 2, 0, 3, 3, 0, 1 }, Triangles(poly));
        Near(new Vector2(-50, -50), Positions(poly)[1], "a point is a fraction of the size from the centre");
    }

    [Theory]
    [InlineData(3, 3, new int[0])]
    [InlineData(4, 4, new[] { 2, 3, 0, 2, 0, 1 })]
    [InlineData(5, 6, new[] { 3, 4, 5, 3, 5, 2, 2, 5, 0, 2, 0, 1 })]
    [InlineData(1, 1, new int[0])]
    public void BrokenLineTriangles(int points, int vertices, int[] triangles)
    {
        using var engine = new EngineFixture();
        var chart = Shape<BrokenLineImage>(engine, 200, 100, new Vector2(0, 0));
        chart.Width = 10;
        chart.Height = 10;
        // The first and last points lie on the base line and the others at 5 + i, so point 1 is
        // (1, 6) and point 2 is (2, 7).
        for (int i = 0; i < points; i++) chart.AllPoints.Add(new Vector2(i, i == 0 || i == points - 1 ? 0 : 5 + i));
        chart.Rebuild();
        Assert.Equal(vertices, chart.Stream.VertexCount);
        Assert.Equal(triangles, Triangles(chart));
        if (points >= 4)
        {
            var p = Positions(chart);
            // A design size of 10 by 10 in a 200 by 100 rect scales x by 20 and y by 10, taking
            // (1, 6) to (20, 60). With five points the vertex after them is at x = 20 * 2 = 40, on
            // the base line below point 2.
            Near(new Vector2(20, 60), p[1], "design units scaled to the rect, origin at the bottom-left");
            if (points >= 5) Near(new Vector2(20 * (points - 3), 0), p[points], "the first foot is under the last line point");
        }
    }

    [Fact]
    public void BrokenLineWithoutADesignSizeDoesNotDivideByZero()
    {
        using var engine = new EngineFixture();
        var chart = Shape<BrokenLineImage>(engine, 200, 100);
        // Width and Height stay at their defaults here, and one point carries a NaN, so both the
        // scale and the input could spread non-finite values into the mesh.
        foreach (var v in new[] { new Vector2(0, 0), new Vector2(1, float.NaN), new Vector2(2, 3), new Vector2(3, 0) }) chart.AllPoints.Add(v);
        chart.Rebuild();
        Assert.Equal(4, chart.Stream.VertexCount);
        foreach (var p in Positions(chart)) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"vertex {p} is finite");
    }

    [Fact]
    public void HollowOutMaskFramesTheLastTargetAndOpensWhenItGoes()
    {
        using var engine = new EngineFixture();
        var mask = Shape<HollowOutMask>(engine, 400, 300);
        var canvas = mask.Node.Parent!;
        RectTransform Target(string name, Vector2 at)
        {
            var rt = new RectTransform();
            new Node(name, rt).SetParent(canvas, false);
            rt.SizeDelta = new Vector2(40, 20);
            rt.AnchoredPosition = at;
            return rt;
        }
        var a = Target("A", new Vector2(-100, 0));
        var b = Target("B", new Vector2(50, 60));
        mask.SetTarget(a);
        mask.SetTarget(b);
        engine.Frames(1);
        // The second target replaces the first. B is 40 by 20 around (50, 60), so its corners are
        // (50 - 20, 60 - 10) and (50 + 20, 60 + 10).
        Assert.Equal(new Vector3(30, 50, 0), mask._targetMin);
        Assert.Equal(new Vector3(70, 70, 0), mask._targetMax);
        Assert.Equal(8, mask.Stream.VertexCount);
        // Two rings of four vertices, 0 to 3 and 4 to 7, are joined by two triangles per side; no
        // triangle covers the inside of the inner ring.
        Assert.Equal(new[] { 4, 0, 1, 4, 1, 5, 5, 1, 2, 5, 2, 6, 6, 2, 3, 6, 3, 7, 7, 3, 0, 7, 0, 4 }, Triangles(mask));
        EngineObject.Destroy(b.Node);
        engine.Frames(1);
        // The refresh is requested by hand after the frame that follows the destruction, and one
        // more frame runs before the stream is read.
        mask._canRefresh = true;
        mask._RefreshView();
        engine.Frames(1);
        Assert.Equal(Vector3.Zero, mask._targetMax);
        Assert.Equal(4, mask.Stream.VertexCount);   // the whole rect covers everything again
    }
}
