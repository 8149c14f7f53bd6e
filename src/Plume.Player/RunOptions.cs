// The options of `plume run` (and `plume demo`), read from the command line.
namespace Plume.Player;

/// <summary>
/// Parse fills this from a command line and checks flags against each other. Code that sets the
/// properties directly, as the build test does, skips those checks. A null property means its flag
/// was absent.
/// </summary>
public sealed class RunOptions
{
    /// <summary>
    /// The flags that stand alone. CommandLine gets this list so that in "--headless --frames 5"
    /// the first flag takes no value. A new bool option has to be added here as well as to Usage,
    /// Flags and Parse.
    /// </summary>
    public static readonly string[] Switches = { "--headless", "--strict", "--verbose" };

    public required string Target { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? FrameTime { get; init; }
    public string? Screenshot { get; init; }
    public string? Persistent { get; init; }
    public string? DeepLink { get; init; }
    public string? Device { get; init; }
    public bool Strict { get; init; }
    public bool Verbose { get; init; }
    /// <summary>A WAV file that receives everything the mixer produces.</summary>
    public string? AudioOut { get; init; }
    /// <summary>Frames per second of a window run (0: uncapped, no vsync); null keeps the game's own setting.</summary>
    public int? Fps { get; init; }

    public const string Usage = "[--headless] [--frames N] [--dt S] [--screenshot FILE] [--persistent DIR] [--deeplink URL] [--device FILE] [--audio-out FILE.wav] [--fps N] [--strict] [--verbose]";

    /// <summary>
    /// PlayerMain pads the first column to 22 characters; the longest entry, "--audio-out
    /// FILE.wav", has 20.
    /// </summary>
    public static readonly VerbFlag[] Flags =
    {
        new("--headless", "no window: fixed frame time, nothing drawn"),
        new("--frames N", "stop after N frames (default: until the window closes or the game quits)"),
        new("--dt S", "seconds per frame in a headless run (default 1/60)"),
        new("--screenshot FILE", "write frame N (needs --frames N and the window) to a PNG"),
        new("--persistent DIR", "the persistent data folder (default <app home>/persistent)"),
        new("--deeplink URL", "the launch link the game starts with"),
        new("--device FILE", "the simulated phone's profile (default: the built-in one)"),
        new("--audio-out FILE.wav", "write everything the mixer produces to the WAV file"),
        new("--fps N", "frames per second of a window run (0: uncapped, no vsync; default: the game's own setting)"),
        new("--strict", "exit 1 at the first script error instead of carrying on"),
        new("--verbose", "host exception stacks on the console too (they always go to Player.log)"),
    };

    public static RunOptions Parse(CommandLine cl, string? defaultTarget = null)
    {
        // The throw belongs to the ?? alone, so it is reached only with no positional and a null
        // default. The shipped player passes its own folder and can start without arguments.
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
            Strict = cl.Has("--strict"),
            Verbose = cl.Has("--verbose"),
            AudioOut = cl.Get("--audio-out"),
            Fps = cl.GetInt("--fps"),
        };
        // Has to follow the reads above: value flags are in no list passed to CommandLine, so it
        // learns them from the Get calls. A flag read after this line would be rejected as
        // unknown.
        cl.RejectUnknown();
        if (options.Screenshot != null && options.Headless) throw new UsageException("--screenshot needs the window (drop --headless)");
        // The pattern groups as "is (null or 0)", so a missing count and --frames 0 both fail, as
        // neither gives a frame to capture. With --headless also given, the check before this one
        // answers first.
        if (options.Screenshot != null && options.Frames is null or 0) throw new UsageException("--screenshot needs --frames N (the frame to capture)");
        return options;
    }
}
