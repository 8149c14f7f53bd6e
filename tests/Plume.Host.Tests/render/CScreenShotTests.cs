// Capturing a screen rect into a texture at the end of the frame: real pixels from a window under Xvfb, and what
// happens without a frame or without a whole pixel to copy.
using System.Numerics;
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

/// <summary>
/// Checks CScreenShot.ScreenShot, which takes a screen rect and a callback that is handed the
/// texture later. One test runs in the headless fixture, where no frame is drawn and requests end
/// as log lines; the other opens a real engine window and reads pixels back. The window test draws
/// one frame, makes its requests, and gets the textures only from the next RunFrame.
/// </summary>
public class CScreenShotTests
{
    [Fact]
    public void WithoutAFrameOrAWholePixelNothingIsCapturedAndTheNodeIsNamed()
    {
        using var fx = new EngineFixture();
        var shooter = new Node("Shooter").AddComponent<CScreenShot>();
        var got = new List<Texture>();
        // A width of 0.9 holds zero whole pixels, so this request is refused for its size alone.
        // The last assert counts exactly two no-frame messages, from the two 40 x 40 requests, one
        // of which has a null callback.
        shooter.ScreenShot(new Rect(0, 0, 0.9f, 40), got.Add);
        shooter.ScreenShot(new Rect(0, 0, 40, 40), got.Add);
        shooter.ScreenShot(new Rect(0, 0, 40, 40), null);
        fx.Frames(2);
        Assert.Empty(got);
        Assert.Contains(fx.Logged, e => e.Message == "CScreenShot on 'Shooter': the rect 0.9 x 40 holds no whole pixel; nothing captured");
        Assert.Equal(2, fx.Logged.Count(e => e.Message.StartsWith("CScreenShot on 'Shooter': there is no drawn frame")));
    }

    [Fact]
    public void ARectOfTheDrawnFrameArrivesAsAnOpaqueTextureAfterTheFrame()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./plume test, which starts Xvfb");
        var home = Path.Combine(Path.GetTempPath(), "plume-cshot-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // its home directory.
            using var engine = new Engine.Engine(new EngineOptions { AppHome = home, WritePlayerLog = false, Width = 400, Height = 200, FrameCap = 0 });
            engine.ClearColor = new Color32(0, 0, 0, 255);
            var canvas = new Node("Canvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            // A red box at screen x 10..49, y 150..189 (from the bottom left).
            var rt = new RectTransform();
            new Node("Box", rt).SetParent(canvas, false);
            // Anchors and pivot all sit at the top left, so the offset (10, -10) counts down from
            // the top: 200 - 10 = 190 is the box's upper edge and 190 - 40 = 150 its lowest row.
            rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            rt.Pivot = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(40, 40);
            rt.AnchoredPosition = new Vector2(10, -10);
            rt.Node.AddComponent<Image>().Color = new Color(1, 0, 0, 1);
            var shooter = new Node("Shooter").AddComponent<CScreenShot>();
            engine.RunFrame();

            Texture? shot = null, cut = null;
            shooter.ScreenShot(new Rect(5, 145, 50, 50), t => shot = t);
            shooter.ScreenShot(new Rect(8.7f, 148.2f, 3.9f, 3.9f), t => cut = t);
            shooter.ScreenShot(new Rect(0, 0, 10, 10), null);
            Assert.Null(shot);
            engine.RunFrame();

            Assert.NotNull(shot);
            Assert.Equal((50, 50), (shot!.Width, shot.Height));
            var red = new Color32(255, 0, 0, 255);
            var black = new Color32(0, 0, 0, 255);
            (int x, int y, bool inside)[] edges =
            {
                (5, 5, true), (44, 5, true), (5, 44, true), (44, 44, true),
                (4, 5, false), (45, 5, false), (5, 4, false), (5, 45, false),
            };
            // Taking the rect's origin (5, 145) from the box's columns 10..49 and rows 150..189
            // gives 5..44 both ways, so a capture shifted by a single pixel fails here.
            foreach (var (x, y, inside) in edges)
                Assert.True((inside ? red : black) == shot.GetPixelBottomUp(x, y), $"({x}, {y}) from the bottom left: {shot.GetPixelBottomUp(x, y)}");
            // Whole pixels: screen x 8..10, y 148..150, so only the top right one is the box's corner.
            Assert.Equal((3, 3), (cut!.Width, cut.Height));
            // Pixel (2, 2) is screen (10, 150). Rounding 8.7 up to 9 would put the red column at x
            // 1 instead.
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 3; x++)
                    Assert.True((x == 2 && y == 2 ? red : black) == cut.GetPixelBottomUp(x, y), $"cut ({x}, {y}): {cut.GetPixelBottomUp(x, y)}");
        }
        finally { Log.ConsoleEnabled = true; try { Directory.Delete(home, true); } catch (IOException) { } }
    }
}
