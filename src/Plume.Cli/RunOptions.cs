// The options of `plume run` (and `plume demo`), read from the command line.
namespace Plume.Cli;

/// <summary>
/// Parse fills the options from a CommandLine and raises UsageException for a missing target, an
/// extra argument or a combination that cannot work. An option left out stays null, so the code
/// that runs the game can tell "not given" from a value such as 0.
/// </summary>
public sealed class RunOptions
{
    /// <summary>
    /// The options that Parse reads with Has, as present or absent; the others carry a value.
    /// </summary>
    public static readonly string[] Switches = { "--headless" };

    public required string Target { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? FrameTime { get; init; }
    public string? Screenshot { get; init; }
    public string? Persistent { get; init; }
    public string? DeepLink { get; init; }
    public string? Device { get; init; }
    /// <summary>A WAV file that receives everything the mixer produces.</summary>
    public string? AudioOut { get; init; }
    /// <summary>Frames per second of a window run (0: uncapped, no vsync); null keeps the game's own setting.</summary>
    public int? Fps { get; init; }

    public const string Usage = "[--headless] [--frames N] [--dt S] [--screenshot FILE] [--persistent DIR] [--deeplink URL] [--device FILE] [--audio-out FILE.wav] [--fps N]";

    public static RunOptions Parse(CommandLine cl, string? defaultTarget = null)
    {
        // A name on the command line wins over the default; the error comes only when both are
        // missing.
        var target = cl.Positionals.Count > 0 ? cl.Positionals[0] : defaultTarget
            ?? throw new UsageException("name the game folder to run (or scene:NAME for an engine test scene)");
        if (cl.Positionals.Count > 1) throw new UsageException($"unexpected argument '{cl.Positionals[1]}'");
        var options = new RunOptions
        {
            Target = target,
            Headless = cl.Has("--headless"),
            Frames = cl.GetInt("--frames"),
            FrameTime = cl.GetDouble("--dt"),
            Screenshot = cl.Get("--screenshot"),
            Persistent = cl.Get("--persistent"),
            DeepLink = cl.Get("--deeplink"),
            Device = cl.Get("--device"),
            AudioOut = cl.Get("--audio-out"),
            Fps = cl.GetInt("--fps"),
        };
        // Comes before the checks of combinations, so a mistyped option is reported ahead of them.
        cl.RejectUnknown();
        if (options.Screenshot != null && options.Headless) throw new UsageException("--screenshot needs the window (drop --headless)");
        // The pattern covers both cases: no --frames at all and --frames 0.
        if (options.Screenshot != null && options.Frames is null or 0) throw new UsageException("--screenshot needs --frames N (the frame to capture)");
        return options;
    }
}
