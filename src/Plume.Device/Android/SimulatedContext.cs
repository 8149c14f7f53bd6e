// What the activity and the application share as Android contexts: system services, package manager, settings.
using static Plume.Device.MethodTable;

namespace Plume.Device;

/// <summary>
/// Gives the activity and the application their common Android calls: each subclass passes a new
/// table through ContextMethods and then chains its own entries. Answers come from the device's
/// profile and permission state, with checkSelfPermission following Android's 0 for granted and -1
/// for denied. An unknown system service yields null, as does "phone" when the profile has no
/// telephony.
/// </summary>
abstract class SimulatedContext : DeviceObject
{
    protected SimulatedContext(SimulatedDevice device, string className) : base(device, className) { }

    protected static readonly string[] s_queries =
    {
        "getPackageManager", "getApplication", "getApplicationContext", "getSystemService", "getContentResolver",
        "getPackageName", "checkSelfPermission",
    };

    /// <summary>
    /// The match is exact and case-sensitive, so a renamed table entry needs the same change in
    /// s_queries.
    /// </summary>
    protected override bool IsQuery(string method) => Array.IndexOf(s_queries, method) >= 0;

    /// <summary>Adds the context methods to a class's table.</summary>
    protected MethodTable ContextMethods(MethodTable t) => t
        .On("getPackageManager", [], _ => new SimulatedPackageManager(Device))
        .On("getContentResolver", [], _ => new ContentResolver(Device))
        .On("getPackageName", [], _ => Device.Profile.PackageName)
        .On("getSystemService", [S], a => a.String(0) switch
        {
            "activity" => new ActivityManager(Device),
            "phone" => Device.Profile.TelephonyPresent ? new TelephonyManager(Device) : null,
            _ => null,
        })
        .On("checkSelfPermission", [S], a => Device.IsGranted(a.String(0)!) ? 0 : -1);
}

/// <summary>The app's Application object.</summary>
sealed class SimulatedApplication : SimulatedContext
{
    MethodTable? m_methods;

    public SimulatedApplication(SimulatedDevice device) : base(device, "android.app.Application") { }

    /// <summary>
    /// Returns itself, so asking the application for its context gives the same object the activity
    /// hands out.
    /// </summary>
    protected override MethodTable Methods => m_methods ??= ContextMethods(new MethodTable())
        .On("getApplicationContext", [], _ => this);
}
