// The procedural shapes and the texture arithmetic against plain loops doing the same work on the same data.
using System.Numerics;
using Plume.Engine;
using Plume.Host;

namespace Plume.Bench;

/// <summary>
/// Three checks run in turn on one headless canvas: the time to rebuild a line chart, the bytes
/// allocated by rebuilding a circle, and the time to halve a texture. The two timed checks pair the
/// engine's call with a local function that fills arrays allocated beforehand from the same input.
/// Measure returns times in the order the actions are passed, and the baseline goes first, so index
/// 1 is the engine's time and index 0 the baseline's.
/// </summary>
sealed class ShapesBench : IBenchmark
{
    public string Name => "shapes";

    public IEnumerable<BenchResult> Run()
    {
        using var screen = new HeadlessCanvas("shapes");
        var engine = screen.Engine;
        var canvas = screen.Canvas;
        T Shape<T>(float w, float h) where T : Graphic, new()
        {
            var rt = new RectTransform();
            new Node(typeof(T).Name, rt).SetParent(canvas, false);
            rt.SizeDelta = new Vector2(w, h);
            return rt.Node.AddComponent<T>();
        }

        // A 1,000-point chart: its rebuild against filling the same vertices and triangles into plain arrays.
        var chart = Shape<BrokenLineImage>(1000, 300);
        chart.Width = 1000;
        chart.Height = 100;
        // A fixed seed, so every run charts the same heights.
        var random = new Random(3);
        chart.AllPoints.Add(new Vector2(0, 0));
        for (int i = 0; i < 998; i++) chart.AllPoints.Add(new Vector2(i, random.Next(0, 100)));
        chart.AllPoints.Add(new Vector2(997, 0));
        engine.RunFrame();
        // 1,000 points give 1,996 vertices: one per point, plus a bottom vertex under each except
        // the first two and last two. That makes 1,994 triangles.
        int n = chart.AllPoints.Count, v = n + (n - 4);
        var vertices = new UiVertex[v];
        var triangles = new int[(v - 2) * 3];
        var points = chart.AllPoints.ToArray();
        var white = new Color32(255, 255, 255, 255);
        void Plain()
        {
            // Chart units to pixels, here 1 and 3. Subtracting 500 and 150 centres the shape:
            // point (10, 50) lands at (-490, 0).
            float sx = 1000f / 1000, sy = 300f / 100;
            int k = 0;
            for (int i = 0; i < n; i++) vertices[k++] = new UiVertex(new Vector3(points[i].X * sx - 500, points[i].Y * sy - 150, 0), white, Vector2.Zero);
            // Written right to left, so that the vertices run round the outline as one loop.
            for (int j = n - 3; j >= 2; j--) vertices[k++] = new UiVertex(new Vector3(points[j].X * sx - 500, -150, 0), white, Vector2.Zero);
            // Fills the loop from its right end leftwards, two triangles a step. The first step
            // has m = 998 and e = 1000, giving (998, 999, 1000) and (998, 1000, 997). At m = 2, e
            // reaches 1996, past the last vertex, and wraps to 0 to close the shape.
            int t = 0, m = (v - 2) / 2 + 1, d = 1;
            while (true)
            {
                int e = m + d + 1;
                if (e > v - 1) e = 0;
                triangles[t++] = m; triangles[t++] = m + d; triangles[t++] = e;
                triangles[t++] = m; triangles[t++] = e; triangles[t++] = m - 1;
                d += 2;
                if (m == 2) break;
                m--;
            }
        }
        // Each timed run does ten rebuilds, so seconds times 1e5 is microseconds per rebuild.
        var times = Measure.BestInTurns(200, () => { for (int r = 0; r < 10; r++) Plain(); }, () => { for (int r = 0; r < 10; r++) chart.Rebuild(); });
        yield return new BenchResult("1,000-point chart rebuild", times[1] * 1e5, times[0] * 1e5, "µs", 2.0,
            Note: "baseline: the same stream vertices and triangles written into plain arrays");

        // A circle of 360 segments rebuilt once warm: no managed allocation.
        var circle = Shape<CircleImage>(200, 200);
        circle.segements = 360;
        // An untimed first rebuild, so that buffers grown once are not counted as a cost of each
        // rebuild.
        circle.Rebuild();
        long bytes = Measure.AllocatedBytes(() => { for (int r = 0; r < 100; r++) circle.Rebuild(); });
        yield return new BenchResult("360-segment circle rebuild, bytes allocated", bytes / 100.0 + 1, 1, "B (+1)", 1.0,
            Note: "0 bytes per rebuild reads as 1x");

        // Scaling 1024 × 1024 by 0.5: the utility against a plain bilinear loop over the same pixels.
        var src = new Texture(1024, 1024);
        random.NextBytes(src.Pixels);
        // A copy, so the baseline reads a plain array holding the same bytes.
        var pixels = src.Pixels.ToArray();
        var outPixels = new byte[512 * 512 * 4];
        void PlainScale()
        {
            for (int i = 0; i < 512; i++)
            {
                // Halving maps row i to source row 2i exactly, so the fractions are 0 here, yet
                // all four pixels are still read and weighted. Row 511 reads 1022 and 1023, the
                // last two.
                float vv = 2f * i;
                int y0 = Math.Min(1023, (int)vv), y1 = Math.Min(1023, y0 + 1);
                float fy = vv - y0;
                for (int j = 0; j < 512; j++)
                {
                    float u = 2f * j;
                    int x0 = Math.Min(1023, (int)u), x1 = Math.Min(1023, x0 + 1);
                    float fx = u - x0;
                    // Byte offsets at 4 bytes a pixel: p10 is the next pixel in the row, p01 the
                    // same column one row on.
                    int p00 = (y0 * 1024 + x0) * 4, p10 = (y0 * 1024 + x1) * 4, p01 = (y1 * 1024 + x0) * 4, p11 = (y1 * 1024 + x1) * 4, o = (i * 512 + j) * 4;
                    // The cast cuts off decimals, so adding 0.5 rounds to the nearest value; a
                    // full 255 becomes 255.5 and still ends as 255.
                    for (int ch = 0; ch < 4; ch++)
                        outPixels[o + ch] = (byte)(pixels[p00 + ch] * (1 - fx) * (1 - fy) + pixels[p10 + ch] * fx * (1 - fy)
                            + pixels[p01 + ch] * (1 - fx) * fy + pixels[p11 + ch] * fx * fy + 0.5f);
                }
            }
        }
        // Each result is destroyed at once so that textures don't pile up over the turns; that
        // cost is inside the engine's time.
        var scale = Measure.BestInTurns(8, PlainScale, () => EngineObject.DestroyImmediate(UIUtils.ScaleTextureBilinear(src, 0.5f)));
        yield return new BenchResult("ScaleTextureBilinear 1024x1024 by 0.5", scale[1] * 1e3, scale[0] * 1e3, "ms", 3.0,
            Note: "baseline: a plain bilinear loop over the same bytes");
    }
}
