// A real window for world drawing tests (Xvfb under `plume test`): an engine of W × H pixels in a temporary app
// home, frames run and read back, pixels picked from a read-back frame.
using Plume.Engine;

namespace Plume.Engine.Tests;

public static class WorldWindow
{
    public const int W = 320, H = 240;

    public static void InWindow(Action<Engine> body, Action<EngineOptions>? configure = null)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./plume test, which starts Xvfb");
        var home = Path.Combine(Path.GetTempPath(), "plume-window-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            var options = new EngineOptions { AppHome = home, WritePlayerLog = false, Width = W, Height = H, FrameCap = 0, VSync = false, WindowFrameTime = 1.0 / 60 };
            configure?.Invoke(options);
            using var engine = new Engine(options);
            body(engine);
        }
        finally
        {
            Log.ConsoleEnabled = true;
            if (Directory.Exists(home)) Directory.Delete(home, true);
        }
    }

    /// <summary>Runs the frames and returns the last one's pixels, rows from the top.</summary>
    public static byte[] Frame(Engine engine, int frames = 2)
    {
        byte[]? frame = null;
        void Read() => frame = engine.Backend.ReadFrame(out _, out _);
        engine.FrameFinished += Read;
        engine.Run(frames);
        engine.FrameFinished -= Read;
        return frame!;
    }

    /// <summary>A pixel counted from the top-left, as the frame's rows are stored.</summary>
    public static Color32 At(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
