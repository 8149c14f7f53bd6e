// The game scene's main component: one-time wipe per package version, catalogue and script start-up,
// then pause, focus, deep links and teardown forwarded to the scripts.
using Plume.Engine;

namespace Plume.Host;

public class CGameMain : MonoSingleton<CGameMain>
{
    public bool inItComplete = false;
    public string deepLink = "";

    static Engine.Engine E => Engine.Engine.Require();

    protected override void Awake()
    {
        E.Screen.SleepTimeout = SleepTimeout.NeverSleep;
        E.Application.DeepLinkActivated += onDeepLinkActivated;
        if (!string.IsNullOrEmpty(E.Application.AbsoluteUrl)) onDeepLinkActivated(E.Application.AbsoluteUrl);
    }

    protected override void Start()
    {
        OnInitialize();
        var settings = ProjectSetting.instance;
        var crash = PlatformSdks.CrashReporter;
        crash.SetDebugMode(settings.showLog);
        settings.analyticsAppId = settings.unpackMode == UnpackMode.Debug || E.Application.IsEditor
            ? BuildIds.Current.AnalyticsDebugAppId
            : BuildIds.Current.AnalyticsReleaseAppId;
        crash.Init(settings.androidCrashReportId);
        PlatformSdks.Analytics.Init(settings.analyticsAppId, settings.unpackMode.ToString(), "");
        crash.EnableExceptionHandler();
    }

    /// <summary>Wipes stale data once per package version, then loads the catalogue.</summary>
    public void OnInitialize()
    {
        var prefs = E.Preferences;
        string marker = "Clear" + ProjectSetting.instance.packageVersion.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(prefs.GetString(marker)))
        {
            prefs.DeleteAll();
            prefs.Save();
            CLuaFunction.ClearFolder(E.Application.PersistentDataPath);
            prefs.SetString(marker, "1");
            // Saved at once: a crash before quit must not repeat the wipe on the next launch.
            prefs.Save();
        }
        CAssetManager.SetGameModule(OnInitLuaManager);
    }

    /// <summary>Creates the script host, loads the entry module and starts the scripts.</summary>
    public void OnInitLuaManager()
    {
        var host = LuaManager.GetInstance();
        host.LuaRequire("Update/LuaGame");
        host.CallFunction("LuaGame.Start");
        inItComplete = true;
    }

    public void onDeepLinkActivated(string url)
    {
        if (inItComplete) LuaManager.GetInstance().CallFunction("LuaCGameManager.HandlerDeepLink", url);
        else deepLink = url;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (inItComplete) LuaManager.GetInstance().CallFunction("LuaCGameManager.OnApplicationPause", paused);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (inItComplete) LuaManager.GetInstance().CallFunction("LuaCGameManager.OnApplicationFocus", focused);
    }

    // Device and screen operations for the scripts.
    public void ScreenHorizontal() => DeviceQueries.ScreenHorizontal(this);
    public void ScreenVertital() => DeviceQueries.ScreenVertital();
    public bool CanHaveSomeOneApp(string apkName) => DeviceQueries.CanHaveSomeOneApp(apkName);
    public void OpenPackage(string pkgName, Engine.Android.AndroidObject? activity = null) => DeviceQueries.OpenPackage(pkgName, activity);
    public static string GetOpenGL() => DeviceQueries.GetOpenGL();
    public void ScreenShotByRect(Rect rect, string s_Path, int quality) => DeviceQueries.ScreenShotByRect(this, rect, s_Path, quality);

    protected override void OnDestroy()
    {
        E.Application.DeepLinkActivated -= onDeepLinkActivated;
        LuaManager.GetInstance().CallFunction("LuaGame.Destroy");
    }
}
