// A headless engine in a temporary home with one screen canvas, for benchmarks of graphics rebuilt without drawing.
using Plume.Engine;

namespace Plume.Bench;

sealed class HeadlessCanvas : IDisposable
{
    readonly string m_home;
    readonly Engine.Engine m_engine;

    public HeadlessCanvas(string name)
    {
        m_home = Path.Combine(Path.GetTempPath(), $"plume-bench-{name}-{Environment.ProcessId}");
        Log.ConsoleEnabled = false;
        m_engine = new Engine.Engine(new EngineOptions { Headless = true, AppHome = m_home, WritePlayerLog = false });
        Canvas = new Node("Canvas", new RectTransform());
        Canvas.AddComponent<Canvas>();
    }

    public Engine.Engine Engine => m_engine;
    public Node Canvas { get; }

    public void Dispose()
    {
        m_engine.Dispose();
        Log.ConsoleEnabled = true;
        try { Directory.Delete(m_home, true); } catch (IOException) { }
    }
}
