/*
 * Checks how command-line text becomes options and how help text is put together, without starting
 * a game. The first class passes argument arrays through CommandLine and RunOptions.Parse,
 * comparing the values read and the messages of rejected input, and also checks how a frame rate
 * sets the engine's cap and vsync. The second goes through the verb table and holds each verb's
 * flag list against its usage line.
 */
namespace Plume.Cli.Tests;

public class CommandLineTests
{
    [Fact]
    public void RunOptionsAreReadAndMistakesNamed()
    {
        // Covers both ways to give a value, "--frames 5" and "--dt=0.02", and a switch followed
        // directly by another flag.
        var run = RunOptions.Parse(new CommandLine(new[] { "out/game", "--headless", "--frames", "5", "--dt=0.02", "--deeplink", "a://b" }, RunOptions.Switches));
        Assert.Equal(("out/game", true, 5, 0.02, "a://b"), (run.Target, run.Headless, run.Frames, run.FrameTime, run.DeepLink));
        // Null and 0 must stay distinct: null keeps the game's own rate, 0 removes the cap.
        Assert.Null(run.Fps);
        Assert.Equal(0, RunOptions.Parse(new CommandLine(new[] { "g", "--fps", "0" }, RunOptions.Switches)).Fps);
        // The largest int is accepted, with a plus sign and spaces around it; one more,
        // 2147483648, is among the failures below.
        Assert.Equal(2147483647, RunOptions.Parse(new CommandLine(new[] { "g", "--frames", " +2147483647 " }, RunOptions.Switches)).Frames);

        // --fps 0 is uncapped and without vsync (which would cap it again); N caps at N.
        var options = new Plume.Engine.EngineOptions();
        Assert.Equal((60, true), (options.FrameCap, options.VSync));
        options.SetFramesPerSecond(0);
        Assert.Equal((0, false), (options.FrameCap, options.VSync));
        // A fresh object, since the call with 0 has already turned VSync off on the other one.
        options = new Plume.Engine.EngineOptions();
        options.SetFramesPerSecond(144);
        Assert.Equal((144, true), (options.FrameCap, options.VSync));

        // Each row is built to reach one particular check. The headless screenshot row has
        // --frames 3, for example, so only the missing window is wrong.
        var cases = new (string[] args, string message)[]
        {
            (new[] { "g", "--frames", "many" }, "--frames takes a whole number"),
            (new[] { "g", "--frames", "3x" }, "--frames takes a whole number"),
            (new[] { "g", "--frames", "2147483648" }, "--frames takes a whole number"),
            (new[] { "g", "--frames", "+" }, "--frames takes a whole number"),
            (new[] { "g", "--dt", "-1" }, "--dt takes a positive number"),
            (new[] { "g", "--fps", "-1" }, "--fps takes a whole number"),
            (new[] { "g", "--colour", "red" }, "unknown option --colour"),
            (new[] { "g", "--frames" }, "--frames needs a value"),
            (new[] { "g", "--headless", "--frames", "3", "--screenshot", "x.png" }, "--screenshot needs the window"),
            (new[] { "g", "--screenshot", "x.png" }, "--screenshot needs --frames"),
            (Array.Empty<string>(), "name the game folder"),
        };
        foreach (var (args, message) in cases)
        {
            // Assert.Throws wants exactly this type, so a FormatException or OverflowException
            // escaping from number parsing would fail the test.
            var ex = Assert.Throws<UsageException>(() => RunOptions.Parse(new CommandLine(args, RunOptions.Switches)));
            Assert.Contains(message, ex.Message);
        }
    }
}

public class VerbHelpTests
{
    // `plume VERB --help` lists every flag its usage line names, with what it does.
    [Fact]
    public void EveryVerbsHelpListsEachFlagOfItsUsage()
    {
        foreach (var verb in VerbTable.All)
        {
            string help = VerbHelp.Text(verb);
            Assert.StartsWith("usage: plume " + verb.Usage, help);
            // Finds long flags and the short -o. The lookbehind and the word boundary keep
            // "--audio-out" from also giving "-o". Other short flags would not be noticed.
            var flags = System.Text.RegularExpressions.Regex.Matches(verb.Usage, @"(?<![\w-])(--[\w-]+|-o)\b").Select(m => m.Value).Distinct().ToList();
            // Only the first word of an entry is compared, so "--fps N" explains --fps whatever
            // its value is called.
            foreach (var flag in flags)
                Assert.True(verb.Flags.Any(f => f.Flag.Split(' ')[0] == flag && f.Does.Length > 0), $"plume {verb.Name} --help does not explain {flag}");
            Assert.True(VerbHelp.Asked(new[] { "--help" }) && VerbHelp.Asked(new[] { "-h" }));
        }
    }
}
