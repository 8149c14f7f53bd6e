// System services the app asks its context for: the activity manager (for the OpenGL ES version) and telephony.
using Plume.Engine.Android;
using static Plume.Device.MethodTable;

namespace Plume.Device;

sealed class ActivityManager(SimulatedDevice device) : DeviceObject(device, "android.app.ActivityManager")
{
    MethodTable? m_methods;

    protected override bool IsQuery(string method) => true;

    protected override MethodTable Methods => m_methods ??= new MethodTable()
        .On("getDeviceConfigurationInfo", [], _ => new ConfigurationInfo(Device));
}

sealed class ConfigurationInfo(SimulatedDevice device) : DeviceObject(device, "android.content.pm.ConfigurationInfo")
{
    protected override MethodTable Methods { get; } = new();

    public override object? GetField(string field) => field == "reqGlEsVersion" ? Device.Profile.GlEsVersion : base.GetField(field);
}

/// <summary>IMEIs by SIM slot; reading them needs the phone-state permission, as on a real phone.</summary>
sealed class TelephonyManager(SimulatedDevice device) : DeviceObject(device, "android.telephony.TelephonyManager")
{
    const string PhoneState = "android.permission.READ_PHONE_STATE";
    MethodTable? m_methods;

    protected override bool IsQuery(string method) => true;

    protected override MethodTable Methods => m_methods ??= new MethodTable()
        .On("getImei", [I], a => Imei(a.Int(0)))
        .On("getDeviceId", [I], a => Imei(a.Int(0)))
        .On("getPhoneCount", [], _ => 2);

    string? Imei(int slot)
    {
        if (!Device.IsGranted(PhoneState))
            throw new AndroidException("java.lang.SecurityException", $"getImei: the app does not have {PhoneState}");
        var imeis = Device.Profile.Imeis;
        return slot >= 0 && slot < imeis.Count ? imeis[slot] : null;
    }
}
