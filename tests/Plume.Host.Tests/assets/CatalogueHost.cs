// A headless engine running a game built by ContentBuilder from the test content folder, with "GameMain" carrying
// the catalogue component. Each host gets its own copy of the built game, so tests may damage or replace files.
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

sealed class CatalogueHost : IDisposable
{
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "assets", "content");

    // Built once per run into a folder of its own: runs of the same test folder at once must not share a build.
    static readonly Lazy<string> s_built = new(() =>
        Build(ContentFolder, Path.Combine(Path.GetTempPath(), "plume-catalogue-build-" + Guid.NewGuid().ToString("N"), "game")));

    readonly EngineFixture m_engine;

    public CatalogueHost(RuntimePlatform platform = RuntimePlatform.Android)
    {
        Game = Path.Combine(Path.GetTempPath(), "plume-catalogue-" + Guid.NewGuid().ToString("N"));
        CopyFolder(s_built.Value, Game);
        m_engine = new EngineFixture(configure: o =>
        {
            o.GameFolder = Game;
            o.Platform = platform;
        });
        Manager = new Node("GameMain").AddComponent<CAssetManager>();
    }

    public string Home => m_engine.Home;
    public string Game { get; }
    public Engine.Engine Engine => m_engine.Engine;
    public CAssetManager Manager { get; }
    public string Raw => Engine.Application.StreamingAssetsPath;
    public string Persistent => Engine.Application.PersistentDataPath;
    public List<LogEntry> Logged => m_engine.Logged;
    public int Frame => Engine.TimeState.FrameCount;

    public bool LoggedLine(Func<string, bool> match)
    {
        lock (Logged) return Logged.Any(e => match(e.Message));
    }

    public int RunUntil(Func<bool> done) => m_engine.RunUntil(done);

    /// <summary>Builds a content folder into a game folder; the build must succeed.</summary>
    public static string Build(string content, string output)
    {
        var result = ContentBuilder.Build(new ContentBuildOptions { ContentFolder = content, OutputFolder = output });
        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        return output;
    }

    /// <summary>A writable copy of the test content folder.</summary>
    public string CopyContent(string name)
    {
        string target = Path.Combine(Home, name);
        CopyFolder(ContentFolder, target);
        return target;
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest, true);
        }
    }

    /// <summary>SetGameModule and the frames until its completion action runs (which is never the frame it was called in).</summary>
    public void SetGameModule()
    {
        bool complete = false;
        int calledIn = Frame;
        CAssetManager.SetGameModule(() => complete = true);
        Assert.False(complete);
        RunUntil(() => complete);
        Assert.True(Frame > calledIn);
    }

    public void Dispose()
    {
        m_engine.Dispose();
        try { Directory.Delete(Game, true); } catch (IOException) { }
    }
}
