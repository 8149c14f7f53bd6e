// What scripts may ask of the running application: platform, folders, version, pause and focus, quitting.
using Plume.Engine;

namespace Plume.Lua;

public static class ScriptApplication
{
    /// <summary>
    /// Looked up anew on each access, so a change of engine is seen at once and no stale state is
    /// kept. The doubled name is needed: inside Plume.Lua, a lone Engine means the namespace
    /// Plume.Engine, not the class in it.
    /// </summary>
    static ApplicationState A => Engine.Engine.Require().Application;

    /// <summary>
    /// The properties from here on have no setter, so scripts can read these values but not assign
    /// them.
    /// </summary>
    public static RuntimePlatform Platform => A.Platform;
    public static string ProductName => A.ProductName;
    public static string Version => A.Version;
    public static string PersistentDataPath => A.PersistentDataPath;
    public static string StreamingAssetsPath => A.StreamingAssetsPath;
    public static string DataPath => A.DataPath;
    public static string AbsoluteUrl => A.AbsoluteUrl;
    public static bool IsPaused => A.IsPaused;
    public static bool IsFocused => A.IsFocused;
    public static NetworkReachability InternetReachability => A.InternetReachability;
    public static void Quit() => A.Quit();

    /// <summary>Frames per second the game asks for; -1 (or 0) is uncapped.</summary>
    public static int TargetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }
    public static bool VSync { get => A.VSync; set => A.VSync = value; }
}
