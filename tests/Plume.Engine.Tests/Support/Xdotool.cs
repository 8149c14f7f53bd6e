// Real X input for window tests: runs xdotool and returns what it printed, failing the test when it fails.
using System.Diagnostics;

namespace Plume.Engine.Tests;

public static class Xdotool
{
    public static string Run(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })
            ?? throw new InvalidOperationException("xdotool did not start");
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {args} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }

    /// <summary>The X id of the window with the title.</summary>
    public static string Window(string title) => Run($"search --name {title}").Split('\n')[0].Trim();
}
