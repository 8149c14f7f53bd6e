// A headless engine with a fixed frame time of 1/8 s (exact in binary, so frame times add up exactly),
// its tween runner, and a record of what the engine logged.
namespace Plume.Engine.Tests.Tweens;

sealed class TweenWorld : IDisposable
{
    public const float FrameTime = 0.125f;

    readonly string m_home = Path.Combine(Path.GetTempPath(), "plume-tween-tests-" + Guid.NewGuid().ToString("N"));

    public TweenWorld()
    {
        Log.ConsoleEnabled = false;
        Log.EntryLogged += OnLogged;
        Engine = new Engine(new EngineOptions { Headless = true, AppHome = m_home, WritePlayerLog = false, FrameTime = FrameTime });
        Runner = TweenRunner.For(Engine);
    }

    public Engine Engine { get; }
    public TweenRunner Runner { get; }
    public List<LogEntry> Problems { get; } = new();

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame();
    }

    void OnLogged(LogEntry e)
    {
        if (e.Level != LogLevel.Info) Problems.Add(e);
    }

    public void Dispose()
    {
        Engine.Dispose();
        Log.EntryLogged -= OnLogged;
        Log.ConsoleEnabled = true;
        try { Directory.Delete(m_home, true); } catch (IOException) { }
    }
}

/// <summary>A value for tweens to move, with a setter that counts its calls.</summary>
sealed class Box
{
    public float Value;
    public int Sets;
    public void Set(float v) { Value = v; Sets++; }
}
