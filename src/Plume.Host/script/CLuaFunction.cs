// Class-wide services the scripts call for what Lua cannot do on the device: logging, conversions, factories, the installer.
using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Host;

public partial class CLuaFunction
{
    public static void Log(string str)
    {
        if (ProjectSetting.instance.showLog) Engine.Log.Info(str);
    }

    public static void LogWarning(string str) => Engine.Log.Warning(str);

    public static void LogError(string str) => Engine.Log.Error(str);

    public static string ConvertBytesToString(byte[] bytes) => System.Text.Encoding.UTF8.GetString(bytes);

    /// <summary>Parses hexadecimal text, whatever the name says ("10" is 16).</summary>
    public static int ConvertStrToInt10(string strNum) => Convert.ToInt32(strNum, 16);

    /// <summary>Splits at every occurrence of the whole pattern, keeping empty pieces.</summary>
    public static string[] GetSplitResult(string target, string pattern) => target.Split(pattern);

    /// <summary>Time since 1970-01-01 UTC in milliseconds or seconds, rounded half to even.</summary>
    public static double CurrentTimeStamp(bool isMinseconds)
    {
        var elapsed = DateTime.UtcNow - DateTime.UnixEpoch;
        return Math.Round(isMinseconds ? elapsed.TotalMilliseconds : elapsed.TotalSeconds, MidpointRounding.ToEven);
    }

    public static bool floatIsNaN(float num) => float.IsNaN(num);

    /// <summary>An empty list for the UI toolkit's hit test to fill.</summary>
    public static RaycastResultList GetRaycastResultList() => new();

    public static StringObjectMap GetDictionaryStringObject() => new();

    /// <summary>Hands the package to the app's Android installer; nothing is awaited. <paramref name="isReTry"/> is not used.</summary>
    public static void InstallAPK(string path, bool isReTry)
    {
        Engine.Log.Info("开始安装新包");
        using var activity = AndroidBridge.Current.CurrentActivity();
        using var file = new AndroidObject("java.io.File", path);
        activity.Call("installApk", file);
    }
}
