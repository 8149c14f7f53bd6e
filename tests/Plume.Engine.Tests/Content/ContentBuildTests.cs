// The build of the tests' own content folder: what it writes, that it reopens, and how it fails.
using System.Numerics;
using System.Text;
using Plume.Engine;

namespace Plume.Engine.Tests;

/// <summary>
/// Tests that change the content first copy it under the fixture's home with TestContent.CopyTo and
/// edit the copy, because TestContent.Folder is shared by every test that builds from it. A failed
/// build is judged by result.Problems, and by Snapshot where the test must show that an earlier
/// output was left alone.
/// </summary>
public class ContentBuildTests
{
    /// <summary>
    /// One line per bundle, in order of bundle name: its asset paths, sorted and joined by commas,
    /// then a bar and the bundle's name. There is no line break after the last line, and the file
    /// is compared as a whole, so an asset added to the test content changes this text and the
    /// counts in the test below.
    /// </summary>
    const string ExpectedRelations =
        "assets/scenes/battle.scene.json|battle\n" +
        "assets/ui/common/atlas.png,assets/ui/common/glow.mat.json,assets/ui/common/info.txt|common\n" +
        "assets/ui/login/beep.mp3,assets/ui/login/click.wav,assets/ui/login/config.json,assets/ui/login/panel.node.json|login\n" +
        "assets/encodelua/lua/update/luagame.lua.bytes,assets/encodelua/runeko/common/event.lua.bytes,assets/encodelua/runeko/runeko.lua.bytes|lua";

    [Fact]
    public void BuiltContentReopensWithEveryAssetByPathAndName()
    {
        // The game folder is set to the path the build writes to further down, although nothing is
        // there yet. Resources.Load near the end of the test is given no folder of its own, so
        // these two paths have to stay the same.
        using var t = new EngineFixture(configure: o => o.GameFolder = Path.Combine(o.AppHome, "game"));
        var output = Path.Combine(t.Home, "game");
        var result = TestContent.Build(TestContent.Folder, output);
        // The joined problems are the assertion's message, so a failing build shows its reasons in
        // the test output.
        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        // 11 is 1 + 3 + 4 + 3, the paths on the four lines of ExpectedRelations; the scene counts
        // as an asset here.
        Assert.Equal((4, 11), (result.Bundles, result.Assets));
        var sa = Path.Combine(output, "StreamingAssets");

        Assert.Equal(ExpectedRelations, File.ReadAllText(Path.Combine(sa, "AssetRelateData.txt"), Encoding.UTF8));
        Assert.Equal("not really a movie", File.ReadAllText(Path.Combine(sa, "Video", "intro.txt")));

        // The manifest's bundle has the same name as the folder it lies in, and it is opened
        // without the second argument the content bundles need. The manifest is read after
        // Unload(false), so the loaded object has to outlive its bundle.
        var manifestBundle = Bundle.LoadFromFile(Path.Combine(sa, "StreamingAssets"));
        var manifest = manifestBundle.LoadAsset<BundleManifest>("bundlemanifest")!;
        manifestBundle.Unload(false);
        Assert.Equal(new[] { "battle", "common", "login", "lua" }, manifest.GetAllBundles());
        // battle refers only to login, and login to common. The full list therefore holds common
        // as well, while the direct list on the next line holds login alone.
        Assert.Equal(new[] { "common", "login" }, manifest.GetAllDependencies("battle"));
        Assert.Equal(new[] { "login" }, manifest.GetDirectDependencies("battle"));
        Assert.Equal(new[] { "common" }, manifest.GetAllDependencies("login"));
        Assert.Empty(manifest.GetAllDependencies("common"));
        Assert.Empty(manifest.GetAllDependencies("lua"));

        foreach (var name in manifest.GetAllBundles())
        {
            // Each content bundle starts with these eight bytes, and the 8 given to LoadFromFile
            // below is their length. Changing the header means changing both.
            var file = File.ReadAllBytes(Path.Combine(sa, name));
            Assert.Equal("PLUMEBF1"u8.ToArray(), file[..8]);
        }
        var common = Bundle.LoadFromFile(Path.Combine(sa, "common"), 8);
        var login = Bundle.LoadFromFile(Path.Combine(sa, "login"), 8);
        var lua = Bundle.LoadFromFile(Path.Combine(sa, "lua"), 8);
        // Ten entries: the eleven assets less the scene, which its bundle does not hand out as an
        // asset. The lookup by path in the loop throws KeyNotFoundException for an asset that is
        // not listed here, and the comparison after the loop finds a listed asset that no bundle
        // holds.
        var expectedTypes = new Dictionary<string, Type>
        {
            ["assets/ui/common/atlas.png"] = typeof(Texture),
            ["assets/ui/common/glow.mat.json"] = typeof(Material),
            ["assets/ui/common/info.txt"] = typeof(TextAsset),
            ["assets/ui/login/beep.mp3"] = typeof(AudioClip),
            ["assets/ui/login/click.wav"] = typeof(AudioClip),
            ["assets/ui/login/config.json"] = typeof(TextAsset),
            ["assets/ui/login/panel.node.json"] = typeof(NodeTemplate),
            ["assets/encodelua/lua/update/luagame.lua.bytes"] = typeof(TextAsset),
            ["assets/encodelua/runeko/common/event.lua.bytes"] = typeof(TextAsset),
            ["assets/encodelua/runeko/runeko.lua.bytes"] = typeof(TextAsset),
        };
        var loaded = new List<string>();
        foreach (var bundle in new[] { common, login, lua })
            foreach (var path in bundle.GetAllAssetNames())
            {
                // Three ways to ask for one asset must give the same object: its full path, its
                // file name in upper case, and its path with the exact type. The upper case shows
                // that lookup by name ignores case.
                var byPath = bundle.LoadAsset(path);
                Assert.IsType(expectedTypes[path], byPath);
                Assert.Same(byPath, bundle.LoadAsset(AssetPaths.FileName(path).ToUpperInvariant()));
                Assert.Same(byPath, bundle.LoadAsset(path, expectedTypes[path]));
                loaded.Add(path);
            }
        Assert.Equal(expectedTypes.Keys.Order(), loaded.Order());

        // The script lookup's key and asset name reach the same text.
        var script = lua.LoadAsset<TextAsset>(ScriptAssetNames.AssetNameFor("Update/LuaGame"))!;
        Assert.Same(script, lua.LoadAsset(ScriptAssetNames.KeyFor("Update/LuaGame")));
        // The bundle path contains "encodelua", yet the stored bytes must equal the source file
        // byte for byte.
        Assert.Equal(File.ReadAllBytes(Path.Combine(TestContent.Folder, "lua/Update/LuaGame.lua")), script.Bytes);
        Assert.NotNull(lua.LoadAsset(ScriptAssetNames.AssetNameFor("runeko")));

        // The atlas: the texture as a sprite is its first sprite; all sprites come by type.
        var sprites = common.LoadAllAssets<Sprite>();
        // The order is part of the check: red before blue is not alphabetical, and the lines below
        // use sprites[0] and sprites[1] by position.
        Assert.Equal(new[] { "icon_red", "icon_blue" }, sprites.Select(s => s.Name));
        Assert.Same(sprites[0], common.LoadAsset<Sprite>("atlas.png"));
        Assert.Equal(new Rect(32, 0, 32, 32), sprites[1].Rect);
        Assert.Equal(new Vector4(4, 4, 4, 4), sprites[1].Border);
        // The atlas is 64 by 32 and the second sprite starts at x 32, so the pixel at (40, 5) lies
        // inside icon_blue and has to be pure blue.
        var atlas = common.LoadAsset<Texture>("atlas")!;
        Assert.Equal((64, 32), (atlas.Width, atlas.Height));
        Assert.Equal(new Color32(0, 0, 255, 255), atlas.GetPixel(40, 5));
        // The material must hold the very texture object that the bundle gave out above, not a
        // second copy of the same image.
        Assert.Same(atlas, common.LoadAsset<Material>("glow.mat.json")!.GetTexture("_MainTex"));
        Assert.Equal(2.5f, common.LoadAsset<Material>("glow.mat.json")!.GetFloat("_Strength"));

        var clip = login.LoadAsset<AudioClip>("click.wav")!;
        Assert.Equal((2, 8000, 800L), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(1, login.LoadAsset<AudioClip>("beep.mp3")!.Channels);

        // The template in one bundle uses a sprite of the other.
        var panel = login.LoadAsset<NodeTemplate>("panel.node.json")!.Instantiate();
        // Assert.Same matters here: a sprite decoded again for the login bundle would look equal
        // but fail.
        Assert.Same(sprites[1], panel.GetComponent<Linker>()!.Icon);

        // The scene bundle's scene opens by name while the bundle is open.
        var battle = Bundle.LoadFromFile(Path.Combine(sa, "battle"), 8);
        Assert.True(battle.IsSceneBundle);
        // A scene bundle lists no assets and gives null even for the scene's exact path, although
        // the relation file names that path. The scene is reached only through LoadScene.
        Assert.Empty(battle.GetAllAssetNames());
        Assert.Null(battle.LoadAsset("assets/scenes/battle.scene.json"));
        // No frame is running, so the load is carried out within the call and FindNode can look
        // for the new nodes at once.
        t.Engine.Scenes.LoadScene("battle");
        var arena = t.Engine.Scenes.FindNode("Arena")!;
        Assert.Equal("arena", arena.GetComponent<Linker>()!.Label);
        Assert.Same(login.LoadAsset("panel.node.json"), arena.GetComponent<Linker>()!.Template);

        // The player's own scene, resources and the asset copies they use.
        var scenes = new JsonSceneSource(Path.Combine(output, "Data"));
        Assert.Equal(new[] { "GameStart" }, scenes.SceneNames);
        // Replacing the source makes scene names resolve from the built Data folder, which holds
        // GameStart and not battle.
        t.Engine.Scenes.Source = scenes;
        t.Engine.Scenes.LoadScene("GameStart");
        var main = t.Engine.Scenes.FindNode("GameMain")!.GetComponent<Linker>()!;
        Assert.Equal(("main", "icon_red", "Logo"), (main.Label, main.Icon!.Name, main.Target!.Name));
        var actor = Resources.Load<NodeTemplate>("Actors/Actor2001")!;
        Assert.Equal(2001, actor.Root.GetComponent<Linker>()!.Count);
        Assert.Equal("hello common", actor.Root.GetComponent<Linker>()!.Config!.Text);
        // The file is searched as plain text, so the space after the colon is part of what must
        // match.
        Assert.Contains("\"UnpackMode\": \"Debug\"", File.ReadAllText(Path.Combine(output, "Data", "settings.json")));
    }

    /// <summary>
    /// Two builds of one content folder into different outputs must agree in every file, so nothing
    /// such as a time or the output path may get into the bytes. The second half rebuilds over the
    /// first output after one small change and uses file times to see which files were touched.
    /// </summary>
    [Fact]
    public void SameInputGivesSameBytesAndUnchangedBundlesAreNotRewritten()
    {
        using var t = new EngineFixture();
        string a = Path.Combine(t.Home, "a"), b = Path.Combine(t.Home, "b");
        var content = TestContent.CopyTo(Path.Combine(t.Home, "content"));
        Assert.True(TestContent.Build(content, a).Succeeded);
        Assert.True(TestContent.Build(content, b).Succeeded);
        var files = Snapshot(a);
        Assert.Equal(files, Snapshot(b));
        // Two empty snapshots would be equal too, so one known bundle has to be among the files.
        Assert.Contains("StreamingAssets/login", files.Keys);

        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Every file gets an old write time. A file that still has it after the rebuild was not
        // written again, which comparing contents could not show.
        foreach (var f in Directory.GetFiles(Path.Combine(a, "StreamingAssets"))) File.SetLastWriteTimeUtc(f, old);
        File.WriteAllText(Path.Combine(content, "assets/ui/login/config.json"), "{\"title\": \"Changed\"}");
        var again = TestContent.Build(content, a);
        // config.json belongs to login, so that bundle alone is written and the other three are
        // left. battle depends on login and still counts as unchanged, and the manifest's own
        // bundle is not part of the count.
        Assert.Equal((1, 3), (again.BundlesWritten, again.BundlesUnchanged));
        Assert.Equal(old, File.GetLastWriteTimeUtc(Path.Combine(a, "StreamingAssets", "common")));
        // The manifest file also keeps its time, since a changed text inside login alters neither
        // the bundle names nor their dependencies.
        Assert.Equal(old, File.GetLastWriteTimeUtc(Path.Combine(a, "StreamingAssets", "StreamingAssets")));
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(Path.Combine(a, "StreamingAssets", "login")));
        // A folder named like the output with ".building" added must not be left behind, whether
        // the build succeeds, as here, or fails, as in the next test.
        Assert.False(Directory.Exists(a + ".building"));
    }

    /// <summary>
    /// The three planted faults are of different kinds and in different files, so a build that
    /// stopped at the first would list fewer than three. The output of the good build before them
    /// must come through byte for byte.
    /// </summary>
    [Fact]
    public void ThreeFaultsAreAllReportedAndThePreviousOutputStays()
    {
        using var t = new EngineFixture();
        var content = TestContent.CopyTo(Path.Combine(t.Home, "content"));
        var output = Path.Combine(t.Home, "out");
        Assert.True(TestContent.Build(content, output).Succeeded);
        var before = Snapshot(output);

        // Where the file system tells case apart, this is a second file beside info.txt. Asset
        // paths are lower case, so both become 'assets/ui/common/info.txt' and collide.
        File.WriteAllText(Path.Combine(content, "assets/ui/common/Info.txt"), "same path, other case");
        File.WriteAllBytes(Path.Combine(content, "assets/ui/login/broken.png"), "\x89PNG not really"u8.ToArray());
        var panel = Path.Combine(content, "assets/ui/login/panel.node.json");
        // Only the reference changes. config.json itself stays in place, so the one fault here is
        // a path that leads to no file.
        File.WriteAllText(panel, File.ReadAllText(panel).Replace("assets/ui/login/config.json", "assets/ui/login/gone.json"));

        var result = TestContent.Build(content, output);
        Assert.False(result.Succeeded);
        Assert.Equal(3, result.Problems.Count);
        Assert.Contains(result.Problems, p => p.File == "assets/ui/common/info.txt" && p.Message.Contains("duplicate asset path 'assets/ui/common/info.txt'"));
        Assert.Contains(result.Problems, p => p.File == "assets/ui/login/broken.png" && p.Message.StartsWith("unreadable image"));
        // This compares the whole problem by value: file, node path, field and message. The two
        // checks before it match only part of the message.
        Assert.Contains(result.Problems, p => p == new ContentProblem("assets/ui/login/panel.node.json", "Panel", "Linker.Config",
            "missing referenced asset 'assets/ui/login/gone.json'"));
        Assert.Equal(before, Snapshot(output));
        Assert.False(Directory.Exists(output + ".building"));
    }

    // Each file gets one byte 0xFF inside a JSON string (a value or a property name), which the parser lets through.
    [Theory]
    [InlineData("null", "null")]
    [InlineData("[1]", "array")]
    [InlineData("\"x\"", "string")]
    public void ContentJsonThatIsNoObjectIsListed(string json, string kind)
    {
        // All three texts are valid JSON, so parsing succeeds and only the check on the root's
        // kind can catch them. For example, [1] must give "must be a JSON object, not array".
        using var t = new EngineFixture();
        var content = TestContent.CopyTo(Path.Combine(t.Home, "content"));
        File.WriteAllText(Path.Combine(content, "content.json"), json);
        var result = TestContent.Build(content, Path.Combine(t.Home, "out"));
        Assert.Contains(result.Problems, p => p.File == "content.json" && p.Message == $"must be a JSON object, not {kind}");
    }

    // Escaped halves of surrogate pairs parse as JSON and failed only when read: the build ended with an unhandled exception.
    [Theory]
    [InlineData("assets/ui/login/panel.node.json", "\"Panel\"", "\"Pa\\ud800nel\"")]
    [InlineData("assets/ui/login/panel.node.json", "\"fields\"", "\"fie\\udc00lds\"")]
    [InlineData("content.json", "\"PlumeTestContent\"", "\"Plume\\ud83dTestContent\"")]
    [InlineData("assets/ui/common/glow.mat.json", "\"shader\"", "\"sha\\udfffder\"")]
    public void HalfASurrogatePairInAJsonStringIsListed(string file, string find, string replace)
    {
        // The doubled backslash writes the escape itself into the file as six ASCII characters, so
        // the file stays valid UTF-8 and the lone half appears only when the string is unescaped.
        // The cases cover both halves, high (d800, d83d) and low (dc00, dfff), in values and in
        // property names.
        using var t = new EngineFixture();
        var content = TestContent.CopyTo(Path.Combine(t.Home, "content"));
        var output = Path.Combine(t.Home, "out");
        var path = Path.Combine(content, file);
        File.WriteAllText(path, File.ReadAllText(path).Replace(find, replace));

        var result = TestContent.Build(content, output);
        Assert.False(result.Succeeded);
        // The count is limited to the edited file, because a file that cannot be read may cause
        // problems in others that refer to it.
        var problem = Assert.Single(result.Problems, p => p.File == file);
        Assert.Matches(@"^a string at \$.* holds half of a UTF-16 surrogate pair$", problem.Message);
    }

    /// <summary>
    /// The byte FF never occurs in valid UTF-8. The cases put it into string values and property
    /// names, and each expects the message to name the exact position of that byte in the file.
    /// </summary>
    [Theory]
    [InlineData("assets/ui/login/panel.node.json", "\"Panel\"", "\"Pa\u00FFnel\"")]
    [InlineData("assets/ui/login/panel.node.json", "\"fields\"", "\"fie\u00FFlds\"")]
    [InlineData("content.json", "\"PlumeTestContent\"", "\"Plume\u00FFTestContent\"")]
    [InlineData("assets/ui/common/glow.mat.json", "\"shader\"", "\"sha\u00FFder\"")]
    [InlineData("assets/ui/common/atlas.png.sprites.json", "\"", "\"\u00FF")]
    public void InvalidUtf8InsideAJsonStringIsListedWithItsByteOffset(string file, string find, string replace)
    {
        using var t = new EngineFixture();
        var content = TestContent.CopyTo(Path.Combine(t.Home, "content"));
        var output = Path.Combine(t.Home, "out");
        Assert.True(TestContent.Build(content, output).Succeeded);
        var before = Snapshot(output);

        var path = Path.Combine(content, file);
        var bytes = File.ReadAllBytes(path);
        int at = IndexOf(bytes, Encoding.Latin1.GetBytes(find));
        // The edit is done on bytes, because writing the text as UTF-8 would turn U+00FF into two
        // valid bytes. Latin-1 gives one byte for each of these characters, so U+00FF becomes the
        // single byte FF and find.Length is also a length in bytes.
        File.WriteAllBytes(path, [.. bytes[..at], .. Encoding.Latin1.GetBytes(replace), .. bytes[(at + find.Length)..]]);
        int offset = at + replace.IndexOf('\u00FF');

        var result = TestContent.Build(content, output);
        Assert.False(result.Succeeded);
        // (a broken sprite sheet also leaves the sprites it names missing)
        var problem = Assert.Single(result.Problems, p => p.File == file);
        Assert.Equal($"invalid UTF-8 at byte offset {offset}", problem.Message);
        Assert.Equal(before, Snapshot(output));

        // Finds the first place where the bytes match; the condition still allows a match that
        // ends on the last byte. It throws when nothing matches, so a changed content file fails
        // with a clear message and not with an odd slice.
        static int IndexOf(byte[] hay, byte[] needle)
        {
            for (int i = 0; i + needle.Length <= hay.Length; i++)
                if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
            throw new InvalidOperationException("fixture text not found");
        }
    }

    /// <summary>
    /// login already depends on common, so any valid reference from common to login closes a
    /// circle. Two files are added to common: one with a reference of the wrong type and one with a
    /// correct reference.
    /// </summary>
    [Fact]
    public void ReferencesBackAndForthBetweenBundlesAreACycle()
    {
        using var t = new EngineFixture();
        var content = TestContent.CopyTo(Path.Combine(t.Home, "content"));
        File.WriteAllText(Path.Combine(content, "assets/ui/common/back.mat.json"),
            "{\"shader\": \"UI/Default\", \"textures\": {\"_MainTex\": {\"asset\": \"assets/ui/login/panel.node.json\"}}}");
        File.WriteAllText(Path.Combine(content, "assets/ui/common/back.node.json"),
            "{\"nodes\": [{\"name\": \"Back\", \"components\": [{\"type\": \"Linker\", \"fields\": {\"Config\": {\"asset\": \"assets/ui/login/config.json\"}}}]}]}");
        var result = TestContent.Build(content, Path.Combine(t.Home, "out"));
        // The wrongly typed reference in back.mat.json is reported for its type only. The cycle is
        // reported once and blamed on back.node.json, whose reference is valid.
        Assert.Equal(2, result.Problems.Count);
        Assert.Contains(result.Problems, p => p.File == "assets/ui/common/back.mat.json" && p.Message.Contains("is a NodeTemplate asset, not a Texture"));
        var cycle = Assert.Single(result.Problems, p => p.Message.StartsWith("dependency cycle"));
        Assert.Equal(("assets/ui/common/back.node.json", "Back", "Linker.Config"), (cycle.File, cycle.NodePath, cycle.Field));
        Assert.Contains("common -> login -> common", cycle.Message);
        // There was no earlier output, so a failed build must not create the folder.
        Assert.False(Directory.Exists(Path.Combine(t.Home, "out")));
    }

    [Fact]
    public void ReferencesAreCheckedAgainstTheContent()
    {
        using var t = new EngineFixture();
        var content = TestContent.CopyTo(Path.Combine(t.Home, "content"));
        // One node carries four bad references: an unknown sprite, a sprite name on a text field,
        // an asset of the wrong type, and an asset where a node belongs. Items[0] is valid, so
        // only Items[1] may be reported, which also shows that the index is part of the field's
        // name.
        File.WriteAllText(Path.Combine(content, "assets/ui/login/refs.node.json"), """
            {"nodes": [{"name": "R", "components": [{"type": "Linker", "fields": {
              "Icon": {"asset": "assets/ui/common/atlas.png", "sprite": "icon_green"},
              "Config": {"asset": "assets/ui/common/info.txt", "sprite": "x"},
              "Template": {"asset": "assets/ui/common/info.txt"},
              "Items": [{"node": "R"}, {"asset": "assets/ui/common/atlas.png"}]}}]}]}
            """);
        var result = TestContent.Build(content, Path.Combine(t.Home, "out"));
        var expected = new (string field, string message)[]
        {
            ("Linker.Icon", "atlas 'assets/ui/common/atlas.png' has no sprite 'icon_green'"),
            ("Linker.Config", "names sprite 'x' but the field holds a TextAsset"),
            ("Linker.Template", "'assets/ui/common/info.txt' is a Text asset, not a NodeTemplate"),
            ("Linker.Items[1]", "Node expected, found object"),
        };
        // Both sides are sorted by field name, so the order in which the build reports is left
        // open. Each field occurs once, which makes the sorted order definite.
        Assert.Equal(expected.OrderBy(e => e.field), result.Problems.Select(p => (p.Field!, p.Message)).OrderBy(e => e.Item1));
        Assert.All(result.Problems, p => Assert.Equal(("assets/ui/login/refs.node.json", "R"), (p.File, p.NodePath)));
    }

    // Links back up to the content folder (two of them made the walk endless and exponential): not walked, and the
    // build gives what it gives without them; a link to a file is the file.
    [Fact]
    public void LinksToFoldersAreNotWalkedAndLinksToFilesAreRead()
    {
        using var t = new EngineFixture();
        var content = TestContent.CopyTo(Path.Combine(t.Home, "content"));
        // The baseline is built before any link exists, so the second build can be measured
        // against it.
        var plain = TestContent.Build(content, Path.Combine(t.Home, "plain"));
        Assert.True(plain.Succeeded, string.Join("\n", plain.Problems));
        Directory.CreateSymbolicLink(Path.Combine(content, "assets/ui/loop"), content);
        Directory.CreateSymbolicLink(Path.Combine(content, "assets/scenes/loop"), content);
        File.CreateSymbolicLink(Path.Combine(content, "assets/ui/common/linked.txt"), Path.Combine(content, "assets/ui/common/info.txt"));

        var result = TestContent.Build(content, Path.Combine(t.Home, "linked"));
        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        // The linked text file adds one asset, and it lies in common's folder, so the number of
        // bundles stays the same. Walking either folder link would bring in further files and
        // break the count.
        Assert.Equal((plain.Bundles, plain.Assets + 1), (result.Bundles, result.Assets));
    }

    [Fact]
    public void AFolderThatIsNotABuildIsNotReplaced()
    {
        // The build replaces its output folder, so it has to refuse one with foreign files in it.
        // Both the refusal and the untouched file are checked.
        using var t = new EngineFixture();
        var output = Path.Combine(t.Home, "mine");
        Directory.CreateDirectory(output);
        File.WriteAllText(Path.Combine(output, "notes.txt"), "keep me");
        var result = TestContent.Build(TestContent.Folder, output);
        Assert.Contains("neither empty nor a previous build", Assert.Single(result.Problems).Message);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(output, "notes.txt")));
    }

    /// <summary>
    /// Maps each file's relative path to the SHA-256 of its content, sorted ordinally so that the
    /// order of the directory listing has no effect. Two snapshots are equal when the same files
    /// hold the same bytes; write times and empty folders are not seen. The folder must exist, or
    /// GetFiles throws.
    /// </summary>
    static SortedDictionary<string, string> Snapshot(string folder) => new(
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))),
        StringComparer.Ordinal);
}
