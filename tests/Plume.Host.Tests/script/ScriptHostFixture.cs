// A headless engine running the test content built into real bundles, with "GameMain" carrying the catalogue (its
// manifest and relation file read). The script host ends with the engine.
using Plume.Engine;
using Plume.Lua;

namespace Plume.Host.Tests;

sealed class ScriptHostFixture : IDisposable
{
    static readonly Lazy<string> s_built = new(BuildContent);

    // Built once per run, with the runtime's own bootstrap scripts; runeko.lua gets one marker line so tests can tell
    // that the bootstrap came out of the bundle.
    static string BuildContent()
    {
        string root = Path.Combine(Path.GetTempPath(), "plume-host-content-" + Guid.NewGuid().ToString("N"));
        string runtime = Path.Combine(root, "runeko");
        foreach (var (module, bytes) in LuaStateResources.RunekoScripts())
        {
            string file = Path.Combine(runtime, module + ".lua");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, module == "runeko" ? [.. "RUNEKO_FROM_BUNDLE = true\n"u8, .. bytes] : bytes);
        }
        string output = Path.Combine(root, "game");
        var result = ContentBuilder.Build(new ContentBuildOptions
        {
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            OutputFolder = output,
            RuntimeScriptsFolder = runtime,
        });
        if (!result.Succeeded) throw new InvalidOperationException("test content does not build:\n" + string.Join("\n", result.Problems));
        return output;
    }

    public ScriptHostFixture(bool withGameMain = true)
    {
        Home = Path.Combine(Path.GetTempPath(), "plume-script-host-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        Log.EntryLogged += OnLog;
        Engine = new Engine.Engine(new EngineOptions { Headless = true, AppHome = Home, WritePlayerLog = false, GameFolder = s_built.Value });
        if (!withGameMain) return;
        GameMain = new Node("GameMain");
        Catalogue = GameMain.AddComponent<CAssetManager>();
        // The relation file is read on a worker within a second of engine time: pace the frames so it gets there.
        bool ready = false;
        CAssetManager.SetGameModule(() => ready = true);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!ready && clock.Elapsed.TotalSeconds < 10)
        {
            Engine.RunFrame();
            Thread.Sleep(2);
        }
        if (!ready || CAssetManager.dictAbName.Count == 0) throw new InvalidOperationException("the catalogue did not read its relation file");
    }

    public string Home { get; }
    public Engine.Engine Engine { get; }
    public List<LogEntry> Logged { get; } = new();
    public Node? GameMain { get; }
    public CAssetManager? Catalogue { get; }
    public string StreamingAssets => Engine.Application.StreamingAssetsPath;

    public LuaState Lua => LuaManager.GetInstance().GetLuaState();

    void OnLog(LogEntry e)
    {
        lock (Logged) Logged.Add(e);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    public IEnumerable<string> Messages(LogLevel level)
    {
        lock (Logged) return Logged.Where(e => e.Level == level).Select(e => e.Message).ToList();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Log.EntryLogged -= OnLog;
        Log.ConsoleEnabled = true;
        try { Directory.Delete(Home, true); } catch (IOException) { }
    }
}
