// The demo published with `plume publish` (the player compiled ahead of time) runs with the .NET install hidden from
// it: headless, printing what the JIT build prints; in a window, its first two screens drawn as the references; Lua test
// files through its --lua; and a scene that names a component only a scene names. Compiling the player takes a minute
// or two, so these run when PLUME_PUBLISH_TESTS=1 (.ci/run sets it) and pass at once otherwise.
using System.Diagnostics;
using Plume.Cli.Tests.Demo;
using Plume.Cli.Tests.Drawing;
using Xunit.Abstractions;

namespace Plume.Cli.Tests.Publish;

public class PublishedPlayerTests(ITestOutputHelper output)
{
    const string Switch = "PLUME_PUBLISH_TESTS";
    const string DotnetInstall = "/usr/share/dotnet";
    static bool Wanted => Environment.GetEnvironmentVariable(Switch) == "1";

    static readonly Lazy<string> s_published = new(() =>
    {
        string folder = Path.Combine(Path.GetTempPath(), "plume-published-" + Guid.NewGuid().ToString("N"), "PlumeDemo");
        var lines = new List<string>();
        int code = Captured.Run(() => GamePublisher.Publish(DemoGame.Built, folder, lines.Add), out _, out string errors);
        Assert.True(code == 0, $"plume publish exited with {code}:\n{errors}");
        Assert.StartsWith("published PlumeDemo to ", lines[^1]);
        return folder;
    });

    bool Skip()
    {
        if (Wanted) return false;
        output.WriteLine($"not run: set {Switch}=1 to compile the player and check it (.ci/run does)");
        return true;
    }

    /// <summary>
    /// Runs a program of the published folder in a mount namespace of its own, with an empty folder mounted over the
    /// .NET install (the namespace first checks that it is empty there); the app home is its own.
    /// </summary>
    static (int Code, string Out, string Err) RunWithoutDotnet(string exe, string home, params string[] args) =>
        Run("unshare", home, ["-m", "--propagation", "private", "sh", "-c",
            $"mount -t tmpfs none {DotnetInstall} && [ -z \"$(ls -A {DotnetInstall})\" ] && exec \"$0\" \"$@\"", exe, .. args]);

    static (int Code, string Out, string Err) Run(string program, string home, string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = home;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), $"{program} {string.Join(" ", args)} did not end within two minutes");
        return (p.ExitCode, stdout, err.Result);
    }

    static string NewHome()
    {
        string home = Path.Combine(Path.GetTempPath(), "plume-published-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        return home;
    }

    static string Program => Path.Combine(s_published.Value, "PlumeDemo");

    [Fact]
    public void The_folder_runs_headless_without_dotnet_and_prints_what_the_jit_build_prints()
    {
        if (Skip()) return;
        foreach (var f in new[] { "PlumeDemo", GamePublisher.ReadmeFile, "libraylib.so", "libluajit-5.1.so.2", "cjson.so", "libplumeshim.so", "Data/scenes.json" })
            Assert.True(File.Exists(Path.Combine(s_published.Value, f)), $"the published folder lacks {f}");
        Assert.Contains(GamePublisher.DebianLine, File.ReadAllText(Path.Combine(s_published.Value, GamePublisher.ReadmeFile)));

        string[] run = ["--headless", "--frames", "300", "--dt", "0.0166667"];
        var published = RunWithoutDotnet(Program, NewHome(), run);
        Assert.True(published.Code == 0, $"exit {published.Code}:\n{published.Out}\n{published.Err}");

        // The JIT build as its own process too (`plume run`), so no other test's console or log settings reach it.
        var jit = Run("dotnet", NewHome(), [Path.Combine(AppContext.BaseDirectory, "plume.dll"), "run", DemoGame.Built, .. run]);
        Assert.True(jit.Code == 0, $"plume run exit {jit.Code}:\n{jit.Out}\n{jit.Err}");
        Assert.Equal(Lines(jit.Out), Lines(published.Out));
        Assert.Contains("frames=300 time=5", published.Out);
    }

    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void Its_window_draws_the_demos_consent_and_first_screen_as_their_references()
    {
        if (Skip()) return;
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window runs need a display (./plume test starts Xvfb)");
        string consent = Screenshot(NewHome());
        FrameComparison.Compare("published-consent", DrawnFrameTests.Reference("demo-consent"), consent).AssertSame(consent);

        string home = NewHome();
        Directory.CreateDirectory(Path.Combine(home, "plume", "PlumeDemo"));
        File.WriteAllText(Path.Combine(home, "plume", "PlumeDemo", "prefs.json"), DrawnFrameTests.ConsentGiven);
        string first = Screenshot(home);
        FrameComparison.Compare("published-first-screen", DrawnFrameTests.Reference("demo-first-screen"), first,
            DrawnFrameTests.Spinner, DrawnFrameTests.Counter, DrawnFrameTests.ChatState).AssertSame(first);
    }

    static string Screenshot(string home)
    {
        string file = Path.Combine(home, "frame.png");
        var r = RunWithoutDotnet(Program, home, "--frames", "60", "--dt", "0.0166667", "--screenshot", file);
        Assert.True(r.Code == 0 && File.Exists(file), $"exit {r.Code}:\n{r.Out}\n{r.Err}");
        return file;
    }

    public static TheoryData<string> LuaFiles => new()
    {
        "Plume.Lua.Tests/lua/callbacks.lua",   // C# delegates calling script functions with int, string and object arguments
        "Plume.Lua.Tests/lua/call_errors.lua",
        "Plume.Lua.Tests/lua/engine_tweens.lua",
        "Plume.Lua.Tests/lua/engine_ui.lua",
        "Plume.Lua.Tests/lua/engine_audio.lua",
        "Plume.Lua.Tests/lua/engine_world.lua",   // the built-in character read by the glTF package, its clips' extras (loop, events) among it
        "Plume.Host.Tests/lua/notify.lua",
        "Plume.Host.Tests/lua/shapes_and_ui_utils.lua",
    };

    [Theory]
    [MemberData(nameof(LuaFiles))]
    public void A_lua_test_file_passes_through_the_published_player(string file)
    {
        if (Skip()) return;
        string tests = RepoFile.Path("tests");
        var r = RunWithoutDotnet(Program, NewHome(), "--lua", Path.Combine(tests, "LuaSupport", "cli", "run.lua"), Path.Combine(tests, file));
        Assert.True(r.Code == 0, $"exit {r.Code}:\n{r.Out}\n{r.Err}");
        Assert.Contains($"{Path.GetFileName(file)}: ", r.Out);
        Assert.Contains(" tests passed, 0 failed", r.Out);
    }

    [Fact]
    public void A_scene_naming_a_component_that_only_scenes_name_loads()
    {
        if (Skip()) return;
        // ClipEvents is named by no code outside its own file; Text's Color is a stored property set only here.
        string root = Path.Combine(Path.GetTempPath(), "plume-scene-only-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "content.json"), """{ "productName": "SceneOnly", "packageVersion": "1.0.0" }""");
        File.WriteAllText(Path.Combine(content, "scenes", "GameStart.scene.json"), """
            { "nodes": [ { "name": "Canvas", "rect": {}, "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Clip", "rect": { "sizeDelta": [400, 60] }, "components": [
                  { "type": "ClipEvents", "fields": { "Length": 0.25, "Loop": true, "PlayOnStart": true } },
                  { "type": "Text", "fields": { "text": "only a scene names me", "Color": [1, 0.5, 0, 1] } } ] } ] } ] }
            """);
        string game = Path.Combine(root, "game");
        var built = Plume.Engine.ContentBuilder.Build(new() { ContentFolder = content, OutputFolder = game, RuntimeScriptsFolder = DemoGame.RuntimeScripts });
        Assert.True(built.Succeeded, string.Join("\n", built.Problems));
        // The same player in a folder of this game: what publish writes, without compiling the player again.
        string folder = Path.Combine(root, "published");
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(s_published.Value)) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        DemoGame.CopyFolder(game, folder);
        var r = RunWithoutDotnet(Path.Combine(folder, "PlumeDemo"), NewHome(), "--headless", "--frames", "30", "--strict");
        Assert.True(r.Code == 0, $"exit {r.Code}:\n{r.Out}\n{r.Err}");
        Assert.Contains("scene loaded: GameStart", r.Out);
        Assert.DoesNotContain("error", r.Err, StringComparison.OrdinalIgnoreCase);
    }
}
