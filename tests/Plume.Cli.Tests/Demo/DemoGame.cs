// The demo game built by ContentBuilder from samples/demo, launched headless through the same session `plume run`
// opens. Each DemoGame keeps one app home across its launches, so stored preferences and the persistent folder carry
// over like on a phone; its own copy of the built game may be changed by a test before the first launch.
using System.Numerics;
using Plume.Device;
using Plume.Engine;
using Plume.Host;
using Plume.Lua;

namespace Plume.Cli.Tests.Demo;

sealed class DemoGame : IDisposable
{
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "demo-content");
    static readonly Lazy<string> s_built = new(() => Build(ContentFolder));
    static readonly Lazy<string> s_runtime = new(() =>
    {
        string runtime = Path.Combine(Path.GetTempPath(), "plume-demo-runtime-" + Guid.NewGuid().ToString("N"), "runeko");
        LuaStateResources.WriteRunekoScripts(runtime);
        return runtime;
    });

    /// <summary>The runtime's bootstrap scripts, written once for the test run.</summary>
    public static string RuntimeScripts => s_runtime.Value;

    /// <summary>The demo built once for the test run; copy it before changing it.</summary>
    public static string Built => s_built.Value;

    readonly List<string> m_logged = new();
    GameSession? m_session;

    public DemoGame(string? game = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "plume-demo-" + Guid.NewGuid().ToString("N"));
        Game = Path.Combine(Root, "game");
        CopyFolder(game ?? s_built.Value, Game);
        Home = Path.Combine(Root, "home");
        Log.ConsoleEnabled = false;
        Log.EntryLogged += OnLog;
    }

    public string Root { get; }
    public string Game { get; }
    public string Home { get; }
    public string Persistent => Path.Combine(Home, "persistent");
    public Engine.Engine Engine => (m_session ?? throw new InvalidOperationException("not launched")).Engine;

    /// <summary>Launches open a 1280x720 window with this title instead of running headless.</summary>
    public string? WindowTitle { get; init; }

    public DeviceProfile Profile { get; init; } = DeviceProfile.Default();
    public HeadlessBackend Backend => (HeadlessBackend)Engine.Backend;

    /// <summary>A copy of the demo content to change, then <see cref="Build"/>.</summary>
    public static string CopyContent(string into)
    {
        CopyFolder(ContentFolder, into);
        return into;
    }

    /// <summary>Builds a content folder with the runtime's bootstrap scripts; the build must succeed. The build looks for
    /// no hot update (its update URL is empty) unless a test points it at a server (<see cref="SetUpdateUrl"/>), so
    /// an update server running on this machine changes no other test.</summary>
    public static string Build(string content)
    {
        string output = Path.Combine(Path.GetTempPath(), "plume-demo-build-" + Guid.NewGuid().ToString("N"), "game");
        var result = ContentBuilder.Build(new ContentBuildOptions { ContentFolder = content, OutputFolder = output, RuntimeScriptsFolder = RuntimeScripts });
        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        SetUpdateUrl(output, "");
        return output;
    }

    /// <summary>Sets the base URL of a built game's hot-update check ("" skips the check).</summary>
    public static void SetUpdateUrl(string game, string url)
    {
        string file = Path.Combine(game, "Data", "settings.json");
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        root["settings"]!["ids"]!["debugResHotUrl"] = url;
        File.WriteAllText(file, root.ToJsonString());
    }

    /// <summary>Starts the game (closing a running launch first) and runs its first frame, after the given step.</summary>
    public void Launch(string? launchUrl = null, Action<Engine.Engine>? beforeFirstFrame = null)
    {
        Quit();
        lock (m_logged) m_logged.Clear();
        var options = new EngineOptions
        {
            ProductName = "PlumeDemo",
            Headless = WindowTitle == null,
            AppHome = Home,
            GameFolder = Game,
            LaunchUrl = launchUrl,
            WritePlayerLog = false,
        };
        // A window test runs frames as fast as it can, like a headless one.
        if (WindowTitle != null) (options.Title, options.FrameCap, options.VSync) = (WindowTitle, 0, false);
        m_session = GameSession.Open(options, new JsonSceneSource(Path.Combine(Game, "Data")), Profile, Game);
        beforeFirstFrame?.Invoke(Engine);
        Engine.RunFrame();
    }

    /// <summary>Stores what a confirmed install has (docs/demo.md), so the next launch opens the game scene at once.</summary>
    public void SkipConsent()
    {
        Directory.CreateDirectory(Home);
        File.WriteAllText(Path.Combine(Home, "prefs.json"), "{ \"Clear1\": { \"string\": \"1\" }, \"IsConfirm\": { \"int\": 1 } }");
    }

    public void Quit()
    {
        m_session?.Dispose();
        m_session = null;
    }

    /// <summary>Changes the root nodes of a scene of this game's build.</summary>
    public void EditScene(string name, Action<System.Text.Json.Nodes.JsonArray> edit)
    {
        string file = Path.Combine(Game, "Data", "Scenes", name + ".scene.json");
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        edit(root["nodes"]!.AsArray());
        File.WriteAllText(file, root.ToJsonString());
    }

    public string ActiveScene => Engine.Scenes.ActiveScene.Name;

    public List<string> Logged
    {
        get { lock (m_logged) return m_logged.ToList(); }
    }

    public bool LoggedLine(string line) => Logged.Contains(line);

    public int Count(string line) => Logged.Count(l => l == line);

    /// <summary>Runs frames until the condition holds, at a pace that lets workers (relation file, sockets) finish.</summary>
    public void RunUntil(Func<bool> done, string what, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"{what}: not reached in {seconds} s; the log:\n" + string.Join("\n", Logged));
            Engine.RunFrame();
            Thread.Sleep(1);
        }
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    public bool ScriptsStarted => Node.FindByName("GameMain")?.GetComponent<CGameMain>()?.inItComplete == true;

    public void RunUntilScriptsStarted() => RunUntil(() => ScriptsStarted, "the scripts' start");

    public Node Find(string path) => Node.FindByName(path) ?? throw new Xunit.Sdk.XunitException($"no node {path}");

    /// <summary>The path of the first screen's menu button with that label.</summary>
    public string MenuButton(string label)
    {
        var row = Find("FirstScreen/ScreenMenu");
        for (int i = 0; i < row.ChildCount; i++)
            if (row.GetChild(i).Find("Label")?.GetComponent<Text>()?.text == label) return "FirstScreen/ScreenMenu/" + row.GetChild(i).Name;
        throw new Xunit.Sdk.XunitException($"no menu button {label} on the first screen");
    }

    /// <summary>Clicks the middle of a rect node with the scripted pointer and runs the frames it takes.</summary>
    public void Click(string path) => ClickWorld(Middle(path));

    /// <summary>The middle of a rect node in window pixels from the top-left corner, where X input lands.</summary>
    public (int X, int Y) WindowPoint(string path)
    {
        var middle = Middle(path);
        return ((int)MathF.Round(middle.X), (int)MathF.Round(Engine.Screen.Height - middle.Y));
    }

    Vector3 Middle(string path)
    {
        var rect = (RectTransform)Find(path).Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0] + corners[2]) / 2;
    }

    /// <summary>Drags from the middle of a rect node by (dx, dy) screen points (y up), past the drag threshold first.</summary>
    public void Drag(string path, float dx, float dy)
    {
        var rect = (RectTransform)Find(path).Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var from = (corners[0] + corners[2]) / 2;
        float x = from.X, y = Engine.Screen.Height - from.Y;
        var step = Vector2.Normalize(new Vector2(dx, -dy)) * 15;
        Backend.ScriptedPointer.MoveTo(x, y).Press(x, y).MoveTo(x + step.X, y + step.Y).MoveTo(x + step.X + dx, y + step.Y - dy, 10).Release();
        while (Backend.ScriptedPointer.Pending) Engine.RunFrame();
        Engine.RunFrame();
    }

    /// <summary>Clicks a point of a rect node's local space (the canvases here are overlays: world is screen).</summary>
    public void ClickAt(RectTransform rect, Vector2 local) => ClickWorld(rect.TransformPoint(new Vector3(local, 0)));

    void ClickWorld(Vector3 point)
    {
        float x = point.X, y = Engine.Screen.Height - point.Y;
        Backend.ScriptedPointer.MoveTo(x, y).Press(x, y).Release();
        while (Backend.ScriptedPointer.Pending) Engine.RunFrame();
        Engine.RunFrame();
    }

    /// <summary>Launches onto the first screen the way the screens' tests start: consent confirmed (twice, across two
    /// launches), then a launch whose chat link points at a closed port, run until the scripts have started.</summary>
    public void StartAtFirstScreen()
    {
        Launch();
        Confirm();
        Launch();
        Confirm();
        Launch("plume://chat?port=1");
        RunUntilScriptsStarted();
    }

    /// <summary>Confirms the consent screen and runs until the scripts have started in the game scene.</summary>
    public void Confirm()
    {
        Assert.Equal("Init", ActiveScene);
        Click("Consent/Panel/Confirm");
        RunUntilScriptsStarted();
    }

    void OnLog(LogEntry e)
    {
        lock (m_logged) m_logged.Add(e.Message);
    }

    internal static void CopyFolder(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest, true);
        }
    }

    public void Dispose()
    {
        Quit();
        Log.EntryLogged -= OnLog;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
