// Compares a drawn frame with a stored reference image pixel by pixel. Only pixels on an edge of the reference
// (antialiased outlines and glyphs, where a half-pixel shift of a coverage shows) may differ by more than rounding.
using Plume.Engine;

namespace Plume.Cli.Tests.Drawing;

sealed class FrameComparison
{
    /// <summary>Channel difference that counts as rounding anywhere.</summary>
    const int Rounding = 2;
    /// <summary>Channel difference allowed on an edge pixel.</summary>
    const int EdgeTolerance = 64;
    /// <summary>A pixel is on an edge when a channel in its 3x3 neighbourhood spans at least this much.</summary>
    const int EdgeContrast = 32;

    public required string Name { get; init; }
    public int Differing { get; private set; }
    public int EdgeDiffering { get; private set; }
    public string FirstDifference { get; private set; } = "";

    /// <summary>Compares the frame (a PNG file) with the reference, skipping the rectangles listed (x, y, w, h from the top-left).</summary>
    public static FrameComparison Compare(string name, string referencePng, string framePng, params (int X, int Y, int W, int H)[] skip)
    {
        var reference = ImageCodec.Decode(File.ReadAllBytes(referencePng), out int rw, out int rh);
        var frame = ImageCodec.Decode(File.ReadAllBytes(framePng), out int fw, out int fh);
        Assert.True((rw, rh) == (fw, fh), $"{name}: the frame is {fw}x{fh}, the reference {rw}x{rh}");
        var result = new FrameComparison { Name = name };
        for (int y = 0; y < rh; y++)
            for (int x = 0; x < rw; x++)
            {
                if (Skipped(x, y, skip)) continue;
                int i = (y * rw + x) * 4;
                int diff = 0;
                for (int c = 0; c < 3; c++) diff = Math.Max(diff, Math.Abs(reference[i + c] - frame[i + c]));
                if (diff <= Rounding) continue;
                if (diff <= EdgeTolerance && OnEdge(reference, rw, rh, x, y)) { result.EdgeDiffering++; continue; }
                if (result.Differing++ == 0)
                    result.FirstDifference = $"({x}, {y}) is {Rgb(frame, i)}, the reference {Rgb(reference, i)}";
            }
        return result;
    }

    /// <summary>Fails with where the frames differ and where to look; the drawn frame is kept beside it.</summary>
    public void AssertSame(string framePng, int maxEdgePixels = 400)
    {
        Assert.True(Differing == 0 && EdgeDiffering <= maxEdgePixels,
            $"{Name}: {Differing} pixels differ (first at {FirstDifference}) and {EdgeDiffering} edge pixels; the drawn frame is {framePng}. " +
            "If the screen changed on purpose, copy that frame over tests/Plume.Cli.Tests/Drawing/references/" + Name + ".png and look at it.");
    }

    static bool Skipped(int x, int y, (int X, int Y, int W, int H)[] skip)
    {
        foreach (var r in skip)
            if (x >= r.X && x < r.X + r.W && y >= r.Y && y < r.Y + r.H) return true;
        return false;
    }

    static bool OnEdge(byte[] rgba, int w, int h, int x, int y)
    {
        for (int c = 0; c < 3; c++)
        {
            int min = 255, max = 0;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int px = Math.Clamp(x + dx, 0, w - 1), py = Math.Clamp(y + dy, 0, h - 1);
                    int v = rgba[(py * w + px) * 4 + c];
                    min = Math.Min(min, v);
                    max = Math.Max(max, v);
                }
            if (max - min >= EdgeContrast) return true;
        }
        return false;
    }

    static string Rgb(byte[] rgba, int i) => $"#{rgba[i]:x2}{rgba[i + 1]:x2}{rgba[i + 2]:x2}";
}
