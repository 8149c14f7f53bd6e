// The catalogue on real built bundles: folder rules, users lists and unloading, clearing, scene bundles, sprites.
using Plume.Engine;

namespace Plume.Host.Tests;

/// <summary>
/// Checks the catalogue against real bundles: which folder a file is taken from, how long a bundle
/// stays open and what survives a clear. Each test builds a CatalogueHost, waits for SetGameModule,
/// then loads and unloads by url and reads CAssetManager's static records. GetAsset enters the
/// asset's path in listUseBundleName of its bundle and of that bundle's dependencies; UnloadAsset
/// takes it out, and a bundle closes when that leaves its list empty. The record outlives the
/// closed bundle until ClearAllBundle.
/// </summary>
public class CatalogueTests
{
    /// <summary>
    /// The bundle must have a record already, or the indexer throws; a closed bundle still has one.
    /// </summary>
    static List<string> Users(string bundle) => CAssetManager.m_dicAssetBundle[bundle].listUseBundleName;
    /// <summary>
    /// The handle converts to false once its bundle is closed, so a record alone does not count as
    /// open.
    /// </summary>
    static bool IsOpen(string bundle) => CAssetManager.m_dicAssetBundle.TryGetValue(bundle, out var d) && d.assetBundle;

    [Fact]
    public void APersistentCopyWinsPerFileWhenFirstNeeded()
    {
        using var host = new CatalogueHost();
        // A newer build: changed text in "base", and a bundle "extra" the shipped build does not have.
        var newer = host.CopyContent("newer");
        File.WriteAllText(Path.Combine(newer, "assets/base/note.txt"), "base note v2");
        Directory.CreateDirectory(Path.Combine(newer, "assets/extra"));
        File.WriteAllText(Path.Combine(newer, "assets/extra/new.txt"), "new");
        string built = Path.Combine(CatalogueHost.Build(newer, Path.Combine(host.Home, "newer-game")), "StreamingAssets");
        // Stands for an update arriving on the device: one file of the newer build is copied over
        // whatever the persistent folder holds.
        void Download(string file) => File.Copy(Path.Combine(built, file), Path.Combine(host.Persistent, file), true);

        // A persistent manifest without a persistent relation file: each is chosen on its own.
        Download("StreamingAssets");
        Download("base");
        host.SetGameModule();
        Assert.Contains("extra", CAssetManager.gameManifest!.GetAllBundles());
        // The manifest already knows "extra", but the relation data still comes from the shipped
        // build, so no asset name leads to that bundle.
        Assert.False(CAssetManager.dictAbName.ContainsKey("assets/extra/new.txt"));
        Assert.Equal("base note v2", ((TextAsset)CAssetManager.GetAsset("Base/Note.txt")!).Text);
        Assert.Equal(host.Persistent + "/base", CAssetManager.m_dicAssetBundle["base"].strAssetPath);
        Assert.Equal("title", ((TextAsset)CAssetManager.GetAsset("ui/title.txt")!).Text);
        Assert.Equal(host.Raw + "/ui", CAssetManager.m_dicAssetBundle["ui"].strAssetPath);

        // Files arriving later count only once the catalogue is rebuilt.
        Download("ui");
        Download("extra");
        Download("AssetRelateData.txt");
        // The path was settled when "ui" was first used, and the record keeps it although a
        // persistent copy now exists.
        Assert.Equal(host.Raw + "/ui", CAssetManager.m_dicAssetBundle["ui"].strAssetPath);
        Assert.Null(CAssetManager.GetAsset("extra/new.txt"));
        // Clearing drops the records with their settled paths, and SetGameModule then reads the
        // relation file again, this time the persistent one that lists "extra".
        CAssetManager.ClearAllBundle();
        host.SetGameModule();
        Assert.Equal("new", ((TextAsset)CAssetManager.GetAsset("extra/new.txt")!).Text);
        CAssetManager.GetAsset("ui/title.txt");
        Assert.Equal(host.Persistent + "/ui", CAssetManager.m_dicAssetBundle["ui"].strAssetPath);
    }

    [Fact]
    public void UsersListsKeepBundlesOpenUntilTheirLastUserUnloads()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        // The lists hold lower-case paths that start with "assets/", while callers leave that
        // prefix out and may use other casing.
        const string glow = "assets/ui/glow.mat.json", title = "assets/ui/title.txt", hud = "assets/hud/hud.mat.json";

        // Dependencies open first, so the material's texture in "base" resolves.
        var material = (Material)CAssetManager.GetAsset("UI/Glow.mat.json")!;
        Assert.Equal("plain", material.MainTexture!.Name);
        // Loading the same asset again adds no second entry, so the single unload below undoes
        // both loads.
        CAssetManager.GetAsset("ui/glow.mat.json");
        var text = (TextAsset)CAssetManager.GetAsset("ui/title.txt")!;
        var hudMaterial = (Material)CAssetManager.GetAsset("hud/hud.mat.json")!;
        Assert.Equal("frame", hudMaterial.MainTexture!.Name);
        // Entries stand in the order of first use. The hud material is in all three lists because
        // its bundle depends on "ui" and "base".
        Assert.Equal(new[] { glow, title, hud }, Users("ui"));
        Assert.Equal(new[] { glow, title, hud }, Users("base"));
        Assert.Equal(new[] { hud }, Users("hud"));

        CAssetManager.UnloadAsset("ui/glow.mat.json");
        Assert.True(IsOpen("ui") && IsOpen("base"));
        Assert.Equal(new[] { title, hud }, Users("base"));
        Assert.True(material, "material stays while its bundle is open");

        CAssetManager.UnloadAsset("hud/hud.mat.json");
        Assert.False(IsOpen("hud"));
        // The C# reference is still set; the conversion to bool is what reports the destroyed
        // object.
        Assert.False(hudMaterial, "objects of a closed bundle are destroyed");
        Assert.True(IsOpen("ui") && IsOpen("base"));

        // The last user of "ui" closes it and "base", which nothing else uses.
        CAssetManager.UnloadAsset("ui/title.txt");
        Assert.False(IsOpen("ui") || IsOpen("base"));
        Assert.Empty(Users("base"));
        Assert.False(text);
        Assert.Empty(Bundle.AllOpen);

        // Records stay with their stale handles; the next use reopens the files.
        Assert.Equal("title", ((TextAsset)CAssetManager.GetAsset("ui/title.txt")!).Text);
        Assert.True(IsOpen("ui") && IsOpen("base"));
        Assert.Equal(new[] { title }, Users("base"));
    }

    [Fact]
    public void AfterClearAllBundleEveryLookupIsNoneUntilSetGameModuleCompletes()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        var text = (TextAsset)CAssetManager.GetAsset("ui/title.txt")!;
        var sprite = CAssetManager.GetAssetSprite("Star", "base/atlas.png")!;
        Assert.NotNull(CAssetManager.GetLuaScript("Update/LuaGame"));

        CAssetManager.ClearAllBundle();
        Assert.Empty(Bundle.AllOpen);
        Assert.Empty(CAssetManager.m_dicAssetBundle);
        // This differs from closing through UnloadAsset, which destroys the objects loaded from
        // the bundle.
        Assert.True(text && sprite, "what was loaded stays usable");
        Assert.NotNull(CAssetManager.gameManifest);

        bool complete = false;
        // Completion comes in a later frame at the earliest, so the lookups below fall into the
        // gap between clearing and completion.
        CAssetManager.SetGameModule(() => complete = true);
        // Starting from a live object makes the null check below prove that the callback really
        // passed null.
        EngineObject? async = text;
        bool asyncDone = false;
        CAssetManager.LoadResAsync("ui/title.txt", o => { async = o; asyncDone = true; });
        // With no index the request is answered inside the call, without a frame or a place in the
        // queue.
        Assert.True(asyncDone);
        Assert.Null(async);
        Assert.Null(CAssetManager.GetAsset("ui/title.txt"));
        Assert.Null(CAssetManager.GetAssetSprite("Star", "base/atlas.png"));
        Assert.Null(CAssetManager.GetLuaScript("Update/LuaGame"));
        // Unloading something unknown must neither throw nor create a record.
        CAssetManager.UnloadAsset("ui/title.txt");
        Assert.Empty(CAssetManager.m_dicAssetBundle);

        host.RunUntil(() => complete);
        Assert.Equal("title", ((TextAsset)CAssetManager.GetAsset("ui/title.txt")!).Text);
        Assert.NotNull(CAssetManager.GetLuaScript("Update/LuaGame"));
    }

    [Fact]
    public void ASceneBundlePathGivesNoneButKeepsTheBundleOpenAndInUse()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        Assert.Null(CAssetManager.GetAsset("Scenes/Arena.scene.json"));
        Assert.True(IsOpen("scenes"));
        // The failed lookup still counts as a user, which keeps the bundle open so that the scene
        // can be loaded by name next.
        Assert.Equal(new[] { "assets/scenes/arena.scene.json" }, Users("scenes"));
        host.Engine.Scenes.LoadScene("arena");
        Assert.NotNull(host.Engine.Scenes.FindNode("ArenaRoot"));
    }

    [Fact]
    public void SpritesByPathAndOutOfAnAtlasByExactName()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        // Each row gives the url, the atlas, then the expected sprite and texture names, null
        // where nothing is found. The atlas path ignores case but the sprite name does not: "Star"
        // and "star" are two sprites and "STAR" is none. With an empty atlas the url is itself the
        // image path, and atlas.png gives its first sprite, "Star".
        var cases = new (string url, string atlas, string? sprite, string? texture)[]
        {
            ("Star", "Base/Atlas.png", "Star", "atlas"),
            ("star", "base/atlas.png", "star", "atlas"),
            ("STAR", "base/atlas.png", null, null),
            // The whole-texture sprite of plain.png comes after the atlas's "plain" and replaces it.
            ("plain", "base/atlas.png", "plain", "plain"),
            ("Base/Plain.png", "", "plain", "plain"),
            ("base/atlas.png", "", "Star", "atlas"),
            ("base/missing.png", "", null, null),
            ("Star", "base/missing.png", null, null),
        };
        foreach (var (url, atlas, sprite, texture) in cases)
        {
            var found = CAssetManager.GetAssetSprite(url, atlas);
            // Both names are null when nothing was found, so a null row passes only then.
            Assert.True(sprite == found?.Name && texture == found?.Texture.Name, $"({url}, {atlas}) gave {found?.Name} of {found?.Texture.Name}");
        }
        // The cache is keyed by the full lower-case atlas path, then by sprite name, and repeated
        // lookups hand out the same object.
        Assert.Same(CAssetManager.GetAssetSprite("Star", "base/atlas.png"), CAssetManager.m_dicSpriteAtlas["assets/base/atlas.png"]["Star"]);
        // Sprite lookups open the bundle without becoming users of it, so they do not keep it
        // open.
        Assert.Empty(Users("base"));

        // A type picks what a path gives; without one the file's main object.
        Assert.IsType<Texture>(CAssetManager.GetAsset("base/atlas.png"));
        Assert.Equal("Star", CAssetManager.GetAsset("base/atlas.png", typeof(Sprite))!.Name);
        Assert.Null(CAssetManager.GetAsset("base/atlas.png", typeof(TextAsset)));

        // Unloading the bundle drops its atlases from the cache.
        CAssetManager.UnloadAsset("base/atlas.png");
        Assert.False(IsOpen("base"));
        Assert.Empty(CAssetManager.m_dicSpriteAtlas);
        Assert.Equal("star", CAssetManager.GetAssetSprite("star", "base/atlas.png")!.Name);

        // Closing as a dependency drops the atlas too, so no destroyed sprite comes back.
        var cached = CAssetManager.GetAssetSprite("Star", "base/atlas.png")!;
        // "ui" depends on "base", so the title becomes the only user of both; unloading it closes
        // "base" and destroys the cached sprite.
        CAssetManager.GetAsset("ui/title.txt");
        CAssetManager.UnloadAsset("ui/title.txt");
        Assert.False(cached);
        // The check needs a live object: a stale cache entry would be non-null but convert to
        // false.
        Assert.True(CAssetManager.GetAssetSprite("Star", "base/atlas.png"));
    }

    [Fact]
    public void TextAssetsServeTheXmlLoader()
    {
        using var host = new CatalogueHost();
        host.SetGameModule();
        // The name is passed without its extension; the users list below shows that the loader
        // adds ".xml" and stays a user of the bundle.
        Assert.Contains("name = \"Plume\"", LuaXml.LoadXml("UI/Config"));
        Assert.Equal(new[] { "assets/ui/config.xml" }, Users("ui"));
        Assert.Equal("", LuaXml.LoadXml("ui/missing"));
    }
}
