// The device operations the main component offers scripts: screen orientation, installed apps and their launch, the
// OpenGL ES version, and a rectangle of the screen saved to an image file. The Android ones walk Android objects by
// name through the engine's bridge and release each one they obtain.
using System.Collections;
using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Host;

public static class DeviceQueries
{
    static ScreenState Screen => Engine.Engine.Require().Screen;

    /// <summary>Landscape now; from the end of the frame on, free to turn between the two landscape sides.</summary>
    public static void ScreenHorizontal(Component owner)
    {
        AllowLandscapeOnly();
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
        owner.StartTask(AutoRotateAfterFrame());
    }

    static IEnumerator AutoRotateAfterFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        AllowLandscapeOnly();
        Screen.Orientation = ScreenOrientation.AutoRotation;
    }

    static void AllowLandscapeOnly()
    {
        var screen = Screen;
        screen.AutorotateToLandscapeLeft = true;
        screen.AutorotateToLandscapeRight = true;
        screen.AutorotateToPortrait = false;
        screen.AutorotateToPortraitUpsideDown = false;
    }

    /// <summary>Portrait, with no rotation following.</summary>
    public static void ScreenVertital()
    {
        var screen = Screen;
        screen.AutorotateToLandscapeLeft = false;
        screen.AutorotateToLandscapeRight = false;
        screen.AutorotateToPortraitUpsideDown = false;
        screen.AutorotateToPortrait = true;
        screen.Orientation = ScreenOrientation.Portrait;
    }

    /// <summary>Whether an installed package has exactly this name (letter case counts). Android errors reach the caller.</summary>
    public static bool CanHaveSomeOneApp(string apkName)
    {
        using var activity = AndroidBridge.Current.CurrentActivity();
        using var packageManager = activity.Call<AndroidObject>("getPackageManager");
        using var packages = packageManager.Call<AndroidObject>("getInstalledPackages", 0);
        int count = packages.Call<int>("size");
        for (int i = 0; i < count; i++)
        {
            using var info = packages.Call<AndroidObject>("get", i);
            if (info.Get<string>("packageName") == apkName) return true;
        }
        return false;
    }

    /// <summary>Starts the package's launch screen if it has one; <paramref name="activity"/> null means the current one.</summary>
    public static void OpenPackage(string pkgName, AndroidObject? activity)
    {
        // Only the activity taken here is ours to release; the caller's stays with the caller.
        using var own = activity == null ? AndroidBridge.Current.CurrentActivity() : null;
        var from = activity ?? own!;
        using var packageManager = from.Call<AndroidObject>("getPackageManager");
        using var intent = packageManager.Call<AndroidObject>("getLaunchIntentForPackage", pkgName);
        if (intent != null) from.Call("startActivity", intent);
    }

    /// <summary>The OpenGL ES version in lower-case hexadecimal (3.2 is "30002"), or "0" when it cannot be read.</summary>
    public static string GetOpenGL()
    {
        string result = "0";
        try
        {
            int version = ReadGlEsVersion();
            result = new AndroidClass("java.lang.Integer").CallStatic<string>("toString", version, 16);
        }
        catch (Exception ex)
        {
            Log.Warning(", GetOpenGL, Exception: " + ex.Message);
        }
        return result;
    }

    // Major version in the upper 16 bits, minor in the lower; the objects on the way are released once it is read.
    static int ReadGlEsVersion()
    {
        using var activity = AndroidBridge.Current.CurrentActivity();
        using var application = activity.Call<AndroidObject>("getApplication");
        using var activityManager = application.Call<AndroidObject>("getSystemService", "activity");
        using var info = activityManager.Call<AndroidObject>("getDeviceConfigurationInfo");
        return info.Get<int>("reqGlEsVersion");
    }

    /// <summary>
    /// At the end of the current frame, writes the screen pixels inside <paramref name="rect"/> (origin bottom left) to
    /// the file: PNG when the path ends in ".png" (exactly), else JPEG at <paramref name="quality"/>. A failure ends the
    /// task with the error logged; the caller is not told.
    /// </summary>
    public static SteppedTask ScreenShotByRect(Component owner, Rect rect, string s_Path, int quality) =>
        owner.StartTask(ShotAtEndOfFrame(rect, s_Path, quality));

    static IEnumerator ShotAtEndOfFrame(Rect rect, string path, int quality)
    {
        yield return WaitForEndOfFrame.Instance;
        var shot = new Texture((int)rect.width, (int)rect.height);
        try
        {
            // RGB only: what the frame does not cover stays opaque black.
            var pixels = shot.Pixels;
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            shot.ReadPixels(rect, 0, 0);
            shot.Apply();
            byte[] bytes = path.EndsWith(".png", StringComparison.Ordinal) ? shot.EncodeToPng() : shot.EncodeToJpg(quality);
            File.WriteAllBytes(path, bytes);
        }
        finally { EngineObject.Destroy(shot); }
    }
}
