// A headless engine running the test content built into real bundles, with "GameMain" carrying the catalogue (its
// manifest and relation file read). The script host ends with the engine.
using Plume.Engine;
using Plume.Engine.Tests;
using Plume.Lua;

namespace Plume.Host.Tests;

sealed class ScriptHostFixture : IDisposable
{
    static readonly Lazy<string> s_built = new(BuildContent);

    // What the bootstrap finds when it starts: it shows that it came out of the bundle, after the libraries, the
    // bindings and the stepped-task functions.
    static readonly byte[] s_bootstrapMarker = System.Text.Encoding.UTF8.GetBytes(
        "RUNEKO_SAW = { pb = package.loaded.pb ~= nil, bit = package.loaded.bit ~= nil, cjson = package.loaded.cjson ~= nil, " +
        "safe = package.loaded['cjson.safe'] ~= nil, bound = CLuaTableBehaviour ~= nil, tasks = coroutine.start ~= nil, " +
        "beats = UpdateBeat ~= nil }\n");

    // Built once per run, with the runtime's own bootstrap scripts (runeko.lua with the marker above first).
    static string BuildContent()
    {
        string root = Path.Combine(Path.GetTempPath(), "plume-host-content-" + Guid.NewGuid().ToString("N"));
        string runtime = Path.Combine(root, "runeko");
        LuaStateResources.WriteRunekoScripts(runtime);
        string bootstrap = Path.Combine(runtime, "runeko.lua");
        File.WriteAllBytes(bootstrap, [.. s_bootstrapMarker, .. File.ReadAllBytes(bootstrap)]);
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

    readonly EngineFixture m_engine;

    public ScriptHostFixture(bool withGameMain = true)
    {
        m_engine = new EngineFixture(configure: o => o.GameFolder = s_built.Value);
        if (!withGameMain) return;
        GameMain = new Node("GameMain");
        Catalogue = GameMain.AddComponent<CAssetManager>();
        bool ready = false;
        CAssetManager.SetGameModule(() => ready = true);
        m_engine.RunUntil(() => ready);
        if (CAssetManager.dictAbName.Count == 0) throw new InvalidOperationException("the catalogue did not read its relation file");
    }

    public Engine.Engine Engine => m_engine.Engine;
    public HeadlessBackend Backend => m_engine.Backend;
    public List<LogEntry> Logged => m_engine.Logged;
    public Node? GameMain { get; }
    public CAssetManager? Catalogue { get; }
    public string StreamingAssets => Engine.Application.StreamingAssetsPath;

    public LuaState Lua => LuaManager.GetInstance().GetLuaState();

    public void Frames(int n) => m_engine.Frames(n);

    public IEnumerable<string> Messages(LogLevel level)
    {
        lock (Logged) return Logged.Where(e => e.Level == level).Select(e => e.Message).ToList();
    }

    public void Dispose() => m_engine.Dispose();
}
