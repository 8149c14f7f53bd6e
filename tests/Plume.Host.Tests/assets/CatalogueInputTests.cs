// Bad files on the device: a missing manifest, damaged bundles, a missing or malformed relation file.
using Plume.Engine;

namespace Plume.Host.Tests;

/// <summary>
/// Removes or damages files in the host's own copy of the game, or writes bad ones to its
/// persistent folder, and checks how the catalogue reports them. A missing manifest or a damaged
/// bundle raises an exception naming the file when an asset is asked for directly. Script lookups
/// and queued requests give none and log the path instead, while bad relation data is logged and
/// start-up goes on. CatalogueHost copies the build for each instance, so damage stays within one
/// test.
/// </summary>
public class CatalogueInputTests
{
    [Fact]
    public void AMissingManifestFailsNamingTheFile()
    {
        using var host = new CatalogueHost();
        File.Delete(Path.Combine(host.Raw, "StreamingAssets"));
        bool complete = false;
        var ex = Assert.Throws<FileNotFoundException>(() => CAssetManager.SetGameModule(() => complete = true));
        Assert.Contains(host.Raw + "/StreamingAssets", ex.Message);
        // The exception came out of the call itself; these frames show that no completion was left
        // scheduled behind it.
        for (int i = 0; i < 5; i++) host.Engine.RunFrame();
        Assert.False(complete);
    }

    [Fact]
    public void ADamagedBundleFailsNamingTheFileAndAddsNoRecord()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        string ui = Path.Combine(host.Raw, "ui");
        // Damaging the file after SetGameModule works because a bundle is opened on first use, and
        // "ui" has not been used yet.
        File.WriteAllText(ui, "PLUMEAB1 this is not an archive");
        // Two calls in a row show that the first failure leaves nothing behind that would turn the
        // second into a quiet null.
        foreach (var call in new Action[] { () => CAssetManager.GetAsset("ui/title.txt"), () => CAssetManager.GetAssetSprite("ui/frame.png", "") })
        {
            var ex = Assert.Throws<InvalidDataException>(call);
            Assert.Contains(ui, ex.Message);
        }
        Assert.False(CAssetManager.m_dicAssetBundle.ContainsKey("ui"));

        // The async queue reports it, gives none and moves on.
        var done = new List<EngineObject?>();
        CAssetManager.LoadResAsync("ui/title.txt", done.Add);
        CAssetManager.LoadResAsync("base/note.txt", done.Add);
        host.RunUntil(() => done.Count == 2);
        Assert.Null(done[0]);
        Assert.True(done[1]);
        // One message has to hold both the url asked for and the path of the bad file.
        Assert.True(host.LoggedLine(m => m.Contains("ui/title.txt") && m.Contains(ui)));
    }

    [Fact]
    public void AFailedReopenRaisesForAssetsAndGivesNoneForScripts()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        Assert.NotNull(CAssetManager.GetLuaScript("main"));
        CAssetManager.GetAsset("base/note.txt");
        CAssetManager.UnloadAsset("base/note.txt");
        // Giving the "lua" bundle a user and taking it away closes it. Both bundles are then
        // recorded but closed, so the next use must read the files that are overwritten below.
        CAssetManager.GetAsset("encodelua/runeko/main.lua.bytes");
        CAssetManager.UnloadAsset("encodelua/runeko/main.lua.bytes");
        Assert.Empty(Bundle.AllOpen);
        foreach (var name in new[] { "base", "lua" }) File.WriteAllBytes(Path.Combine(host.Raw, name), new byte[4]);

        var ex = Assert.Throws<InvalidDataException>(() => CAssetManager.GetAsset("base/note.txt"));
        Assert.Contains(host.Raw + "/base", ex.Message);
        // A script lookup swallows the same kind of failure that GetAsset raises: it returns null
        // and logs the script's name with the path.
        Assert.Null(CAssetManager.GetLuaScript("main"));
        Assert.True(host.LoggedLine(m => m.Contains("main") && m.Contains(host.Raw + "/lua")));

        // An asynchronous reopen that fails gives none; the error names the file and the queue moves on.
        var done = new List<EngineObject?>();
        CAssetManager.LoadResAsync("base/note.txt", done.Add);
        CAssetManager.LoadResAsync("ui/title.txt", done.Add);
        host.RunUntil(() => done.Count == 2);
        Assert.Null(done[0]);
        // "ui" depends on the damaged "base", yet the title still loads: here a dependency that
        // cannot be opened does not fail the request.
        Assert.True(done[1]);
        Assert.True(host.LoggedLine(m => m.Contains(host.Raw + "/base") && m.Contains("damaged")));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "")]
    [InlineData(RuntimePlatform.LinuxPlayer, "file:///")]
    public void AMissingRelationFileIsLoggedAndStartUpGoesOn(RuntimePlatform platform, string prefix)
    {
        using var host = new CatalogueHost(platform);
        File.Delete(Path.Combine(host.Raw, "AssetRelateData.txt"));
        host.SetGameModule();
        string line = prefix + host.Raw + "/AssetRelateData.txt~~HTTP_ERROR:        ";
        // The length check demands some error text after the fixed start of the line.
        Assert.True(host.LoggedLine(m => m.StartsWith(line, StringComparison.Ordinal) && m.Length > line.Length), "error line");
        Assert.Empty(CAssetManager.dictAbName);
        // Without an index the lookup gives none, although the bundle file itself is there.
        Assert.Null(CAssetManager.GetAsset("base/note.txt"));
        // An opened bundle adds its own names.
        CAssetManager.GetAssetBundleByName("base");
        Assert.Equal("base note v1", ((TextAsset)CAssetManager.GetAsset("base/note.txt")!).Text);
    }

    [Fact]
    public void MalformedRelationLinesAreLoggedAndSkippedWhole()
    {
        using var host = new CatalogueHost();
        // Names "base" already put in the index: one of them claimed by another bundle is a conflict, the same bundle is not.
        CAssetManager.GetAssetBundleByName("base");
        string[] lines =
        {
            "assets/base/note.txt,,assets/base/plain.png|base",
            "assets/ui/title.txt|ui|ignored",
            "assets/ui/glow.mat.json",
            "assets/hud/hud.mat.json,assets/base/note.txt|hud",
            "assets/ui/frame.png|",
            "assets/ui/frame.png,assets/base/atlas.png|ui",
            "",
            "assets/scenes/arena.scene.json|scenes",
        };
        string file = Path.Combine(host.Persistent, "AssetRelateData.txt");
        // The persistent copy is read in preference to the shipped one, so this text becomes the
        // relation data.
        File.WriteAllText(file, string.Join("\n", lines));
        host.SetGameModule();

        // No accepted line names atlas.png; it is here because opening "base" had already added
        // it. The hud material and frame.png are absent because their lines were skipped whole.
        var expected = new Dictionary<string, string>
        {
            ["assets/base/note.txt"] = "base", ["assets/base/plain.png"] = "base", ["assets/base/atlas.png"] = "base",
            ["assets/ui/title.txt"] = "ui", ["assets/scenes/arena.scene.json"] = "scenes",
        };
        Assert.Equal(expected.OrderBy(kv => kv.Key), CAssetManager.dictAbName.OrderBy(kv => kv.Key));
        foreach (var (n, what) in new[] { (3, "no '|'"), (4, "already listed on line 1"), (5, "no bundle name"), (6, "already in bundle 'base'") })
            Assert.True(host.LoggedLine(m => m.Contains(file) && m.Contains($"line {n}: ") && m.Contains(what) && m.EndsWith("skipped", StringComparison.Ordinal)), $"line {n}");
        Assert.Equal(4, host.Logged.Count(e => e.Level == LogLevel.Warning));
    }
}
