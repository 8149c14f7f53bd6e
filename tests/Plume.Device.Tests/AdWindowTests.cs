/*
 * Plays a rewarded video twice in a real engine window, closing it once before and once after its
 * countdown, and checks which callbacks arrive. Each round loads the ad, shows it, waits, and
 * clicks the close button with mouse events sent to the X display, one step per frame. RunUntil
 * drives all of this: it runs the engine frame by frame until a condition holds, so callbacks,
 * input and drawing happen on the test's own thread.
 */
using System.Diagnostics;
using Plume.Engine;
using Plume.Engine.Tests;
using Plume.Host;

namespace Plume.Device.Tests;

/// <summary>A rewarded video in a real window, watched and closed with real X mouse events (xdotool).</summary>
public class AdWindowTests
{
    [Fact]
    public void A_rewarded_video_rewards_only_when_closed_after_its_countdown()
    {
        // Without a display the test fails with advice on how to run it; it is not skipped, so a
        // run can't pass by leaving it out.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./plume test, which starts Xvfb");
        var home = Path.Combine(Path.GetTempPath(), "plume-ad-window-" + Guid.NewGuid().ToString("N"));
        // A title of its own lets xdotool find this window among others on the same display.
        string title = "plume-ads-" + Guid.NewGuid().ToString("N");
        Log.ConsoleEnabled = false;
        try
        {
            using var engine = new Engine.Engine(new EngineOptions { AppHome = home, WritePlayerLog = false, Width = 1280, Height = 720, FrameCap = 0, VSync = false, Title = title });
            // Loading and showing take no time, so the 0.6 seconds of video are the only wait. The
            // two rounds below fall on either side of it.
            var profile = DeviceProfile.Parse("""{ "ads": { "loadSeconds": 0, "showSeconds": 0, "videoSeconds": 0.6 } }""", "test.json");
            var device = SimulatedDevice.Install(engine, profile, interactive: true);
            engine.Run(3);
            string window = Xdotool.Window(title);

            var got = new List<string>();
            var ads = TopOnAdManager.instance;
            // Makes a callback that notes its name and data, as in "closed:True", and ignores its
            // first argument. A callback with empty data leaves just "loaded:".
            TopOnAdManager.OnAdCallBack Slot(string name) => (_, data) => got.Add(name + ":" + data);
            ads.SetRewardVideoCallBack(Slot("loaded"), null, Slot("started"), Slot("ended"), null, Slot("closed"), null, Slot("reward"),
                null, null, null, null, null, null);

            // A wait of 0 closes the ad before its 0.6 seconds are over and a wait of 1 second
            // after them.
            foreach (var (wait, expected) in new[] { (0.0, "closed:False"), (1.0, "closed:True") })
            {
                got.Clear();
                ads.LoadRewardVideo("r", "{}");
                RunUntil(engine, () => got.Contains("loaded:"), "the load");
                ads.ShowRewardVideo("r", "");
                RunUntil(engine, () => device.Ads.Screen!.Showing == "r", "the ad on screen");
                Assert.False(EventSystem.For(engine).Enabled, "the game beneath hears no pointer while the ad shows");
                var clock = Stopwatch.StartNew();
                RunUntil(engine, () => clock.Elapsed.TotalSeconds >= wait, "the wait");
                // Read while the ad is showing, in window coordinates, as the mouse is moved
                // relative to the window.
                var close = device.Ads.Screen!.CloseButton;
                // One entry is taken per finished frame, and an empty one lets a frame pass. Move,
                // press and release thus fall in different frames, and the engine can see each of
                // them as a separate change.
                var steps = new Queue<string>(new[] { $"mousemove --window {window} {(int)close.center.X} {(int)close.center.Y}", "", "mousedown 1", "", "", "mouseup 1" });
                void Step() { if (steps.TryDequeue(out var s) && s.Length > 0) Xdotool.Run(s); }
                engine.FrameFinished += Step;
                RunUntil(engine, () => steps.Count == 0 && got.Any(g => g.StartsWith("closed:")), "the close");
                // Without this the first round's handler would stay attached, and the second round
                // would take two steps per frame.
                engine.FrameFinished -= Step;
                Assert.Equal(expected, got.Last());
                // The reward must come exactly when the close reports True; got is cleared each
                // round, so an early reward can't hide in the other round.
                Assert.Equal(expected == "closed:True", got.Any(g => g.StartsWith("reward:")));
                Assert.Null(device.Ads.Screen!.Showing);
                Assert.True(EventSystem.For(engine).Enabled, "and hears it again once the ad closed");
            }
        }
        finally
        {
            Log.ConsoleEnabled = true;
            // The engine is declared inside the try block and so is disposed before this runs, and
            // nothing of it still uses the folder.
            Directory.Delete(home, true);
        }
    }

    /// <summary>
    /// Checks the condition before each frame, so one that already holds costs no frame. The limit
    /// is 20 seconds of real time, since the video and the mouse events run on real time too.
    /// </summary>
    static void RunUntil(Engine.Engine engine, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "timed out waiting for " + what);
            engine.Run(1);
        }
    }
}
