// A headless engine with the test content built into real bundles, a "GameMain" node whose catalogue reads scripts
// from the built script bundle, and the script host forgotten again on dispose.
using Plume.Engine;
using Plume.Lua;

namespace Plume.Host.Tests;

sealed class ScriptHostFixture : IDisposable
{
    static readonly Lazy<string> s_built = new(BuildContent);

    // The content folder beside the test assembly, built once per run with the runtime's own bootstrap scripts.
    static string BuildContent()
    {
        string root = Path.Combine(Path.GetTempPath(), "plume-host-content-" + Guid.NewGuid().ToString("N"));
        string runtime = Path.Combine(root, "runeko");
        foreach (var (module, bytes) in LuaStateResources.RunekoScripts())
        {
            string file = Path.Combine(runtime, module + ".lua");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
        string output = Path.Combine(root, "game");
        var result = ContentBuilder.Build(new ContentBuildOptions
        {
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            OutputFolder = output,
            RuntimeScriptsFolder = runtime,
        });
        if (!result.Succeeded) throw new InvalidOperationException("test content does not build:\n" + string.Join("\n", result.Problems));
        return Path.Combine(output, "StreamingAssets");
    }

    public ScriptHostFixture(bool withGameMain = true)
    {
        Host = new HeadlessHost();
        Log = Host.CaptureLog();
        if (!withGameMain) return;
        GameMain = new Node("GameMain");
        Catalogue = GameMain.AddComponent<BundleScriptCatalogue>();
        Catalogue.Open(Path.Combine(s_built.Value, "lua"));
    }

    public HeadlessHost Host { get; }
    public List<LogEntry> Log { get; }
    public Node? GameMain { get; }
    public BundleScriptCatalogue? Catalogue { get; }
    public static string StreamingAssets => s_built.Value;

    public LuaState Lua => LuaManager.GetInstance().GetLuaState();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Engine.RunFrame();
    }

    public IEnumerable<string> Messages(LogLevel level)
    {
        lock (Log) return Log.Where(e => e.Level == level).Select(e => e.Message).ToList();
    }

    public void Dispose()
    {
        LuaManager.instance?.Close();
        LuaManager.instance = null;
        LuaFileUtils.instance?.Dispose();
        Host.Dispose();
    }
}

/// <summary>
/// Stands where the bundle catalogue goes on "GameMain": looks scripts up in one built script bundle under the keys
/// the catalogue uses, and remembers each name asked for.
/// </summary>
sealed class BundleScriptCatalogue : Component, ILuaScriptCatalogue
{
    Bundle? m_bundle;
    public List<string> Asked { get; } = new();

    public void Open(string path) => m_bundle = Bundle.LoadFromFile(path, 8);

    public byte[]? GetLuaScript(string fileName)
    {
        Asked.Add(fileName);
        return m_bundle?.LoadAsset<TextAsset>(ScriptAssetNames.KeyFor(fileName))?.Bytes;
    }
}
