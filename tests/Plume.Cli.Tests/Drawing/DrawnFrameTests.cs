// The drawn frames of the UI test scene and of the demo's first two screens, in a real window, against reference
// images taken with `plume run ... --screenshot` (see the notes beside each case for the command).
using Plume.Cli.Tests.Demo;

namespace Plume.Cli.Tests.Drawing;

public class DrawnFrameTests
{
    internal static string Reference(string name) => Path.Combine(AppContext.BaseDirectory, "drawing-references", name + ".png");

    /// <summary>`plume run TARGET --frames N --screenshot FILE` in-process with its own app home; returns the frame's file.</summary>
    internal static string Screenshot(string target, int frames, Action<string>? prepareHome = null)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./plume test, which starts Xvfb");
        string root = Path.Combine(Path.GetTempPath(), "plume-frame-" + Guid.NewGuid().ToString("N"));
        string home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        prepareHome?.Invoke(home);
        string file = Path.Combine(root, "frame.png");
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var (stdout, stderr) = (Console.Out, Console.Error);
        var errors = new StringWriter();
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        try
        {
            Console.SetOut(TextWriter.Null);
            Console.SetError(errors);
            int code = VerbTable.Find("run")!.Run(new[] { target, "--frames", frames.ToString(), "--dt", "0.0166667", "--screenshot", file });
            Assert.True(code == 0, $"plume run {target} exited with {code}: {errors}");
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
            Plume.Engine.Log.ConsoleEnabled = true;
        }
        return file;
    }

    [Fact]
    public void TheUiTestSceneIsDrawnAsItsReference()
    {
        // xvfb-run -a ./plume run scene:ui --frames 10 --dt 0.0166667 --screenshot scene-ui.png
        string frame = Screenshot("scene:ui", 10);
        FrameComparison.Compare("scene-ui", Reference("scene-ui"), frame).AssertSame(frame);
    }

    [Fact]
    public void TheDemosConsentScreenAndFirstScreenAreDrawnAsTheirReferences()
    {
        // XDG_DATA_HOME=$(mktemp -d) xvfb-run -a ./plume run out/demo --frames 60 --dt 0.0166667 --screenshot demo-consent.png
        string game = DemoGame.Built;
        string consent = Screenshot(game, 60);
        FrameComparison.Compare("demo-consent", Reference("demo-consent"), consent).AssertSame(consent);

        // The same from a home whose prefs.json confirms the consent (docs/demo.md). The spinner's angle and the beat
        // counter depend on when the scripts started (after the update check's request fails), which varies from run
        // to run, so they are left out; so is the chat's state line, which reads "connected" when something on this
        // machine serves the demo's port.
        string first = Screenshot(game, 60, home =>
        {
            Directory.CreateDirectory(Path.Combine(home, "plume", "PlumeDemo"));
            File.WriteAllText(Path.Combine(home, "plume", "PlumeDemo", "prefs.json"), ConsentGiven);
        });
        FrameComparison.Compare("demo-first-screen", Reference("demo-first-screen"), first, Spinner, Counter, ChatState).AssertSame(first);
    }

    /// <summary>The stored preferences of an install whose consent was given (docs/demo.md).</summary>
    internal const string ConsentGiven = "{ \"Clear1\": { \"string\": \"1\" }, \"IsConfirm\": { \"int\": 1 } }";

    /// <summary>Where the demo's spinner turns, its counter counts and its chat state reads (pixels from the top-left
    /// of the 1280x720 window).</summary>
    internal static readonly (int, int, int, int) Spinner = (370, 260, 160, 160), Counter = (160, 505, 320, 50), ChatState = (695, 150, 530, 30);
}
