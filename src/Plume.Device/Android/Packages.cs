// The package manager and what it hands out: the profile's installed packages, their info and launch intents.
using Plume.Engine.Android;
using static Plume.Device.MethodTable;

namespace Plume.Device;

/// <summary>
/// Answers package queries from the device profile. The manager looks packages up by name and wraps
/// them in PackageInfo, whose data is read through fields, or in SimulatedIntent, which carries
/// just the package name; JavaList gives the installed packages Java's size and get. The wrappers
/// are made anew for each call.
/// </summary>
sealed class SimulatedPackageManager(SimulatedDevice device) : DeviceObject(device, "android.content.pm.PackageManager")
{
    /// <summary>
    /// Filled on first use, since the lambdas need Device and Find, which a field initializer
    /// cannot reach.
    /// </summary>
    MethodTable? m_methods;

    protected override bool IsQuery(string method) => true;

    /// <summary>
    /// An unknown name is treated differently by the two lookups: getLaunchIntentForPackage returns
    /// null, as it does for a package that is not launchable, while getPackageInfo throws
    /// NameNotFoundException.
    /// </summary>
    protected override MethodTable Methods => m_methods ??= new MethodTable()
        .On("getInstalledPackages", [I], _ => new JavaList(Device, Device.Profile.InstalledPackages.Select(p => (object?)new PackageInfo(Device, p)).ToList()))
        .On("getLaunchIntentForPackage", [S], a => Find(a.String(0)) is { Launchable: true } p ? new SimulatedIntent(Device, p.PackageName) : null)
        .On("getPackageInfo", [S, I], a => Find(a.String(0)) is { } p
            ? new PackageInfo(Device, p)
            : throw new AndroidException("android.content.pm.PackageManager$NameNotFoundException", a.String(0) ?? "null"));

    /// <summary>
    /// The comparison is exact, case included, and the first match in profile order wins.
    /// </summary>
    InstalledPackage? Find(string? name) => Device.Profile.InstalledPackages.FirstOrDefault(p => p.PackageName == name);
}

sealed class PackageInfo(SimulatedDevice device, InstalledPackage package) : DeviceObject(device, "android.content.pm.PackageInfo")
{
    /// <summary>
    /// No methods: callers read this object through GetField.
    /// </summary>
    protected override MethodTable Methods { get; } = new();

    public override object? GetField(string field) => field switch
    {
        "packageName" => package.PackageName,
        "versionName" => package.VersionName,
        "versionCode" => package.VersionCode,
        _ => base.GetField(field),
    };
}

sealed class SimulatedIntent(SimulatedDevice device, string packageName) : DeviceObject(device, "android.content.Intent")
{
    MethodTable? m_methods;

    public string PackageName => packageName;

    protected override bool IsQuery(string method) => true;

    protected override MethodTable Methods => m_methods ??= new MethodTable().On("getPackage", [], _ => packageName);

    public override string ToString() => $"android.content.Intent({packageName})";
}

/// <summary>A java.util.List of simulated objects.</summary>
sealed class JavaList(SimulatedDevice device, List<object?> items) : DeviceObject(device, "java.util.ArrayList")
{
    MethodTable? m_methods;

    protected override bool IsQuery(string method) => true;

    /// <summary>
    /// Valid indexes run from 0 to size - 1: with two items, get(1) returns the second and get(2)
    /// throws "Index: 2, Size: 2".
    /// </summary>
    protected override MethodTable Methods => m_methods ??= new MethodTable()
        .On("size", [], _ => items.Count)
        .On("get", [I], a => a.Int(0) is var i && i >= 0 && i < items.Count
            ? items[i]
            : throw new AndroidException("java.lang.IndexOutOfBoundsException", $"Index: {a.Int(0)}, Size: {items.Count}"));
}
