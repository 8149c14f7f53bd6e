// What scripts see of the application shell: the singletons, the main component's deep link, the build settings
// and constants.
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(MonoSingleton<CGameMain>), "instance", "Init", "Create", Name = "MonoSingleton_CGameMain")]
[LuaClass(typeof(CGameMain), "GetOpenGL", "ScreenHorizontal", "ScreenVertital", "CanHaveSomeOneApp", "OpenPackage", "ScreenShotByRect",
    "deepLink", "inItComplete", ReadOnly = new[] { "inItComplete" })]
[LuaClass(typeof(MonoSingleton<ProjectSetting>), "instance", "Init", "Create", Name = "MonoSingleton_ProjectSetting")]
[LuaClass(typeof(ProjectSetting), "localMode", "showLog", "unpackMode", "androidVersion", "androidBuild", "iosVersion", "iosBuild",
    "packageVersion", "commonResVer", "androidCrashReportId", "iosCrashReportId", "analyticsAppId", "debugResHotURL", "debugConfigURL")]
[LuaEnum(typeof(UnpackMode))]
[LuaClass(typeof(AppConst), "LuaByteMode", "ExtName", "IsEditorBuild", "IsAndroid", "IsIphone", "TzSdkPlayAd", "IsOSXEditor",
    Constructible = true)]
public static partial class ShellBindings;
