// One launch of a built game or a test scene: the engine with the simulated device, the desktop stand-ins for the
// crash-reporting and analytics SDKs, the build's ids, the deep-link channel and the first scene loaded.
using Plume.Device;
using Plume.Engine;
using Plume.Host;

namespace Plume.Player;

public sealed class GameSession : IDisposable
{
    /// <summary>Where crash reports go, inside the app home.</summary>
    public const string CrashReportsFolder = "CrashReports";

    readonly CrashReportSimulator m_crash;
    readonly DeepLinkChannel m_deepLinks;

    GameSession(Engine.Engine engine, CrashReportSimulator crash, DeepLinkChannel deepLinks)
    {
        Engine = engine;
        m_crash = crash;
        m_deepLinks = deepLinks;
    }

    public Engine.Engine Engine { get; }

    /// <summary>Starts the engine with the options and the device profile and loads the source's first scene.</summary>
    /// <param name="gameFolder">The built game, whose settings give the per-build ids; null for a test scene.</param>
    /// <param name="window">A window already opening for these options, or null to open one (or none, headless);
    /// the session owns it, also when opening fails.</param>
    public static GameSession Open(EngineOptions options, ISceneSource source, DeviceProfile profile, string? gameFolder,
        IBackend? window = null)
    {
        Engine.Engine engine;
        try
        {
            BuildIds.Current = gameFolder == null
                ? new BuildIds()
                : BuildIds.Load(Path.Combine(gameFolder, "Data", ContentBuilder.SettingsFile));
            _ = Task.Run(WarmUp);
            engine = new Engine.Engine(options, window);
        }
        catch
        {
            window?.Dispose();
            throw;
        }
        var crash = new CrashReportSimulator(Path.Combine(options.AppHome, CrashReportsFolder));
        PlatformSdks.CrashReporter = crash;
        PlatformSdks.Analytics = new AnalyticsSimulator();
        GameSession session;
        try
        {
            SimulatedDevice.Install(engine, profile);
            session = new GameSession(engine, crash, DeepLinkChannel.Open(options.AppHome, engine.Application));
        }
        catch
        {
            crash.Dispose();
            engine.Dispose();
            throw;
        }
        try
        {
            engine.Scenes.Source = source;
            engine.Scenes.LoadScene(0);
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    // While the window opens, a worker reads the system fonts' files and readies the preferences' writer, so the first
    // frame and the first save find them ready. The first scene itself is built meanwhile on this thread.
    static void WarmUp()
    {
        SystemFonts.Preload();
        StoredPreferences.WarmUp();
    }

    public void Dispose()
    {
        m_deepLinks.Dispose();
        Engine.Dispose();
        m_crash.Dispose();
    }
}
