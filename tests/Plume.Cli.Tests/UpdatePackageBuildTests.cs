// `plume demo --update`'s build: the update content laid over the demo, and only what changed in the bundles packed,
// announced by a version file whose size and hash match; content an update cannot carry is refused by name.
using System.Security.Cryptography;
using System.Text.Json;
using Plume.Cli.Tests.Demo;

namespace Plume.Cli.Tests;

public class UpdatePackageBuildTests
{
    static string Overlay => Path.Combine(AppContext.BaseDirectory, "demo-update-content");

    [Fact]
    public void The_package_holds_the_changed_bundles_and_the_version_file_announces_it_exactly()
    {
        // Both folders come from the builds HotUpdateTests holds: the game the update is compared
        // with, and an update package made earlier to compare this second build with.
        var (game, updates) = HotUpdateTests.Builds;
        string again = Path.Combine(Path.GetTempPath(), "plume-update-again-" + Guid.NewGuid().ToString("N"));
        var result = UpdatePackageBuild.Build(DemoGame.ContentFolder, Overlay, game, again, DemoGame.RuntimeScripts);
        Assert.Equal(["brand", "lua"], result.Files);
        // The same input gives the same bytes.
        Assert.Equal(File.ReadAllBytes(Path.Combine(updates, "update-2.pak")), File.ReadAllBytes(result.Package));

        // The announced size and hash are checked against the bytes on disk, not against values
        // the build reports about itself.
        byte[] package = File.ReadAllBytes(result.Package);
        using var version = JsonDocument.Parse(File.ReadAllBytes(result.VersionFile));
        var v = version.RootElement;
        Assert.Equal(2, v.GetProperty("resVersion").GetInt32());
        Assert.Equal("update-2.pak", v.GetProperty("package").GetString());
        Assert.Equal(package.Length, v.GetProperty("size").GetInt64());
        // The hash covers the whole package and is compared as text, so it has to be written in
        // lower-case hex.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(package)), v.GetProperty("sha256").GetString());

        // The records are the game's own format: the unpacking routine gives back the changed bundles, and the
        // manifest and relation file, which did not change, stay out.
        string unpacked = Path.Combine(again, "unpacked");
        Directory.CreateDirectory(unpacked);
        Plume.Host.CLuaFunction.UnpackUpdateFile(result.Package, unpacked);
        // GetFiles promises no order, so the names are sorted by ordinal before they are compared.
        Assert.Equal(["brand", "lua"], Directory.GetFiles(unpacked).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The unpacked lua bundle must differ from the one the game shipped with; otherwise the
        // package would carry a file that had not changed.
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(game, "StreamingAssets", "lua")), File.ReadAllBytes(Path.Combine(unpacked, "lua")));
    }

    /// <summary>
    /// Each row holds the name of a fault and a part of the message it must cause. The names have
    /// to match the case labels in the test below: its switch has no default, so a misspelt one
    /// would leave only the valid update.json and act as "nothing changed".
    /// </summary>
    public static TheoryData<string, string> BadOverlays => new()
    {
        { "no update.json", "update.json: missing" },
        { "version 1", "\"resVersion\" must be a whole number of 2 or more" },
        { "a changed scene", "changes Data/Scenes/GameStart.scene.json: scenes, resources and settings are built into the player" },
        { "nothing changed", "changes nothing in the game's bundles" },
        { "a bad bundle name", "does not build" },
        { "a Lua syntax error", "the update's Lua does not compile:\nlua/Game/Branding.lua:1:" },
    };

    [Theory]
    [MemberData(nameof(BadOverlays))]
    public void An_overlay_an_update_cannot_carry_is_refused_by_name_and_writes_nothing(string fault, string message)
    {
        string root = Path.Combine(Path.GetTempPath(), "plume-update-bad-" + Guid.NewGuid().ToString("N"));
        string overlay = Path.Combine(root, "overlay");
        Directory.CreateDirectory(overlay);
        // Writes a text file below the overlay, making its folders on the way. An existing file is
        // overwritten, which lets a case replace the update.json written first.
        void Write(string rel, string text)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(overlay, rel))!);
            File.WriteAllText(Path.Combine(overlay, rel), text);
        }
        // Every case starts from a valid version file, so that the only thing wrong is the fault
        // the case adds.
        Write("update.json", "{ \"resVersion\": 3 }");
        switch (fault)
        {
            // The Lua file gives this overlay real content, so the missing version file is the
            // only reason to refuse it.
            case "no update.json": File.Delete(Path.Combine(overlay, "update.json")); Write("lua/Game/Branding.lua", "Branding = {}"); break;
            case "version 1": Write("update.json", "{ \"resVersion\": 1 }"); break;
            case "a changed scene":
                // Starts from the demo's own scene and alters one number. Replace returns the text
                // unchanged when it finds no match, so this case depends on the scene holding
                // exactly "androidBuild": 1; the next edit of content.json relies on its text in
                // the same way.
                Write("scenes/GameStart.scene.json", File.ReadAllText(Path.Combine(DemoGame.ContentFolder, "scenes", "GameStart.scene.json")).Replace("\"androidBuild\": 1", "\"androidBuild\": 2"));
                break;
            case "nothing changed": break;
            case "a Lua syntax error": Write("lua/Game/Branding.lua", "Branding = {"); break;
            case "a bad bundle name":
                Write("content.json", File.ReadAllText(Path.Combine(DemoGame.ContentFolder, "content.json")).Replace("\"ui/brand\": \"brand\"", "\"ui/brand\": \"Brand!\""));
                break;
        }
        // The folder is not made here, so its absence at the end shows that a refused build left
        // nothing behind.
        string output = Path.Combine(root, "out");
        var error = Assert.ThrowsAny<Exception>(() => UpdatePackageBuild.Build(DemoGame.ContentFolder, overlay, HotUpdateTests.Builds.Game, output, DemoGame.RuntimeScripts));
        // ThrowsAny accepts every exception type, so this narrows it to the two expected kinds,
        // subclasses included, and shows the whole error if it is another.
        Assert.True(error is IOException or InvalidDataException, error.ToString());
        Assert.Contains(message, error.Message);
        Assert.False(Directory.Exists(output));
    }

    /// <summary>
    /// The first row asks for a cut without --update, the second has --update but a cut that is no
    /// number. The rows differ in length, which the params array takes up.
    /// </summary>
    [Theory]
    [InlineData("--update-drop", "100")]
    [InlineData("--update", "--update-drop", "x")]
    public void The_demo_verb_cuts_a_transfer_only_of_an_update_it_serves(params string[] args)
    {
        Assert.Throws<UsageException>(() => VerbTable.Find("demo")!.Run(args));
    }
}
