// `plume run` and script errors: a game carries on and counts them, --strict stops at the first; a start scene that
// starts no script says so. The runs are processes of their own, as a game is (the script host is one per process).
using Plume.Engine;

namespace Plume.Cli.Tests;

public class RunVerbErrorTests
{
    [Fact]
    public void ScriptErrorsAreCountedAtExitAndStrictStopsAtTheFirst()
    {
        string firstGame = RepoPaths.Find("samples/first-game") ?? throw new InvalidOperationException("no samples/first-game above the tests");
        string contentSample = Path.Combine(Path.GetDirectoryName(firstGame)!, "content");
        string scratch = Path.Combine(Path.GetTempPath(), "plume-run-errors-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(scratch, "content");
        string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Directory.CreateDirectory(scratch);
            CopyTree(firstGame, content);
            File.WriteAllText(Path.Combine(content, "lua", "Update", "LuaGame.lua"),
                "LuaGame = {}\nlocal beats = 0\nfunction LuaGame.Start()\n" +
                "  UpdateBeat:Add(function() beats = beats + 1 if beats <= 2 then error('beat ' .. beats) end Application.Quit() end)\n" +
                "end\nfunction LuaGame.Destroy() end\n");
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(scratch, "data"));
            string game = Path.Combine(scratch, "game"), bare = Path.Combine(scratch, "bare");
            Assert.Equal(0, Captured.Verb("build", new[] { content, "-o", game }, out _, out _));
            Assert.Equal(0, Captured.Verb("build", new[] { contentSample, "-o", bare }, out _, out _));

            var cases = new (string[] Args, int Exit, string Out, string Err)[]
            {
                // The scripts start once the asset catalogue is read on a worker, so the runs have no frame limit: the
                // game quits after its two errors, or --strict ends it at the first.
                (new[] { game, "--headless" }, 0, "frames=", "2 script errors logged (in "),
                (new[] { game, "--headless", "--strict" }, 1, "", "1 script error logged (in "),
                (new[] { bare, "--headless", "--frames", "10" }, 0, "frames=10", ""),
            };
            foreach (var (args, exit, outText, errText) in cases)
            {
                int code = Plume(scratch, args, out string o, out string e);
                Assert.True(code == exit, $"{string.Join(' ', args)}: exit {code}\n{o}\n{e}");
                Assert.Contains(outText, o);
                Assert.Contains(errText, e);
                if (args.Contains("--strict")) Assert.Contains("stopped at the first script error (--strict)", e);
            }
            // The demo starts on its consent screen, whose button leads on to the scripts.
            foreach (var (target, none) in new[] { (bare, true), (game, false), (Demo.DemoGame.Built, false) })
            {
                Plume(scratch, new[] { target, "--headless", "--frames", "3" }, out string o, out string e);
                Assert.True(none == (o + e).Contains("starts no script"), $"{target}:\n{o}\n{e}");
                if (none) Assert.Contains("the start scene 'GameStart' starts no script", o + e);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
            Directory.Delete(scratch, true);
        }
    }

    /// <summary>Runs `plume run ARGS` in a child process with its own data home.</summary>
    static int Plume(string scratch, string[] args, out string output, out string errors)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "plume.dll"));
        start.ArgumentList.Add("run");
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(scratch, "data");
        using var p = System.Diagnostics.Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var read = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1))) p.Kill(true);
        output = read.Result;
        errors = err.Result;
        return p.HasExited ? p.ExitCode : -1;
    }

    static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
