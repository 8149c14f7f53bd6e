using Plume.Engine;

namespace Plume.Host.Tests;

/// <summary>Device ids read through the Android bridge from the simulated phone's profile.</summary>
public class DeviceIdTests
{
    const string PhoneState = "android.permission.READ_PHONE_STATE";

    [Theory]
    [InlineData("{}", true, "861234567890123,861234567890131")]
    [InlineData("""{ "telephony": { "imeis": ["867000000000001"] } }""", true, "867000000000001")]
    [InlineData("""{ "telephony": { "imeis": [] } }""", true, "")]
    [InlineData("""{ "telephony": { "present": false } }""", true, "")]
    [InlineData("""{ "permissions": { "android.permission.READ_PHONE_STATE": "deny" } }""", true, "")]
    [InlineData("{}", false, "")]
    [InlineData("""{ "permissions": { "android.permission.READ_PHONE_STATE": "granted" } }""", false, "861234567890123,861234567890131")]
    public void Imeis_of_both_slots_or_empty_on_any_failure(string profile, bool askPermission, string expected)
    {
        using var host = new HeadlessHost();
        var device = host.InstallDevice(profile);
        if (askPermission) Engine.Android.AndroidPermissions.Request(PhoneState);
        Assert.Equal(expected, MiscUtils.GetDeviceIMEI_IDFA());
        Assert.Equal(0, device.Bridge.LiveReferences);
    }

    [Fact]
    public void A_refused_permission_is_logged_as_a_warning()
    {
        using var host = new HeadlessHost();
        host.InstallDevice();
        var log = host.CaptureLog();
        Assert.Equal("", MiscUtils.GetDeviceIMEI_IDFA());
        var warning = Assert.Single(log, e => e.Level == LogLevel.Warning);
        Assert.StartsWith("GetDeviceIMEI_IDFA: java.lang.SecurityException", warning.Message);
    }

    [Fact]
    public void Android_id_is_the_secure_setting_and_needs_a_phone()
    {
        using var host = new HeadlessHost();
        Assert.Equal("", MiscUtils.GetDeviceIMEI_IDFA());
        Assert.Throws<Engine.Android.AndroidException>(() => MiscUtils.GetAndroidId());
        var device = host.InstallDevice("""{ "androidId": "9774d56d682e549c" }""");
        Assert.Equal("9774d56d682e549c", MiscUtils.GetAndroidId());
        Assert.Equal(0, device.Bridge.LiveReferences);
    }
}
