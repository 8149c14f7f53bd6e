// `plume run`: picks the game folder or test scene, opens a session on it, runs its frames and writes the screenshot
// and closing line.
using System.Globalization;
using Plume.Device;
using Plume.Engine;

namespace Plume.Player;

public static class GameRunner
{
    const string ScenePrefix = "scene:";
    /// <summary>The product whose app home a bare `plume deeplink` talks to.</summary>
    public const string DefaultProduct = "TestScenes";

    /// <summary>
    /// Starts opening the run's window (on its own thread; it takes most of start-up), so it opens while the game
    /// folder is read or built; null when the run is headless or there is no display (the engine then reports it).
    /// </summary>
    public static IBackend? OpenWindow(RunOptions run) =>
        run.Headless || !BackendFactory.DisplayAvailable ? null : BackendFactory.Create(WindowOptions(run));

    static EngineOptions WindowOptions(RunOptions run)
    {
        var options = new EngineOptions { Title = $"Plume — {run.Target}", WindowFrameTime = run.FrameTime };
        if (run.Fps is int fps) options.SetFramesPerSecond(fps);
        // The screen is the phone's: a profile's own size (the built-in profile's is the engine's default, 1280x720,
        // so a run without --device reads no file before its window opens). A bad profile is reported by the run.
        if (run.Device != null)
        {
            try
            {
                var profile = DeviceProfile.Load(run.Device);
                (options.Width, options.Height) = (profile.ScreenWidth, profile.ScreenHeight);
            }
            catch (DeviceProfileException) { }
        }
        return options;
    }

    public static int Run(RunOptions run) => Run(run, OpenWindow(run));

    /// <summary>Runs with a window from <see cref="OpenWindow"/> (or null); the run owns it and closes it.</summary>
    public static int Run(RunOptions run, IBackend? window)
    {
        try { return RunWith(run, ref window); }
        finally { window?.Dispose(); }   // not handed to a session: the run ended before one opened
    }

    static int RunWith(RunOptions run, ref IBackend? window)
    {
        DeviceTestScene.Register();
        Plume.Host.HostTestScenes.Register();
        string product;
        ISceneSource source;
        string? gameFolder = null;
        if (run.Target.StartsWith(ScenePrefix, StringComparison.Ordinal))
        {
            string name = run.Target[ScenePrefix.Length..];
            if (!TestSceneCatalog.TryGet(name, out _))
            {
                Console.Error.WriteLine($"plume run: no engine test scene '{name}' (there are: {string.Join(", ", TestSceneCatalog.Names)})");
                return 2;
            }
            source = TestSceneCatalog.SourceFor(name);
            product = DefaultProduct;
        }
        else
        {
            gameFolder = Path.GetFullPath(run.Target);
            var data = Path.Combine(gameFolder, "Data");
            if (!File.Exists(Path.Combine(data, JsonSceneSource.ListFile)))
            {
                Console.Error.WriteLine($"plume run: '{run.Target}' is not a built game folder (build one with plume build, or use scene:NAME)");
                return 2;
            }
            try
            {
                source = new JsonSceneSource(data);
                product = ProductOf(data);
            }
            catch (Exception ex) when (ex is ContentException or IOException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
            {
                Console.Error.WriteLine($"plume run: {ex.Message}");
                return 1;
            }
            if (source.SceneNames.Count == 0)
            {
                Console.Error.WriteLine($"plume run: '{run.Target}' has no scenes in its scene list");
                return 1;
            }
        }

        Log.Verbose = run.Verbose;
        Log.ResetScriptErrors();
        // The window was opened with these same options; the rest is known now.
        var options = WindowOptions(run);
        options.ProductName = product;
        options.AppHome = EngineOptions.DefaultAppHome(product);
        options.Headless = run.Headless;
        options.FrameTime = run.FrameTime ?? 1.0 / 60.0;
        options.GameFolder = gameFolder;
        options.PersistentDataPath = run.Persistent;
        options.LaunchUrl = run.DeepLink;
        options.AudioOutPath = run.AudioOut;

        DeviceProfile profile;
        try { profile = run.Device != null ? DeviceProfile.Load(run.Device) : DeviceProfile.Default(); }
        catch (DeviceProfileException ex)
        {
            Console.Error.WriteLine($"plume run: {ex.Message}");
            return 2;
        }

        GameSession session;
        var opening = window;
        window = null;
        try { session = GameSession.Open(options, source, profile, gameFolder, opening); }
        catch (Exception ex) when (ex is ContentException or InvalidDataException)
        {
            Console.Error.WriteLine($"plume run: {ex.Message}");
            return 1;
        }
        catch (Exception ex) when (run.AudioOut != null && ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"plume run: --audio-out: cannot write '{run.AudioOut}': {ex.Message}");
            return 2;
        }
        using var running = session;
        var engine = session.Engine;

        string? screenshotError = null;
        if (run.Screenshot != null)
        {
            int target = run.Frames!.Value;
            engine.FrameFinished += () =>
            {
                if (engine.TimeState.FrameCount != target) return;
                screenshotError = Screenshots.Write(engine.Backend, run.Screenshot);
            };
        }

        // A game on a phone carries on after a script error; --strict makes the first one end the run.
        bool strictStop = false;
        void OnScriptError(LogEntry e)
        {
            if (!run.Strict) return;
            strictStop = true;
            engine.RequestQuit();
        }
        Log.ScriptErrorLogged += OnScriptError;
        int frames;
        try
        {
            frames = RunFrames(engine, run.Frames, gameFolder != null ? source.SceneNames[0] : null);
        }
        finally { Log.ScriptErrorLogged -= OnScriptError; }
        int scriptErrors = Log.ScriptErrorCount;
        if (scriptErrors > 0)
            Console.Error.WriteLine($"plume run: {scriptErrors} script error{(scriptErrors == 1 ? "" : "s")} logged (in {Log.FilePath ?? "the console above"})");
        if (strictStop)
        {
            Console.Error.WriteLine("plume run: stopped at the first script error (--strict)");
            return 1;
        }
        if (screenshotError != null)
        {
            Console.Error.WriteLine($"plume run: {screenshotError}");
            return 1;
        }
        if (run.Screenshot != null) Console.WriteLine($"screenshot: {Path.GetFullPath(run.Screenshot)}");
        if (engine.Audio.Recorder is { } audio)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"audio-out: {audio.Path} ({audio.Frames / (double)AudioSystem.SampleRate:0.###} s)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={frames} time={engine.TimeState.GameTime:0.###}"));
        return 0;
    }

    /// <summary>Runs the frames; a built game whose start scene has nothing that starts the script host says so after
    /// its first frame, since nothing on the screen would say why the game is blank.</summary>
    static int RunFrames(Engine.Engine engine, int? frames, string? startScene)
    {
        if (startScene == null || frames == 0) return engine.Run(frames);
        int ran = engine.Run(1);
        if (Plume.Host.LuaManager.instance == null && !engine.Scenes.AllNodes().Any(StartsScripts))
            Log.Warning($"the start scene '{startScene}' starts no script: nothing in it starts the script host "
                + "(a node \"GameMain\" with CAssetManager and CGameMain does; see docs/guide.md)");
        if (ran == 0) return 0;
        return 1 + engine.Run(frames - 1);
    }

    // A consent screen (Init) goes on to the game scene, which starts them.
    static bool StartsScripts(Node node) =>
        node.GetComponent<Plume.Host.CGameMain>() != null || node.GetComponent<Plume.Host.CLuaTableBehaviour>() != null
        || node.GetComponent<Plume.Host.Init>() != null;

    /// <summary>The product name from the build's per-build settings (the app home folder is named after it).</summary>
    public static string ProductOf(string data)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, ContentBuilder.SettingsFile)));
        return doc.RootElement.GetProperty("productName").GetString() ?? "Plume";
    }
}
