// `plume build CONTENT -o DIR` then `plume run DIR`: progress and closing lines, exit codes, a built game that runs.
using Plume.Engine;

namespace Plume.Cli.Tests;

/// <summary>
/// One test goes through the whole cycle in order, because each stage uses the folder the one
/// before left: build, run, run with sound, break the content, build again.
/// </summary>
public class BuildVerbTests
{
    /// <summary>
    /// The console writers are process-wide, so they are put back in the finally even when the verb
    /// throws.
    /// </summary>
    static (int code, string output, string errors) Run(string verb, params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Console.SetOut(stdout);
        Console.SetError(stderr);
        // Tuple elements are evaluated left to right, so the writers are read only after the verb
        // has returned.
        try { return (VerbTable.Find(verb)!.Run(args), stdout.ToString(), stderr.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    [Fact]
    public void ABuiltFolderRunsAndABrokenBuildListsItsProblems()
    {
        var root = Directory.CreateTempSubdirectory("plume-build-verb-").FullName;
        var oldData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Keeps the data home of the runs inside the temporary folder, which is deleted at the
        // end. It must be set before the first verb runs.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(root, "xdg"));
        Log.ConsoleEnabled = false;
        try
        {
            // The repository's sample content folder, copied so the test can break it.
            var sample = Path.Combine(AppContext.BaseDirectory, "sample-content");
            var content = Path.Combine(root, "content");
            foreach (var f in Directory.GetFiles(sample, "*", SearchOption.AllDirectories))
            {
                var dest = Path.Combine(content, Path.GetRelativePath(sample, f));
                Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
                File.Copy(f, dest);
            }
            Directory.CreateDirectory(Path.Combine(root, "runeko"));
            File.WriteAllText(Path.Combine(root, "runeko/runeko.lua"), "return 1");
            var output = Path.Combine(root, "game");

            // The output is passed with a trailing slash, while the checks below look for the
            // files under the path without one.
            var (code, stdout, stderr) = Run("build", content, "-o", output + "/", "--runtime-scripts", Path.Combine(root, "runeko"));
            Assert.True(code == 0, stderr);
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The slice takes the second to fourth lines, leaving the first unchecked.
            Assert.Equal(new[] { "[1/3] bundle lua (2 assets)", "[2/3] bundle ui (3 assets)", "[3/3] manifest StreamingAssets" }, lines[1..4]);
            // Size and time vary between runs, so only their form is matched. The counts are
            // fixed: 2 lua assets and 3 ui assets make 5.
            Assert.Matches(@"^built 2 bundles, 5 assets, \d+ bytes in [0-9.]+ s \(2 bundles written, 0 unchanged\)$", lines[^1]);
            // One line per bundle: its assets joined by commas, then a bar and the bundle's name.
            // The whole text is compared, so order and the missing final newline count too.
            Assert.Equal("assets/encodelua/lua/update/luagame.lua.bytes,assets/encodelua/runeko/runeko.lua.bytes|lua\nassets/ui/atlas.png,assets/ui/panel.node.json,assets/ui/readme.txt|ui",
                File.ReadAllText(Path.Combine(output, "StreamingAssets/AssetRelateData.txt")));

            var run = GameRunner.Run(new RunOptions { Target = output, Headless = true, Frames = 3 });
            Assert.Equal(0, run);
            // --audio-out: the three frames' sound (silent here) as 32-bit float stereo after the 58-byte header.
            string wav = Path.Combine(root, "run.wav");
            Assert.Equal(0, GameRunner.Run(new RunOptions { Target = output, Headless = true, Frames = 3, AudioOut = wav }));
            // Each frame adds 800 stereo samples of 4-byte floats, 6400 bytes, so three frames and
            // the header make 19258.
            Assert.Equal(58 + 3 * 800 * 2 * sizeof(float), new FileInfo(wav).Length);
            // The folder of this WAV path does not exist, and the run must report that with exit
            // code 2.
            Assert.Equal(2, GameRunner.Run(new RunOptions { Target = output, Headless = true, Frames = 3, AudioOut = Path.Combine(root, "no/such/dir/x.wav") }));

            // Two unrelated files are broken at once, to show that the build goes on past the
            // first problem and reports both.
            File.WriteAllText(Path.Combine(content, "scenes/GameStart.scene.json"), "{\"nodes\": [{\"name\": \"GameMain\", \"components\": [{\"type\": \"NoSuchThing\"}]}]}");
            File.WriteAllText(Path.Combine(content, "assets/ui/bad.png"), "not an image");
            (code, _, stderr) = Run("build", content, "-o", output + "/", "--runtime-scripts", Path.Combine(root, "runeko"));
            Assert.Equal(1, code);
            Assert.Contains("error: scenes/GameStart.scene.json: node 'GameMain', field 'components[0].type': unknown component type 'NoSuchThing'", stderr);
            Assert.Contains("error: assets/ui/bad.png: unreadable image", stderr);
            Assert.Contains("build failed with 2 problems; the previous output is unchanged", stderr);
            // The ui bundle from the first build must still be there after the failed one.
            Assert.True(File.Exists(Path.Combine(output, "StreamingAssets/ui")));

            Assert.Equal(2, Run("run", Path.Combine(root, "nothing-here"), "--headless").code);
        }
        finally
        {
            // A null old value removes the variable again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldData);
            Log.ConsoleEnabled = true;
            Directory.Delete(root, true);
        }
    }
}
