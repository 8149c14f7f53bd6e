// How an engine is set up: window or headless, folders, frame time, launch URL.
namespace Plume.Engine;

public sealed class EngineOptions
{
    public string ProductName { get; set; } = "Plume";
    public bool Headless { get; set; }
    /// <summary>Frame time of headless runs, in seconds.</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;
    /// <summary>A window run's frame time in seconds instead of its clock (null: measured), for repeatable frames.</summary>
    public double? WindowFrameTime { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Plume";
    /// <summary>Frames per second the window waits for at most; 0 is uncapped.</summary>
    public int FrameCap { get; set; } = 60;
    public bool VSync { get; set; } = true;

    /// <summary>The cap of a `--fps N` flag: 0 is uncapped and without vsync, which would cap it again.</summary>
    public void SetFramesPerSecond(int fps)
    {
        if (fps < 0) throw new ArgumentOutOfRangeException(nameof(fps), fps, "--fps takes 0 (uncapped) or a number of frames per second");
        FrameCap = fps;
        if (fps == 0) VSync = false;
    }

    /// <summary>Folder of a built game (its StreamingAssets and Data live there).</summary>
    public string? GameFolder { get; set; }
    public string? StreamingAssetsPath { get; set; }
    public string? DataPath { get; set; }
    public string? PersistentDataPath { get; set; }
    /// <summary>Per-product folder holding preferences, Player.log and (by default) the persistent data.</summary>
    public string AppHome { get; set; } = DefaultAppHome("Plume");
    public string? LaunchUrl { get; set; }
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Android;
    /// <summary>Write Player.log into the app home.</summary>
    public bool WritePlayerLog { get; set; } = true;
    /// <summary>Canvas sorting layers by name, drawn in this order (the build settings list them).</summary>
    public IReadOnlyList<string> SortingLayers { get; set; } = new[] { "Default", "uiLayer" };
    /// <summary>A WAV file that receives everything the mixer produces (`--audio-out`).</summary>
    public string? AudioOutPath { get; set; }
    /// <summary>Opens where the mixed stream goes; null picks by backend (a window's sound device, else nowhere).</summary>
    public Func<IAudioOutput>? AudioOutput { get; set; }
    /// <summary>Most physics steps one frame may run; the rest of a stall is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public static string DefaultAppHome(string product)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "plume", product);
    }
}
