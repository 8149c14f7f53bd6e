// Build constants the scripts read.
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Answers platform and build questions with fixed values; IsOSXEditor alone asks the running
/// engine, and is false while no engine is current.
/// </summary>
public class AppConst
{
    public const bool LuaByteMode = false;
    public const string ExtName = ".vexpak";

    public static bool IsEditorBuild => false;
    public static bool IsAndroid => true;
    public static bool IsIphone => false;
    public static bool TzSdkPlayAd => true;
    public static bool IsOSXEditor => Engine.Engine.Current?.Application.IsEditor == true
        && Engine.Engine.Current.Application.Platform == RuntimePlatform.OSXPlayer;
}
