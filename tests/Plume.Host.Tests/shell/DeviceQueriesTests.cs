/*
 * Runs DeviceQueries against a HeadlessHost. The package and OpenGL tests install a simulated
 * phone from a JSON profile, or leave it out so that Android calls fail, and read back the calls
 * the phone recorded. A LiveReferences count of zero after a query shows that it released the
 * Android objects it obtained. The orientation and screenshot tests use an owner component and
 * step frames with RunFrame, because landscape and screenshots finish only at the end of a frame.
 */
using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Host.Tests;

/// <summary>The main component's device operations against the simulated phone and the engine's screen.</summary>
public class DeviceQueriesTests
{
    sealed class Owner : Component { }

    /// <summary>
    /// The first package gives no launchable entry and still opens, so a missing entry counts as
    /// launchable; the second is installed but has no launch screen.
    /// </summary>
    const string Packages = """
        { "installedPackages": [
            { "packageName": "com.tencent.mm" },
            { "packageName": "com.example.service", "launchable": false } ] }
        """;

    [Theory]
    [InlineData("com.tencent.mm", true)]
    [InlineData("com.Tencent.mm", false)]
    [InlineData("com.tencent", false)]
    [InlineData("com.example.service", true)]
    [InlineData("com.eg.android.AlipayGphone", false)]
    public void Installed_packages_match_by_exact_name(string name, bool installed)
    {
        using var host = new HeadlessHost();
        var device = host.InstallDevice(Packages);
        Assert.Equal(installed, DeviceQueries.CanHaveSomeOneApp(name));
        Assert.Equal(0, device.Bridge.LiveReferences);
    }

    [Fact]
    public void Packages_open_only_when_they_have_a_launch_screen()
    {
        using var host = new HeadlessHost();
        var device = host.InstallDevice(Packages);
        // One launchable, one installed without a launch screen, one not installed: the last two
        // must be passed over without an exception.
        foreach (var name in new[] { "com.tencent.mm", "com.example.service", "com.missing" })
            DeviceQueries.OpenPackage(name, null);
        Assert.Equal(new[] { "android.content.Intent(com.tencent.mm)" }, device.CallsTo("startActivity").Select(c => c.Arguments));
        Assert.Equal(0, device.Bridge.LiveReferences);

        // An activity the caller passes is used and left to the caller to release.
        using (var activity = AndroidBridge.Current.CurrentActivity())
        {
            DeviceQueries.OpenPackage("com.tencent.mm", activity);
            Assert.False(activity.IsReleased);
            // The one live reference is the test's own activity: 0 would mean OpenPackage released
            // it, 2 or more that it leaked an object of its own.
            Assert.Equal(1, device.Bridge.LiveReferences);
        }
        Assert.Equal(2, device.CallsTo("startActivity").Count());
        Assert.Equal(0, device.Bridge.LiveReferences);
    }

    [Fact]
    public void Android_errors_of_the_package_queries_reach_the_caller()
    {
        // With no device installed there is no current activity, and these two queries let the
        // exception through, unlike GetOpenGL, which turns it into "0".
        using var host = new HeadlessHost();
        Assert.Throws<AndroidException>(() => DeviceQueries.CanHaveSomeOneApp("com.tencent.mm"));
        Assert.Throws<AndroidException>(() => DeviceQueries.OpenPackage("com.tencent.mm", null));
    }

    /// <summary>
    /// The major version sits in the upper 16 bits and the minor in the lower: 3.1 is 0x00030001,
    /// printed as 30001 without leading zeros. The empty profile yields 3.2.
    /// </summary>
    [Theory]
    [InlineData("{}", "30002")]
    [InlineData("""{ "glEsVersion": "2.0" }""", "20000")]
    [InlineData("""{ "glEsVersion": "3.1" }""", "30001")]
    public void OpenGL_version_in_hexadecimal(string profile, string expected)
    {
        using var host = new HeadlessHost();
        var device = host.InstallDevice(profile);
        Assert.Equal(expected, DeviceQueries.GetOpenGL());
        Assert.Equal(0, device.Bridge.LiveReferences);
    }

    [Fact]
    public void OpenGL_version_is_zero_and_logged_when_it_cannot_be_read()
    {
        using var host = new HeadlessHost();
        var log = host.CaptureLog();
        Assert.Equal("0", DeviceQueries.GetOpenGL());
        Assert.Equal(", GetOpenGL, Exception: java.lang.IllegalStateException: there is no current activity", Assert.Single(log).Message);

        // Objects obtained before a failing step are released too.
        var bridge = AndroidBridge.Current;
        // This failure comes later than the first: the activity and its application are already
        // held when the service call throws, so the zero count below covers the release of both.
        bridge.Activity = new LockedActivity();
        Assert.Equal("0", DeviceQueries.GetOpenGL());
        Assert.Equal(", GetOpenGL, Exception: java.lang.SecurityException: no activity service", log[^1].Message);
        Assert.Equal(0, bridge.LiveReferences);
    }

    /// <summary>An activity whose application refuses the activity service.</summary>
    sealed class LockedActivity() : SimulatedObject("android.app.Activity")
    {
        public override object? Call(AndroidArgs args) => args.Method == "getApplication" ? new LockedApplication() : throw args.NoSuchMethod();
    }

    sealed class LockedApplication() : SimulatedObject("android.app.Application")
    {
        public override object? Call(AndroidArgs args) => throw new AndroidException("java.lang.SecurityException", "no activity service");
    }

    [Fact]
    public void Landscape_turns_to_auto_rotation_at_the_end_of_the_frame_and_portrait_stays()
    {
        using var host = new HeadlessHost();
        var owner = new Node("GameMain").AddComponent<Owner>();
        var screen = host.Engine.Screen;
        DeviceQueries.ScreenVertital();
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        Assert.True(screen.Height > screen.Width);
        Assert.Equal((true, false, false, false), Flags(screen));
        host.Engine.RunFrame();
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);

        DeviceQueries.ScreenHorizontal(owner);
        // A second call in the same frame must leave the same state as one.
        DeviceQueries.ScreenHorizontal(owner);
        Assert.Equal(ScreenOrientation.LandscapeLeft, screen.Orientation);
        Assert.True(screen.Width > screen.Height);
        Assert.Equal((false, false, true, true), Flags(screen));
        host.Engine.RunFrame();
        // The orientation is forced to LandscapeLeft first and freed only now; the unchanged flags
        // keep auto-rotation to the two landscape sides.
        Assert.Equal(ScreenOrientation.AutoRotation, screen.Orientation);
        Assert.Equal((false, false, true, true), Flags(screen));
    }

    static (bool, bool, bool, bool) Flags(ScreenState s) =>
        (s.AutorotateToPortrait, s.AutorotateToPortraitUpsideDown, s.AutorotateToLandscapeLeft, s.AutorotateToLandscapeRight);

    [Fact]
    public void A_headless_screenshot_ends_its_task_with_an_error_and_writes_nothing()
    {
        using var host = new HeadlessHost();
        var log = host.CaptureLog();
        var owner = new Node("GameMain").AddComponent<Owner>();
        string path = Path.Combine(host.Folder("shots"), "shot.png");
        var task = DeviceQueries.ScreenShotByRect(owner, new Rect(0, 0, 64, 32), path, 80);
        Assert.True(task.IsRunning);
        host.Engine.RunFrame();
        // The exception ends the task and goes to the log; it does not escape from RunFrame.
        Assert.False(task.IsRunning);
        Assert.False(File.Exists(path));
        Assert.Contains(log, e => e.Level == LogLevel.Exception && e.Message.Contains("there is no drawn frame", StringComparison.Ordinal));
    }
}
