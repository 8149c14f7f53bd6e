using System.Numerics;
using Plume.Engine;

namespace Plume.Host.Tests;

/// <summary>Screenshots of a rectangle from a real window (under Xvfb in `plume test`), read back from the files.</summary>
public class ScreenShotWindowTests
{
    sealed class Owner : Component { }

    [Fact]
    public void Rectangles_of_the_drawn_frame_land_in_png_and_jpeg_files()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./plume test, which starts Xvfb");
        var home = Path.Combine(Path.GetTempPath(), "plume-shot-window-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        var log = new List<LogEntry>();
        Action<LogEntry> keep = log.Add;
        Log.EntryLogged += keep;
        try
        {
            using var engine = new Engine.Engine(new EngineOptions { AppHome = home, WritePlayerLog = false, Width = 400, Height = 200, FrameCap = 0 });
            engine.ClearColor = new Color32(0, 0, 0, 255);
            var canvas = new Node("Canvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            // Boxes placed from the top-left corner: red near the top left, blue near the bottom right.
            void Box(float x, float y, float w, float h, Color colour)
            {
                var rt = new RectTransform();
                new Node("Box", rt).SetParent(canvas, false);
                rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
                rt.Pivot = new Vector2(0, 1);
                rt.SizeDelta = new Vector2(w, h);
                rt.AnchoredPosition = new Vector2(x, -y);
                rt.Node.AddComponent<Image>().Color = colour;
            }
            Box(10, 10, 40, 40, new Color(1, 0, 0, 1));
            Box(300, 140, 60, 40, new Color(0, 0, 1, 1));
            var owner = new Node("GameMain").AddComponent<Owner>();
            string Shot(string name) => Path.Combine(home, name);

            engine.RunFrame();
            // Screen rectangles count from the bottom left: the blue box covers x 300..360, y 20..60.
            DeviceQueries.ScreenShotByRect(owner, new Rect(0, 0, 400, 200), Shot("whole.png"), 90);
            DeviceQueries.ScreenShotByRect(owner, new Rect(300.9f, 20.2f, 60.7f, 40.9f), Shot("blue.png"), 90);
            DeviceQueries.ScreenShotByRect(owner, new Rect(5, 145, 50, 50), Shot("red.png"), 90);
            DeviceQueries.ScreenShotByRect(owner, new Rect(380, 180, 40, 40), Shot("edge.png"), 90);
            DeviceQueries.ScreenShotByRect(owner, new Rect(300, 20, 60, 40), Shot("blue.PNG"), 90);
            DeviceQueries.ScreenShotByRect(owner, new Rect(0, 0, 8, 8), Path.Combine(home, "missing", "x.png"), 90);
            Assert.False(File.Exists(Shot("whole.png")), "written only at the end of the frame");
            engine.RunFrame();

            var whole = Read(Shot("whole.png"));
            Assert.Equal((400, 200), (whole.Width, whole.Height));
            Assert.Equal(new Color32(255, 0, 0, 255), whole.GetPixel(30, 30));
            Assert.Equal(new Color32(0, 0, 255, 255), whole.GetPixel(330, 160));
            Assert.Equal(new Color32(0, 0, 0, 255), whole.GetPixel(200, 100));

            // Sizes are truncated to whole pixels; the blue rectangle holds nothing else.
            var blue = Read(Shot("blue.png"));
            Assert.Equal((60, 40), (blue.Width, blue.Height));
            Assert.All(Pixels(blue), p => Assert.Equal(new Color32(0, 0, 255, 255), p));

            var red = Read(Shot("red.png"));
            Assert.Equal((50, 50), (red.Width, red.Height));
            // The box covers screen x 10..49 and y 150..189; the file's rows run from the top, screen y 194 first.
            var edges = new (int x, int y, bool inside)[]
            {
                (5, 5, true), (44, 5, true), (5, 44, true), (44, 44, true),
                (4, 5, false), (45, 5, false), (5, 4, false), (5, 45, false),
            };
            foreach (var (x, y, inside) in edges)
                Assert.Equal(inside ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 0, 255), red.GetPixel(x, y));

            // Outside the screen there is nothing to copy: opaque black.
            var edge = Read(Shot("edge.png"));
            Assert.Equal((40, 40), (edge.Width, edge.Height));
            Assert.All(Pixels(edge), p => Assert.Equal(new Color32(0, 0, 0, 255), p));

            // The extension test is exact: ".PNG" gets JPEG data.
            var jpeg = File.ReadAllBytes(Shot("blue.PNG"));
            Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpeg[..2]);
            var fromJpeg = Texture.FromEncoded(jpeg);
            Assert.InRange(fromJpeg.GetPixel(30, 20).b, 230, 255);

            // A path that cannot be written ends that task with the error logged; the others were not disturbed.
            Assert.Contains(log, e => e.Level == LogLevel.Exception && e.Message.Contains("DirectoryNotFoundException", StringComparison.Ordinal));
        }
        finally
        {
            Log.EntryLogged -= keep;
            Log.ConsoleEnabled = true;
            Directory.Delete(home, true);
        }
    }

    static Texture Read(string path) => Texture.FromEncoded(File.ReadAllBytes(path));

    static IEnumerable<Color32> Pixels(Texture t)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                yield return t.GetPixel(x, y);
    }
}
