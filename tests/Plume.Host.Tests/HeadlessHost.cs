// A headless engine over a fresh temporary app home, removed again on dispose.
using Plume.Device;
using Plume.Engine;

namespace Plume.Host.Tests;

sealed class HeadlessHost : IDisposable
{
    public HeadlessHost()
    {
        Home = Path.Combine(Path.GetTempPath(), "plume-host-tests-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        Engine = new Engine.Engine(new EngineOptions { Headless = true, AppHome = Home, WritePlayerLog = false });
    }

    public string Home { get; }
    public Engine.Engine Engine { get; }
    public string Persistent => Engine.Application.PersistentDataPath;

    /// <summary>Puts the simulated phone under the engine: the built-in profile changed by the JSON text.</summary>
    public SimulatedDevice InstallDevice(string profileJson = "{}") =>
        SimulatedDevice.Install(Engine, DeviceProfile.Parse(profileJson, "test.json"), interactive: false);

    /// <summary>A new empty folder under the app home.</summary>
    public string Folder(string name)
    {
        string path = Path.Combine(Home, name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Collects engine log entries while the returned list is in use.</summary>
    public List<LogEntry> CaptureLog()
    {
        var list = new List<LogEntry>();
        Action<LogEntry> observer = e => { lock (list) list.Add(e); };
        Log.EntryLogged += observer;
        m_observers.Add(observer);
        return list;
    }

    readonly List<Action<LogEntry>> m_observers = new();

    public void Dispose()
    {
        foreach (var observer in m_observers) Log.EntryLogged -= observer;
        LogUtils.EndRun();
        Engine.Dispose();
        Log.ConsoleEnabled = true;
        try { Directory.Delete(Home, true); } catch (IOException) { }
    }
}
