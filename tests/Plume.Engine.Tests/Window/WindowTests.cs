using Plume.Engine;

namespace Plume.Engine.Tests.Window;

/// <summary>A real window (under Xvfb in `plume test`): the basics scene is drawn and read back.</summary>
public class WindowTests
{
    /// <summary>Runs the body on a 1280 x 720 window showing the basics scene.</summary>
    static void InBasicsWindow(Action<Engine> body) => InWindow(engine =>
    {
        engine.Scenes.Source = TestSceneCatalog.SourceFor("basics");
        engine.Scenes.LoadScene(0);
        body(engine);
    });

    /// <summary>Runs the body on an uncapped 1280 x 720 window with its own app home.</summary>
    internal static void InWindow(Action<Engine> body)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./plume test, which starts Xvfb");
        var home = Path.Combine(Path.GetTempPath(), "plume-window-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            using var engine = new Engine(new EngineOptions { AppHome = home, WritePlayerLog = false, Width = 1280, Height = 720, FrameCap = 0, VSync = false });
            body(engine);
        }
        finally
        {
            Log.ConsoleEnabled = true;
            Directory.Delete(home, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a display whose X server is not running: the window library would crash on it
    public void WithoutADisplayTheWindowFailsWithAMessageAtOnce(bool deadServer)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", deadServer ? DeadDisplay() : null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            // A window that opens after all is closed again: left open, its helper thread would open it while the
            // next test opens its own.
            var ex = Assert.Throws<NoWindowException>(() => BackendFactory.Create(new EngineOptions()).Dispose());
            Assert.Contains("could not open a window", ex.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    // A display number no X server on this machine listens on (other sessions run theirs beside ours).
    static string DeadDisplay()
    {
        for (int n = 200; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
    }

    [Fact]
    public void TheBasicsSceneDrawsItsQuadsIntoTheWindow() => InBasicsWindow(engine =>
    {
        byte[]? frame = null;
        int w = 0, h = 0;
        engine.FrameFinished += () =>
        {
            if (engine.TimeState.FrameCount == 3) frame = engine.Backend.ReadFrame(out w, out h);
        };
        engine.Run(3);
        Assert.NotNull(frame);
        Assert.Equal((1280, 720), (w, h));
        // The sun sits at the centre in warm yellow; the top-right corner shows the clear colour.
        Assert.Equal(new Color32(250, 200, 60, 255), Pixel(frame!, w, 640, 360));
        Assert.Equal(engine.ClearColor, Pixel(frame!, w, 1270, 10));
    });

    [Fact]
    public void ATextureReadsARectangleOfTheFrameAtAnOffset() => InBasicsWindow(engine =>
    {
        var tex = new Texture(100, 100);
        engine.FrameFinished += () =>
        {
            // Screen rectangles count from the bottom left; the sun covers the middle of the screen.
            if (engine.TimeState.FrameCount == 3) tex.ReadPixels(new Rect(600, 320, 100, 100), 10, 20);
        };
        engine.Run(3);
        var sun = new Color32(250, 200, 60, 255);
        Assert.Equal(sun, tex.GetPixelBottomUp(10, 20));
        Assert.Equal(sun, tex.GetPixelBottomUp(99, 99));
        // Left of and below the offset nothing was copied; the part of the rectangle past the texture is dropped.
        Assert.Equal(default, tex.GetPixelBottomUp(9, 50));
        Assert.Equal(default, tex.GetPixelBottomUp(50, 19));
        // A rectangle hanging over the frame's corner copies only what the frame has.
        var corner = new Texture(20, 20);
        engine.FrameFinished += () => corner.ReadPixels(new Rect(1270, 710, 20, 20), 0, 0);
        engine.Run(1);
        Assert.Equal(engine.ClearColor, corner.GetPixelBottomUp(9, 9));
        Assert.Equal(default, corner.GetPixelBottomUp(10, 9));
        Assert.Equal(default, corner.GetPixelBottomUp(9, 10));
    });

    [Fact]
    public void WithoutAWindowThereIsNoFrameToRead()
    {
        using var fx = new EngineFixture();
        var ex = Assert.Throws<InvalidOperationException>(() => new Texture(4, 4).ReadPixels(new Rect(0, 0, 4, 4), 0, 0));
        Assert.Contains("no drawn frame", ex.Message);
    }

    internal static Color32 Pixel(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
