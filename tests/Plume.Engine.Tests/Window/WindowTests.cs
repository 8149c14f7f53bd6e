using Plume.Engine;

namespace Plume.Engine.Tests.Window;

/// <summary>A real window (under Xvfb in `plume test`): the basics scene is drawn and read back.</summary>
public class WindowTests
{
    [Fact]
    public void TheBasicsSceneDrawsItsQuadsIntoTheWindow()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./plume test, which starts Xvfb");
        var home = Path.Combine(Path.GetTempPath(), "plume-window-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            using var engine = new Engine(new EngineOptions { AppHome = home, WritePlayerLog = false, Width = 1280, Height = 720, FrameCap = 0, VSync = false });
            engine.Scenes.Source = TestSceneCatalog.SourceFor("basics");
            engine.Scenes.LoadScene(0);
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
        }
        finally
        {
            Log.ConsoleEnabled = true;
            Directory.Delete(home, true);
        }
    }

    static Color32 Pixel(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
