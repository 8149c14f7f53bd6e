// The demo's hot update against the real update server on 127.0.0.1: the version check at start, the download with
// a dropped connection and its resume, the install into the persistent folder, the rebuilt catalogue and the game
// run from the new Lua and bundles; and packages that must be refused while the shipped version keeps running.
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Plume.Cli.Tests.Drawing;
using Plume.DemoServer;
using Plume.Engine;

namespace Plume.Cli.Tests.Demo;

public class HotUpdateTests
{
    const string OldTitle = "欢迎来到 Plume 演示 · Welcome to the Plume demo";
    const string NewTitle = "Plume 演示 2.0 · The Plume demo, hot-updated";
    const string Package = "update-2.pak";

    /// <summary>The demo built with its update URL kept, and the update of samples/demo-update built against it.</summary>
    internal static (string Game, string Updates) Builds => s_builds.Value;
    static readonly Lazy<(string Game, string Updates)> s_builds = new(() =>
    {
        string root = Path.Combine(Path.GetTempPath(), "plume-hot-" + Guid.NewGuid().ToString("N"));
        string game = Path.Combine(root, "game");
        var result = ContentBuilder.Build(new ContentBuildOptions { ContentFolder = DemoGame.ContentFolder, OutputFolder = game, RuntimeScriptsFolder = DemoGame.RuntimeScripts });
        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        string updates = Path.Combine(root, "updates");
        UpdatePackageBuild.Build(DemoGame.ContentFolder, Path.Combine(AppContext.BaseDirectory, "demo-update-content"), game, updates, DemoGame.RuntimeScripts);
        return (game, updates);
    });

    /// <summary>A copy of the built update files to serve, changed by the case.</summary>
    static string ServedCopy(Action<string>? change = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "plume-hot-served-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(s_builds.Value.Updates)) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        change?.Invoke(folder);
        return folder;
    }

    /// <summary>The update server on a free port, running in the background until disposed.</summary>
    static BackgroundDemoServer Serve(string folder, out UpdateServer server)
    {
        UpdateServer? started = null;
        var running = BackgroundDemoServer.TryStartUpdates(0, folder, _ => { }, s => started = s)!;
        server = started!;
        return running;
    }

    /// <summary>The demo pointed at the server, past the consent screen; run until its first screen shows unless asked not to.</summary>
    static DemoGame LaunchedAgainst(UpdateServer server, bool toFirstScreen = true)
    {
        var game = new DemoGame(s_builds.Value.Game);
        DemoGame.SetUpdateUrl(game.Game, server.BaseUrl);
        game.SkipConsent();
        if (toFirstScreen) RunToFirstScreen(game);
        else game.Launch();
        return game;
    }

    static void RunToFirstScreen(DemoGame game)
    {
        game.Launch();
        game.RunUntil(() => Node.FindByName("FirstScreen") != null, "the first screen", 30);
    }

    static string TextOf(string path) => Node.FindByName(path)!.GetComponent<Text>()!.text;

    /// <summary>The middle pixel of the first screen's icon: the shipped plume is white there, the update's star dark orange.</summary>
    static Color32 IconMiddle(DemoGame game)
    {
        var sprite = game.Find("FirstScreen/BrandIcon").GetComponent<Image>()!.Sprite!;
        return sprite.Texture.GetPixel(48, 50);
    }

    [Fact]
    public void An_update_is_downloaded_with_a_resume_installed_and_run_from_then_on()
    {
        using var running = Serve(ServedCopy(), out var server);
        long size = new FileInfo(Path.Combine(s_builds.Value.Updates, Package)).Length;
        const long droppedAt = 12_000;
        Assert.True(size > droppedAt);
        server.DropNextTransfer(Package, droppedAt);
        // Slow enough for the bar to be caught part-way: about two seconds for the package.
        server.BytesPerSecond = (int)(size / 2);
        using var game = LaunchedAgainst(server, toFirstScreen: false);

        // The panel's bar follows the bytes; the cut shows as a resume.
        float Share() => ((RectTransform)game.Find("UpdatePanel/Bar/Fill").Transform).AnchorMax.X;
        game.RunUntil(() => Node.FindByName("UpdatePanel/Bar/Fill") != null && Share() > 0, "the progress bar moving");
        Assert.InRange(Share(), 0.01f, 0.99f);
        Assert.Matches(@"^\d+\.\d KB / \d+\.\d KB  \(\d+%\)$", TextOf("UpdatePanel/Amount/Label"));
        Assert.StartsWith("下载更新 Downloading version 2", TextOf("UpdatePanel/Status/Label"));
        game.RunUntil(() => Node.FindByName("UpdatePanel") == null || TextOf("UpdatePanel/Status/Label").Contains("resuming"), "the resume shown");
        Assert.Contains("Connection dropped, resuming (attempt 2 of 6)", TextOf("UpdatePanel/Status/Label"));
        game.RunUntil(() => Node.FindByName("FirstScreen") != null, "the first screen", 30);
        Assert.Equal(NewTitle, TextOf("FirstScreen/Title"));
        Assert.Equal(new Color32(200, 90, 20, 255), IconMiddle(game));
        // The rest of the game came up on the new bundles: its menu and the chat panel are there.
        game.Find("FirstScreen/ScreenMenu");
        game.Find("FirstScreen/Chat/State");

        // The first transfer was cut and the second asked for the rest only.
        var asked = server.Requests.Where(r => r.Contains(Package)).ToList();
        Assert.Contains($"GET /res/{Package} bytes=0-", asked);
        Assert.Contains($"GET /res/{Package} bytes={droppedAt}-", asked);
        Assert.Contains(game.Logged, l => l.StartsWith("HotUpdate: attempt 1:"));
        Assert.Contains("HotUpdate: installed version 2 (brand, lua)", game.Logged);

        Assert.Equal("2", File.ReadAllText(Path.Combine(game.Persistent, "ResVersion.txt")));
        Assert.Equal("brand\nlua", File.ReadAllText(Path.Combine(game.Persistent, "UpdateFiles.txt")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(BuiltUpdate(), "lua")), File.ReadAllBytes(Path.Combine(game.Persistent, "lua")));
        Assert.False(File.Exists(Path.Combine(game.Persistent, "UpdateDownload", Package)));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(game.Persistent, "UpdateStaging")));

        // The next launch starts on the update at once and downloads nothing more.
        int packageRequests = asked.Count;
        RunToFirstScreen(game);
        Assert.Equal(NewTitle, TextOf("FirstScreen/Title"));
        Assert.Equal(new Color32(200, 90, 20, 255), IconMiddle(game));
        Assert.Contains("HotUpdate: version 2 is current", game.Logged);
        Assert.Equal(packageRequests, server.Requests.Count(r => r.Contains(Package)));
    }

    [Fact]
    public void A_download_cut_by_quitting_the_game_resumes_on_the_next_launch()
    {
        using var running = Serve(ServedCopy(), out var server);
        long size = new FileInfo(Path.Combine(s_builds.Value.Updates, Package)).Length;
        server.BytesPerSecond = (int)(size / 3);
        using var game = LaunchedAgainst(server, toFirstScreen: false);
        string partial = Path.Combine(game.Persistent, "UpdateDownload", Package);
        game.RunUntil(() => File.Exists(partial) && new FileInfo(partial).Length > size / 4, "a part of the package on disk");
        game.Quit();
        long kept = new FileInfo(partial).Length;
        Assert.InRange(kept, 1, size - 1);

        server.BytesPerSecond = 0;
        RunToFirstScreen(game);
        Assert.Equal(NewTitle, TextOf("FirstScreen/Title"));
        // The second launch asked only for what the first left out (the stopped transfer may still have written the
        // chunk it held when the game quit).
        var ranges = server.Requests.Where(r => r.StartsWith($"GET /res/{Package}")).ToList();
        Assert.Equal(2, ranges.Count);
        Assert.Equal($"GET /res/{Package} bytes=0-", ranges[0]);
        long resumedAt = long.Parse(ranges[1].Split("bytes=")[1].TrimEnd('-'));
        Assert.InRange(resumedAt, kept, size - 1);
    }

    /// <summary>The files the package carries, unpacked by the game's own routine into a folder of their own.</summary>
    static string BuiltUpdate()
    {
        string folder = Path.Combine(Path.GetTempPath(), "plume-hot-unpacked-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Plume.Host.CLuaFunction.UnpackUpdateFile(Path.Combine(s_builds.Value.Updates, Package), folder);
        return folder;
    }

    /// <summary>Announces the package file as it is now (size and hash), as a server whose own build went wrong would.</summary>
    static void Announce(string folder)
    {
        byte[] package = File.ReadAllBytes(Path.Combine(folder, Package));
        var version = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, UpdatePackageBuild.VersionFile)))!;
        version["size"] = package.Length;
        version["sha256"] = Convert.ToHexStringLower(SHA256.HashData(package));
        File.WriteAllText(Path.Combine(folder, UpdatePackageBuild.VersionFile), version.ToJsonString());
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "corrupted", "is corrupted: its SHA-256 is not the one the version file gives" },
        { "truncated", "is truncated: " },
        { "bad record", "record 3 at offset" },
        { "bad version file", "version.json is not a JSON object" },
        { "bad hash field", "version.json: \"sha256\" must be 64 hex digits" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_package_or_version_file_is_refused_on_screen_and_the_shipped_version_keeps_running(string fault, string shown)
    {
        string served = ServedCopy(folder =>
        {
            string package = Path.Combine(folder, Package), version = Path.Combine(folder, UpdatePackageBuild.VersionFile);
            byte[] bytes = File.ReadAllBytes(package);
            switch (fault)
            {
                case "corrupted":
                    bytes[bytes.Length / 2] ^= 0x5a;
                    File.WriteAllBytes(package, bytes);
                    break;
                case "truncated":
                    File.WriteAllBytes(package, bytes[..(bytes.Length / 2)]);
                    break;
                case "bad record":
                    // Two good records, then one whose name length is not hexadecimal: nothing may be installed.
                    File.WriteAllBytes(package, [.. bytes, .. Encoding.ASCII.GetBytes("zzbroken")]);
                    Announce(folder);
                    break;
                case "bad version file":
                    File.WriteAllText(version, "<html>not found</html>");
                    break;
                case "bad hash field":
                    File.WriteAllText(version, File.ReadAllText(version).Replace("\"sha256\":\"", "\"sha256\":\"x"));
                    break;
            }
        });
        using var running = Serve(served, out var server);
        using var game = LaunchedAgainst(server);
        Assert.Equal(OldTitle, TextOf("FirstScreen/Title"));
        Assert.NotEqual(new Color32(200, 90, 20, 255), IconMiddle(game));
        string banner = TextOf("UpdateRefused/Strip/Label");
        Assert.Contains("Update refused", banner);
        Assert.Contains(shown, banner);

        // Nothing of the package reached the persistent folder, and a refused download is not kept for a resume.
        Assert.False(File.Exists(Path.Combine(game.Persistent, "ResVersion.txt")));
        Assert.False(File.Exists(Path.Combine(game.Persistent, "lua")));
        Assert.False(File.Exists(Path.Combine(game.Persistent, "brand")));
        Assert.False(File.Exists(Path.Combine(game.Persistent, "UpdateDownload", Package)));

        // The game beneath runs on: its counter moves and a click closes the banner.
        string counted = TextOf("FirstScreen/Showcase/Counter");
        game.Click("UpdateRefused/Strip");
        game.Frames(2);
        Assert.Null(Node.FindByName("UpdateRefused"));
        Assert.NotEqual(counted, TextOf("FirstScreen/Showcase/Counter"));
    }

    [Fact]
    public void Without_an_update_server_the_shipped_version_starts()
    {
        using var game = new DemoGame(s_builds.Value.Game);
        // A port nothing listens on: the check fails at once and the game starts without a banner.
        DemoGame.SetUpdateUrl(game.Game, "http://127.0.0.1:1/res/");
        game.SkipConsent();
        RunToFirstScreen(game);
        Assert.Equal(OldTitle, TextOf("FirstScreen/Title"));
        Assert.Null(Node.FindByName("UpdateRefused"));
        Assert.Null(Node.FindByName("UpdatePanel"));
        Assert.Contains(game.Logged, l => l.StartsWith("HotUpdate: no version file") && l.EndsWith("starting version 1"));
    }

    [Fact]
    public void The_scripts_package_hash_agrees_with_sha256_at_every_padding_length()
    {
        using var game = new DemoGame(s_builds.Value.Game);
        DemoGame.SetUpdateUrl(game.Game, "");
        game.SkipConsent();
        RunToFirstScreen(game);
        int[] lengths = [0, 1, 55, 56, 63, 64, 65, 119, 120, 1000, 100_000];
        var lua = Plume.Host.LuaManager.GetInstance().GetLuaState();
        string hashes = (string)lua.DoString($$"""
            local out = {}
            for _, n in ipairs({ {{string.Join(", ", lengths)}} }) do
              local t = {}
              for i = 1, n do t[i] = string.char((i * 7) % 256) end
              out[#out + 1] = Sha256.hex(table.concat(t))
            end
            return table.concat(out, ",")
            """)[0]!;
        var expected = lengths.Select(n => Convert.ToHexStringLower(SHA256.HashData(Enumerable.Range(1, n).Select(i => (byte)(i * 7 % 256)).ToArray())));
        Assert.Equal(string.Join(",", expected), hashes);
    }

    [Fact]
    public void In_a_window_the_updated_title_and_icon_are_drawn()
    {
        using var running = Serve(ServedCopy(), out var server);
        using var game = new DemoGame(s_builds.Value.Game);
        DemoGame.SetUpdateUrl(game.Game, server.BaseUrl);
        string frame = DrawnFrameTests.Screenshot(game.Game, 240, home =>
        {
            Directory.CreateDirectory(Path.Combine(home, "plume", "PlumeDemo"));
            File.WriteAllText(Path.Combine(home, "plume", "PlumeDemo", "prefs.json"), "{ \"Clear1\": { \"string\": \"1\" }, \"IsConfirm\": { \"int\": 1 } }");
        });
        var rgba = ImageCodec.Decode(File.ReadAllBytes(frame), out int width, out _);
        Color32 At(int x, int y) => new(rgba[(y * width + x) * 4], rgba[(y * width + x) * 4 + 1], rgba[(y * width + x) * 4 + 2], 255);
        // The star's middle (the icon is 64 px square at 40, 18 from the top-left).
        var middle = At(72, 51);
        Assert.True(Math.Abs(middle.r - 200) < 12 && Math.Abs(middle.g - 90) < 12 && Math.Abs(middle.b - 20) < 12, $"the icon's middle is {middle}, not the update's star");
        // The title line is another text than the shipped first screen's (its reference picture).
        var shipped = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "drawing-references", "demo-first-screen.png")), out _, out _);
        int differing = 0;
        for (int y = 25; y < 75; y++)
            for (int x = 180; x < 1100; x++)
                if (Math.Abs(shipped[(y * width + x) * 4] - rgba[(y * width + x) * 4]) > 64) differing++;
        Assert.True(differing > 1000, $"only {differing} pixels of the title line differ from the shipped title");
        Assert.Contains(server.Requests, r => r == $"GET /res/{Package} bytes=0-");
    }
}
