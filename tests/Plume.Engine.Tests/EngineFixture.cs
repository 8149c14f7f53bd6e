// A headless engine in a temporary app home, disposed with the test.
using Plume.Engine;

namespace Plume.Engine.Tests;

public sealed class EngineFixture : IDisposable
{
    public EngineFixture(double frameTime = 1.0 / 60.0, Action<EngineOptions>? configure = null)
    {
        Home = Path.Combine(Path.GetTempPath(), "plume-test-" + Guid.NewGuid().ToString("N"));
        var options = new EngineOptions { Headless = true, AppHome = Home, WritePlayerLog = false, FrameTime = frameTime };
        configure?.Invoke(options);
        Log.ConsoleEnabled = false;
        Engine = new Engine(options);
        Log.EntryLogged += OnLog;
    }

    public Engine Engine { get; }
    public string Home { get; }
    public HeadlessBackend Backend => (HeadlessBackend)Engine.Backend;
    public List<LogEntry> Logged { get; } = new();

    void OnLog(LogEntry e)
    {
        lock (Logged) Logged.Add(e);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    /// <summary>Runs frames until the condition holds. Worker threads finish in real time, so frames are paced
    /// by a millisecond; the guard against a hang is ten seconds.</summary>
    public int RunUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frames = 1; ; frames++)
        {
            Engine.RunFrame();
            if (done()) return frames;
            if (clock.Elapsed.TotalSeconds > 10) throw new Xunit.Sdk.XunitException($"condition not met after {frames} frames");
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Log.EntryLogged -= OnLog;
        Engine.Dispose();
        Log.ConsoleEnabled = true;
        try { Directory.Delete(Home, true); } catch (IOException) { }
    }
}
