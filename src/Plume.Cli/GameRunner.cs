// `plume run`: picks the game folder or test scene, opens a session on it, runs its frames and writes the screenshot
// and closing line.
using System.Globalization;
using Plume.Device;
using Plume.Engine;

namespace Plume.Cli;

/// <summary>
/// Run checks everything that can be refused before it opens a session, then runs the frames and
/// prints the closing line. Its result is the process's exit code: 2 when the target or device
/// profile is refused, 1 when the content cannot be read or opened or the screenshot fails, 0
/// otherwise.
/// </summary>
public static class GameRunner
{
    const string ScenePrefix = "scene:";
    /// <summary>The product whose app home a bare `plume deeplink` talks to.</summary>
    public const string DefaultProduct = "TestScenes";

    public static int Run(RunOptions run)
    {
        DeviceTestScene.Register();
        string product;
        ISceneSource source;
        string? gameFolder = null;
        // The prefix match is exact and case-sensitive, so a folder whose own name begins with
        // "scene:" can still be reached as "./scene:...".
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
            // Only this branch sets gameFolder; for a test scene it stays null, and both the
            // options and GameSession.Open receive that null.
            gameFolder = Path.GetFullPath(run.Target);
            var data = Path.Combine(gameFolder, "Data");
            if (!File.Exists(Path.Combine(data, JsonSceneSource.ListFile)))
            {
                Console.Error.WriteLine($"plume run: '{run.Target}' is not a built game folder (build one with plume build, or use scene:NAME)");
                return 2;
            }
            // Reading the settings can fail in several ways: JsonException for malformed text,
            // KeyNotFoundException for a missing productName, InvalidOperationException for one
            // that is not a string. An exception type left out of the filter would escape Run
            // instead of becoming exit code 1.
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

        // Without a frame time from the caller, a frame lasts 1/60 s.
        var options = new EngineOptions
        {
            ProductName = product,
            AppHome = EngineOptions.DefaultAppHome(product),
            Headless = run.Headless,
            FrameTime = run.FrameTime ?? 1.0 / 60.0,
            GameFolder = gameFolder,
            PersistentDataPath = run.Persistent,
            LaunchUrl = run.DeepLink,
            Title = $"Plume — {run.Target}",
        };

        DeviceProfile profile;
        try { profile = run.Device != null ? DeviceProfile.Load(run.Device) : DeviceProfile.Default(); }
        catch (DeviceProfileException ex)
        {
            Console.Error.WriteLine($"plume run: {ex.Message}");
            return 2;
        }

        GameSession session;
        try { session = GameSession.Open(options, source, profile, gameFolder); }
        catch (Exception ex) when (ex is ContentException or InvalidDataException)
        {
            Console.Error.WriteLine($"plume run: {ex.Message}");
            return 1;
        }
        // The session is assigned inside the try, where a using declaration would dispose it on
        // leaving that block. This second variable keeps it open to the end of Run and disposes it
        // on every return below.
        using var running = session;
        var engine = session.Engine;

        // Carries the result out of the frame handler, which has no return value; null means no
        // error was reported.
        string? screenshotError = null;
        if (run.Screenshot != null)
        {
            // A screenshot needs a frame count: with Frames null, Value throws here, before any
            // frame runs.
            int target = run.Frames!.Value;
            engine.FrameFinished += () =>
            {
                // The handler is called for each finished frame but writes only at the requested
                // one: with Frames 300, when FrameCount is 300.
                if (engine.TimeState.FrameCount != target) return;
                screenshotError = Screenshots.Write(engine.Backend, run.Screenshot);
            };
        }

        int frames = engine.Run(run.Frames);
        if (screenshotError != null)
        {
            Console.Error.WriteLine($"plume run: {screenshotError}");
            return 1;
        }
        if (run.Screenshot != null) Console.WriteLine($"screenshot: {Path.GetFullPath(run.Screenshot)}");
        // The invariant culture keeps a point as the decimal separator under any locale, and the
        // format drops trailing zeros: 5.0 prints as time=5, 1.23456 as time=1.235.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={frames} time={engine.TimeState.GameTime:0.###}"));
        return 0;
    }

    /// <summary>The product name from the build's per-build settings (the app home folder is named after it).</summary>
    static string ProductOf(string data)
    {
        // A JSON null for productName falls back to "Plume", while a missing property throws, so
        // the caller must handle that.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, ContentBuilder.SettingsFile)));
        return doc.RootElement.GetProperty("productName").GetString() ?? "Plume";
    }
}
