// Bundle files: opening at an offset (sync and over frames), loading by name and type, unloading, scene bundles.
using System.Collections;
using System.Text;
using Plume.Engine;

namespace Plume.Engine.Tests;

public class BundleTests
{
    /// <summary>
    /// Has no sprite sheet beside it in the test bundles, so there it yields one texture and one
    /// sprite.
    /// </summary>
    static readonly byte[] Png = File.ReadAllBytes(Path.Combine(TestContent.Folder, "assets/ui/common/atlas.png"));

    /// <summary>
    /// Writes a bundle file into the fixture's home folder and returns its path. With scene set it
    /// holds a single scene, otherwise four assets of different kinds. With prefix set the bundle
    /// proper starts after BundleFormat.PrefixLength bytes and must be opened at that offset;
    /// without it, at the default one.
    /// </summary>
    static string Write(EngineFixture t, string name, bool scene = false, bool prefix = true)
    {
        var contents = scene
            ? new Dictionary<string, byte[]> { ["assets/s/arena.scene.json"] = "{\"nodes\": [{\"name\": \"ArenaRoot\"}]}"u8.ToArray() }
            : new Dictionary<string, byte[]>
            {
                ["assets/a/pic.png"] = Png,
                ["assets/a/note.txt"] = "note"u8.ToArray(),
                ["assets/a/deep/other.txt"] = "other"u8.ToArray(),
                ["assets/a/box.node.json"] = "{\"nodes\": [{\"name\": \"Box\"}]}"u8.ToArray(),
            };
        // Ordinal order here is the order in which the asset names are expected back after
        // opening. A scene entry also carries the name "Arena", by which LoadScene finds it.
        var header = new BundleHeader(name, scene, contents.Keys.Order(StringComparer.Ordinal)
            .Select(p => new BundleAsset(p, AssetPaths.KindOf(p), null, null, scene ? "Arena" : null)).ToList());
        var path = Path.Combine(t.Home, name);
        File.WriteAllBytes(path, BundleWriter.Write(header, contents, prefix));
        return path;
    }

    [Fact]
    public void MissingOrDamagedFilesAreErrorsNamingThePath()
    {
        using var t = new EngineFixture();
        // Null means that no file is written, which separates a missing file from a damaged one.
        var cases = new Dictionary<string, byte[]?>
        {
            ["missing"] = null,
            ["garbage"] = Encoding.UTF8.GetBytes(new string('x', 100)),
            ["short"] = new byte[3],
            ["noheader"] = NoHeaderZip(),
        };
        foreach (var (name, bytes) in cases)
        {
            var path = Path.Combine(t.Home, name);
            if (bytes != null) File.WriteAllBytes(path, bytes);
            // The offset of 8 lies beyond the end of the 3-byte "short" file, which must be
            // reported as invalid data too.
            var ex = Assert.ThrowsAny<Exception>(() => Bundle.LoadFromFile(path, 8));
            Assert.Contains(path, ex.Message);
            Assert.IsType(bytes == null ? typeof(FileNotFoundException) : typeof(InvalidDataException), ex);
            // The asynchronous call does not throw for the same files; it finishes with no bundle
            // and an Error that names the path.
            var op = Bundle.LoadFromFileAsync(path, 8);
            t.RunUntil(() => op.IsDone);
            Assert.Null(op.Bundle);
            Assert.Contains(path, op.Error);
        }
    }

    /// <summary>
    /// Gives a readable zip that lacks the bundle header, so the failure comes from the missing
    /// header and not from the zip format.
    /// </summary>
    static byte[] NoHeaderZip()
    {
        using var ms = new MemoryStream();
        // These bytes put the archive at offset 8, where the test opens it.
        ms.Write(new byte[8]);
        // The archive has to be disposed before ToArray, since disposing writes the zip's central
        // directory.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, true)) zip.CreateEntry("x");
        return ms.ToArray();
    }

    [Fact]
    public void AsyncOpenAndLoadCompleteOnALaterFrameAndStepTasksWaitForThem()
    {
        using var t = new EngineFixture();
        var path = Write(t, "async");
        var open = Bundle.LoadFromFileAsync(path, BundleFormat.PrefixLength);
        // Even a small file is not ready at once; completion needs at least one frame, as the
        // returned count confirms.
        Assert.False(open.IsDone);
        int frames = t.RunUntil(() => open.IsDone);
        Assert.True(frames >= 1);
        var bundle = open.Bundle!;
        Assert.Equal(new[] { "assets/a/box.node.json", "assets/a/deep/other.txt", "assets/a/note.txt", "assets/a/pic.png" }, bundle.GetAllAssetNames());

        var runner = new Node("Runner").AddComponent<TaskHost>();
        AssetLoadOperation? seen = null;
        // Yielding the operation suspends the task until the load is done, so seen is set only
        // after that.
        IEnumerator Routine()
        {
            var op = bundle.LoadAssetAsync("pic.png", typeof(Sprite));
            yield return op;
            seen = op;
        }
        runner.StartTask(Routine());
        Assert.Null(seen);
        t.RunUntil(() => seen != null);
        // The direct load gives back the object that the asynchronous one made, so both share what
        // the bundle has already loaded.
        Assert.Same(bundle.LoadAsset<Sprite>("pic.png"), seen!.Asset);

        var template = bundle.LoadAssetAsync("box", typeof(NodeTemplate));
        var none = bundle.LoadAssetAsync("nothing.txt");
        Assert.False(template.IsDone || none.IsDone);
        t.RunUntil(() => template.IsDone && none.IsDone);
        Assert.Equal("Box", Assert.IsType<NodeTemplate>(template.Asset).Root.Name);
        // An absent asset is not an error: the operation ends with neither an asset nor an Error,
        // unlike a failed open.
        Assert.Null(none.Asset);
        Assert.Null(none.Error);
    }

    sealed class TaskHost : Component;

    [Fact]
    public void AssetsLoadByFullPathOrFileNameWithOrWithoutType()
    {
        using var t = new EngineFixture();
        var bundle = Bundle.LoadFromFile(Write(t, "names"), 8);
        var texture = bundle.LoadAsset<Texture>("assets/a/pic.png")!;
        // Names match without regard to case, by full path or file name, with or without the
        // extension. The type chooses between the objects of one file: the PNG gives its texture
        // when no type is asked for and its sprite for Sprite. A type that the file cannot supply
        // gives null, as an unknown name does.
        var cases = new (string name, Type? type, EngineObject? expected)[]
        {
            ("assets/a/pic.png", null, texture),
            ("Assets/A/PIC.PNG", null, texture),
            ("pic.png", typeof(Texture), texture),
            ("pic", null, texture),
            ("pic.png", typeof(Sprite), bundle.LoadAllAssets<Sprite>()[0]),
            ("pic.png", typeof(TextAsset), null),
            ("note.txt", typeof(Texture), null),
            ("absent.txt", null, null),
            ("other.txt", typeof(EngineObject), bundle.LoadAsset("assets/a/deep/other.txt")),
        };
        foreach (var (name, type, expected) in cases) Assert.Same(expected, bundle.LoadAsset(name, type));
        Assert.Equal(new[] { "note", "other" }, bundle.LoadAllAssets<TextAsset>().Select(a => a.Text).Order());
        Assert.Equal("pic", Assert.Single(bundle.LoadAllAssets<Sprite>()).Name);
    }

    [Fact]
    public void UnloadKeepsOrDestroysWhatWasLoaded()
    {
        using var t = new EngineFixture();
        var path = Write(t, "unload");
        var first = Bundle.LoadFromFile(path, 8);
        // A file can be open only once at a time; after the Unload below the same path opens
        // again.
        Assert.Throws<InvalidOperationException>(() => Bundle.LoadFromFile(path, 8));
        var kept = first.LoadAsset<Texture>("pic.png")!;
        // With false the bundle closes, but the objects loaded from it stay alive.
        first.Unload(false);
        Assert.True(EngineObject.IsNone(first));
        Assert.Throws<InvalidOperationException>(() => first.LoadAsset("pic.png"));
        Assert.False(EngineObject.IsNone(kept));
        Assert.Equal(64, kept.Width);

        var second = Bundle.LoadFromFile(path, 8);
        // The new bundle does not know the texture that outlived the first one, so it loads
        // another.
        Assert.NotSame(kept, second.LoadAsset("pic.png"));
        // One object let go: it is destroyed and the next load reads the file again.
        var once = second.LoadAsset<TextAsset>("note.txt")!;
        second.UnloadAsset(once);
        Assert.True(EngineObject.IsNone(once));
        // The texture came from the first bundle, so the second must leave it alone.
        second.UnloadAsset(kept);
        Assert.False(EngineObject.IsNone(kept));
        var text = second.LoadAsset<TextAsset>("note.txt")!;
        Assert.NotSame(once, text);
        Assert.Equal("note", text.Text);
        var sprite = second.LoadAsset<Sprite>("pic.png")!;
        var template = second.LoadAsset<NodeTemplate>("box")!;
        second.Unload(true);
        // With true everything loaded from the bundle is destroyed, down to the root node of a
        // template. The references are not null in C#, so IsNone is what tells that the objects
        // are gone.
        Assert.All(new EngineObject[] { text, sprite, template, template.Root }, o => Assert.True(EngineObject.IsNone(o)));
        Assert.DoesNotContain(second, Bundle.AllOpen);
    }

    [Fact]
    public void SceneBundleScenesLoadByNameOnlyWhileOpen()
    {
        using var t = new EngineFixture();
        // Written without a prefix, hence opened without an offset.
        var bundle = Bundle.LoadFromFile(Write(t, "scenes", scene: true, prefix: false));
        Assert.Equal(new[] { "assets/s/arena.scene.json" }, bundle.GetAllScenePaths());
        t.Engine.Scenes.LoadScene("Arena");
        Assert.Equal("Arena", t.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(t.Engine.Scenes.FindNode("ArenaRoot"));
        bundle.Unload(false);
        // The scene can no longer be loaded even though Unload got false, which only spares
        // objects already loaded.
        Assert.Throws<ArgumentException>(() => t.Engine.Scenes.LoadScene("Arena"));
    }

    [Fact]
    public void ScriptAssetNamesFollowTheModuleLookup()
    {
        // Modules under "Update/", "message/" and "UI/" map to the lua folder here, the others to
        // runeko. That test minds case: "Message/Up" goes to runeko. The key is then lower-cased,
        // while the asset name keeps its case and drops the folders. An ending ".lua" is not
        // doubled, and a slash at the very start stays in both results, as "/lead" shows.
        var cases = new (string module, string key, string name)[]
        {
            ("Update/LuaGame", "assets/encodelua/lua/update/luagame.lua.bytes", "LuaGame.lua.bytes"),
            ("message/Login", "assets/encodelua/lua/message/login.lua.bytes", "Login.lua.bytes"),
            ("Common/Event", "assets/encodelua/runeko/common/event.lua.bytes", "Event.lua.bytes"),
            ("main", "assets/encodelua/runeko/main.lua.bytes", "main.lua.bytes"),
            ("UI/GameHall.lua", "assets/encodelua/lua/ui/gamehall.lua.bytes", "GameHall.lua.bytes"),
            ("/lead", "assets/encodelua/runeko//lead.lua.bytes", "/lead.lua.bytes"),
            ("Message/Up", "assets/encodelua/runeko/message/up.lua.bytes", "Up.lua.bytes"),
        };
        foreach (var (module, key, name) in cases)
            Assert.Equal((key, name), (ScriptAssetNames.KeyFor(module), ScriptAssetNames.AssetNameFor(module)));
    }
}
