// Per-build settings carried by a component that survives scene loads.
namespace Plume.Host;

/// <summary>
/// Holds plain fields that start from defaults, the ids and URLs being copied from BuildIds.Current
/// at construction. A later change of BuildIds.Current does not reach an existing component.
/// </summary>
public class ProjectSetting : MonoSingleton<ProjectSetting>
{
    public bool localMode = false;
    public bool showLog = false;
    public UnpackMode unpackMode = UnpackMode.Debug;
    public string androidVersion = "1.0";
    public int androidBuild = 1;
    public string iosVersion = "1.0";
    public string iosBuild = "1";
    public int packageVersion = 1;
    public int commonResVer = 1;
    public string androidCrashReportId = BuildIds.Current.CrashReportId;
    public string iosCrashReportId = BuildIds.Current.IosCrashReportId;
    public string analyticsAppId = BuildIds.Current.AnalyticsDebugAppId;
    public string debugResHotURL = BuildIds.Current.DebugResHotUrl;
    public string debugConfigURL = BuildIds.Current.DebugConfigUrl;

    /// <summary>
    /// The base Awake is not called, so m_Instance stays unset here; the instance getter finds this
    /// component by searching the loaded nodes.
    /// </summary>
    protected override void Awake() => Node.SurviveSceneLoads();
}
