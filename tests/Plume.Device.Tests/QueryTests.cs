/*
 * Queries the simulated phone for packages, GL version, IMEIs, permissions and its Android id by
 * walking from the activity to a service object and reading its methods and fields. Small helpers
 * make each walk and release the objects they take, so tests can check that no reference stays
 * alive. The profile given to `DeviceFixture` decides what a query returns, and the device's
 * record of calls shows which requests reached it. Failures surface as `AndroidException`, whose
 * `JavaClass` names the Java exception.
 */
using Plume.Engine.Android;

namespace Plume.Device.Tests;

/// <summary>The device queries the app makes, written the way the app's code walks the Android objects.</summary>
public class QueryTests
{
    /// <summary>
    /// Walks the Java list by index and releases each entry within its own turn, also on the early
    /// return. Names are compared exactly, so "com.Tencent.mm" doesn't match "com.tencent.mm".
    /// </summary>
    static bool HasPackage(DeviceFixture fx, string name)
    {
        using var activity = fx.Activity();
        using var pm = activity.Call<AndroidObject>("getPackageManager");
        using var list = pm.Call<AndroidObject>("getInstalledPackages", 0);
        for (int i = 0; i < list.Call<int>("size"); i++)
        {
            using var info = list.Call<AndroidObject>("get", i);
            if (info.Get<string>("packageName") == name) return true;
        }
        return false;
    }

    static string GlVersion(DeviceFixture fx)
    {
        using var activity = fx.Activity();
        using var app = activity.Call<AndroidObject>("getApplication");
        using var am = app.Call<AndroidObject>("getSystemService", "activity");
        using var info = am.Call<AndroidObject>("getDeviceConfigurationInfo");
        // The packed version is written in base 16, so 0x30002 reads "30002", with the major
        // number first and the minor last.
        return new AndroidClass("java.lang.Integer").CallStatic<string>("toString", info.Get<int>("reqGlEsVersion"), 16);
    }

    static string Imeis(DeviceFixture fx)
    {
        using var activity = fx.Activity();
        using var phone = activity.Call<AndroidObject>("getSystemService", "phone");
        // A phone without telephony gives null for the service, which `using` accepts. This return
        // comes before any IMEI is read, so that case never reaches the permission check.
        if (phone == null) return "(no telephony)";
        var first = phone.Call<string>("getImei", 0);
        var second = phone.Call<string>("getImei", 1);
        // A null second IMEI means one slot is filled, and the first is returned without a comma.
        return second == null ? first : first + "," + second;
    }

    [Fact]
    public void InstalledPackagesLaunchIntentsAndTheGlVersion()
    {
        using var fx = new DeviceFixture("""
            { "installedPackages": [ { "packageName": "com.tencent.mm" }, { "packageName": "com.example.service", "launchable": false } ] }
            """);
        Assert.True(HasPackage(fx, "com.tencent.mm"));
        Assert.False(HasPackage(fx, "com.Tencent.mm"));
        Assert.False(HasPackage(fx, "com.eg.android.AlipayGphone"));
        Assert.Equal("30002", GlVersion(fx));

        using (var activity = fx.Activity())
        using (var pm = activity.Call<AndroidObject>("getPackageManager"))
        {
            // One launchable package, one installed but not launchable, and one absent: only the
            // first yields an intent, so a single `startActivity` is expected below.
            foreach (var name in new[] { "com.tencent.mm", "com.example.service", "com.missing" })
            {
                using var intent = pm.Call<AndroidObject>("getLaunchIntentForPackage", name);
                if (intent != null) activity.Call("startActivity", intent);
            }
            // The same absent package gives null when its launch intent is asked for but throws
            // when its package info is.
            var missing = Assert.Throws<AndroidException>(() => pm.Call<AndroidObject>("getPackageInfo", "com.missing", 0));
            Assert.Equal("android.content.pm.PackageManager$NameNotFoundException", missing.JavaClass);
        }
        Assert.Equal(new[] { "android.content.Intent(com.tencent.mm)" }, fx.Device.CallsTo("startActivity").Select(c => c.Arguments));
        Assert.Contains(fx.Engine.Logged, e => e.Message == "device: starts com.tencent.mm");
        // Every reference taken above was released.
        Assert.Equal(0, fx.Bridge.LiveReferences);

        using var old = new DeviceFixture("""{ "glEsVersion": "2.0" }""");
        // "2.0" packs to 0x20000, which is "20000" in base 16.
        Assert.Equal("20000", GlVersion(old));
    }

    /// <summary>
    /// With the built-in profile the permission is missing until it is requested, and the request
    /// then grants it. "deny" refuses even after a request, whereas "granted" needs none, which is
    /// why the last row reads both IMEIs with `ask` false.
    /// </summary>
    [Theory]
    [InlineData("{}", true, "861234567890123,861234567890131")]
    [InlineData("""{ "telephony": { "imeis": ["867000000000001"] } }""", true, "867000000000001")]
    [InlineData("""{ "telephony": { "present": false } }""", true, "(no telephony)")]
    [InlineData("""{ "permissions": { "android.permission.READ_PHONE_STATE": "deny" } }""", true, "java.lang.SecurityException")]
    [InlineData("{}", false, "java.lang.SecurityException")]
    [InlineData("""{ "permissions": { "android.permission.READ_PHONE_STATE": "granted" }, "telephony": { "imeis": ["867000000000001", "867000000000019"] } }""", false, "867000000000001,867000000000019")]
    public void ImeisNeedThePhonePermission(string profile, bool ask, string expected)
    {
        using var fx = new DeviceFixture(profile);
        if (ask) AndroidPermissions.Request("android.permission.READ_PHONE_STATE");
        string got;
        // A thrown Java exception is turned into its class name, so success, refusal and missing
        // telephony share one comparison.
        try { got = Imeis(fx); }
        catch (AndroidException ex) { got = ex.JavaClass; }
        Assert.Equal(expected, got);
        // The request is recorded whether it was granted or denied.
        Assert.Equal(ask ? 1 : 0, fx.Device.CallsTo("requestPermissions").Count());
    }

    [Fact]
    public void AndroidIdPermissionsAndTheInstaller()
    {
        using var fx = new DeviceFixture("""{ "androidId": "abc123", "permissions": { "android.permission.WRITE_EXTERNAL_STORAGE": "deny" } }""");
        using (var activity = fx.Activity())
        using (var resolver = activity.Call<AndroidObject>("getContentResolver"))
            Assert.Equal("abc123", new AndroidClass("android.provider.Settings$Secure").CallStatic<string>("getString", resolver, "android_id"));

        foreach (var p in new[] { "android.permission.READ_EXTERNAL_STORAGE", "android.permission.WRITE_EXTERNAL_STORAGE", "android.permission.READ_PHONE_STATE" })
            AndroidPermissions.Request(p);
        // Only the permission the profile denies stays refused; the other two are granted on
        // request.
        Assert.Equal(new[] { true, false, true }, new[] { "READ_EXTERNAL_STORAGE", "WRITE_EXTERNAL_STORAGE", "READ_PHONE_STATE" }
            .Select(p => AndroidPermissions.IsGranted("android.permission." + p)));
        // Three requests leave three records in order, each with its permission array printed in
        // brackets.
        Assert.Equal(new[] { "[android.permission.READ_EXTERNAL_STORAGE], 0", "[android.permission.WRITE_EXTERNAL_STORAGE], 0", "[android.permission.READ_PHONE_STATE], 0" },
            fx.Device.CallsTo("requestPermissions").Select(c => c.Arguments));

        var apk = Path.Combine(fx.Engine.Home, "update.apk");
        File.WriteAllBytes(apk, new byte[] { 0x50, 0x4b });
        using (var activity = fx.Activity())
        using (var file = new AndroidObject("java.io.File", apk))
            activity.Call("installApk", file);
        // Object arguments are recorded as class name and content, so the path shows which file
        // was handed over.
        Assert.Equal($"java.io.File({apk})", Assert.Single(fx.Device.CallsTo("installApk")).Arguments);
        Assert.Equal(0, fx.Bridge.LiveReferences);
    }

    /// <summary>
    /// The message lists the types of the arguments passed, as in Java: 5 becomes int and "b"
    /// becomes java.lang.String. The first row is the login call with two arguments, where
    /// `AnswerTests` passes three and succeeds.
    /// </summary>
    [Theory]
    [InlineData("StartLoginTencent", new object[] { "wechat", "snsapi_userinfo" }, "no method 'StartLoginTencent(java.lang.String, java.lang.String)' in class 'com.zendrako.plume.MainActivity'")]
    [InlineData("CheckEnvAvailable", new object[] { "2" }, "no method 'CheckEnvAvailable(java.lang.String)' in class 'com.zendrako.plume.MainActivity'")]
    [InlineData("updateToken", new object[] { 5, "b", "s", "k", "x" }, "no method 'updateToken(int, java.lang.String, java.lang.String, java.lang.String, java.lang.String)' in class 'com.zendrako.plume.MainActivity'")]
    [InlineData("openCamera", new object[0], "no method 'openCamera()' in class 'com.zendrako.plume.MainActivity'")]
    public void CallsTheActivityDoesNotHaveFailAsInJava(string method, object[] args, string message)
    {
        using var fx = new DeviceFixture();
        using var activity = fx.Activity();
        var ex = Assert.Throws<AndroidException>(() => activity.Call(method, args));
        Assert.Equal("java.lang.NoSuchMethodError: " + message, ex.Message);
        // A call that matches no method fails before it is recorded.
        Assert.Empty(fx.Device.Calls);
    }
}
