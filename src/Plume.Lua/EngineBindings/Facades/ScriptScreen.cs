// The screen as scripts see it: size, density, orientation and sleep time-out of the current engine.
using Plume.Engine;

namespace Plume.Lua;

/// <summary>
/// Backs the script table Screen by forwarding to the ScreenState of the engine that Require
/// returns, with nothing cached between calls. Size and density can only be read, while sleep
/// time-out, orientation and the autorotate switches can also be written.
/// </summary>
public static class ScriptScreen
{
    /// <summary>
    /// Resolved on each access rather than stored in a static field, which would tie scripts to
    /// whichever engine came first. A script that reads a value and then writes it goes through
    /// this lookup twice.
    /// </summary>
    static ScreenState S => Engine.Engine.Require().Screen;

    /// <summary>
    /// Width, height and density have no setter, so a script cannot resize the screen through this
    /// table.
    /// </summary>
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;
    /// <summary>
    /// From here on a write goes straight into ScreenState, unchanged, and the next read returns
    /// whatever ScreenState then reports; any rule on accepted values belongs there.
    /// </summary>
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
    public static ScreenOrientation Orientation { get => S.Orientation; set => S.Orientation = value; }
    /// <summary>
    /// The four autorotate switches are forwarded one by one, so setting one here does not touch
    /// the other three or Orientation in this class.
    /// </summary>
    public static bool AutorotateToPortrait { get => S.AutorotateToPortrait; set => S.AutorotateToPortrait = value; }
    public static bool AutorotateToPortraitUpsideDown { get => S.AutorotateToPortraitUpsideDown; set => S.AutorotateToPortraitUpsideDown = value; }
    public static bool AutorotateToLandscapeLeft { get => S.AutorotateToLandscapeLeft; set => S.AutorotateToLandscapeLeft = value; }
    public static bool AutorotateToLandscapeRight { get => S.AutorotateToLandscapeRight; set => S.AutorotateToLandscapeRight = value; }
}
