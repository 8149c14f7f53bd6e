// The shapes scene in a real window under Xvfb: pixels inside and outside the curves and the hole, clicks through
// the hole with real X input, a screen grab against the drawn frame, and the clipboard as another program sees it.
using System.Diagnostics;
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

/// <summary>
/// Runs the shapes scene in one real window and checks it from outside the engine as well as from
/// inside. One frame is captured twice, by the backend and by PrintScreen, and the pixel checks
/// read that capture. Mouse input then comes from xdotool and the clipboard is read by xclip, both
/// separate processes, so the engine has to keep running frames while they work.
/// </summary>
public class ShapesWindowTests
{
    [Fact]
    public void ShapesDrawWhereTheyShouldTheHoleLetsClicksThroughAndGrabsMatchTheFrame()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./plume test, which starts Xvfb");
        // A fresh GUID keeps this run's home folder apart from others, and the one in the title
        // lets the window search below match this window only.
        var home = Path.Combine(Path.GetTempPath(), "plume-shapes-" + Guid.NewGuid().ToString("N"));
        string title = "plume-shapes-" + Guid.NewGuid().ToString("N");
        Log.ConsoleEnabled = false;
        try
        {
            using var engine = new Engine.Engine(new EngineOptions { AppHome = home, WritePlayerLog = false, Width = 1280, Height = 720, FrameCap = 0, VSync = false, Title = title });
            HostTestScenes.Register();
            engine.Scenes.Source = TestSceneCatalog.SourceFor("shapes");
            engine.Scenes.LoadScene(0);
            engine.Run(3);
            string window = Xdotool.Run($"search --name {title}").Split('\n')[0].Trim();

            byte[] frame = null!;
            Texture grab = null!;
            // Both read at the end of one frame, after drawing.
            engine.FrameFinished += Grab;
            // The handler removes itself after its first call, so later frames, including those
            // run by the clicks, cannot replace the captured pair.
            void Grab()
            {
                frame = engine.Backend.ReadFrame(out _, out _)!;
                grab = UIUtils.PrintScreen(new Rect(0, 0, 1280, 720), System.Numerics.Vector2.Zero);
                engine.FrameFinished -= Grab;
            }
            engine.Run(1);
            // The frame holds four bytes per pixel, rows from the top: (5, 700) starts at byte
            // (700 * 1280 + 5) * 4 = 3584020. Alpha is set to 255 and takes no part in the checks.
            Color32 At(int x, int y) { int i = (y * 1280 + x) * 4; return new Color32(frame[i], frame[i + 1], frame[i + 2], 255); }
            // The background colour is sampled, not written down, from a spot no shape covers. A
            // point listed with the default colour is expected to match it.
            var backdrop = At(5, 700);
            (string what, int x, int y, Color expected)[] points =
            {
                ("circle centre", 120, 190, SceneKit.Blue),
                ("inside the circle near its rim", 120, 115, SceneKit.Blue),
                ("outside the circle in its rect's corner", 47, 117, default),
                ("the pie's upper half", 310, 140, ShapesTestScene.Orange),
                ("below the pie's open half", 310, 240, default),
                ("inside the rounded rectangle", 1060, 170, ShapesTestScene.Rose),
                ("outside its 40-unit corner", 933, 113, default),
                ("just inside that corner's curve", 946, 126, ShapesTestScene.Rose),
                ("the star's centre", 140, 450, SceneKit.Gold),
                ("between two star points", 60, 380, default),
            };
            foreach (var (what, x, y, expected) in points)
            {
                var want = expected == default ? backdrop : (Color32)expected;
                var got = At(x, y);
                // Each channel may differ by 3 at most, which leaves room for rounding in the
                // colours but not for a wrong shape.
                Assert.True(Math.Abs(got.r - want.r) <= 3 && Math.Abs(got.g - want.g) <= 3 && Math.Abs(got.b - want.b) <= 3,
                    $"{what} at ({x}, {y}): expected {want}, got {got}");
            }
            var hole = At(1000, 410);
            var frameOfMask = At(1200, 590);
            Assert.True(hole.g > 150, $"the button shows through the hole: {hole}");
            Assert.True(frameOfMask.r < 20 && frameOfMask.g < 20, $"the overlay darkens around the hole: {frameOfMask}");

            // The grab is the drawn frame, pixel by pixel (the grab counts rows from the bottom).
            int mismatches = 0;
            for (int y = 0; y < 720; y++)
                for (int x = 0; x < 1280; x++)
                {
                    // Row 0 of the frame is row 719 of the grab. Unlike the point checks, this
                    // comparison has no tolerance.
                    var g = grab.GetPixelBottomUp(x, 719 - y);
                    var f = At(x, y);
                    if (g.r != f.r || g.g != f.g || g.b != f.b) mismatches++;
                }
            Assert.Equal(0, mismatches);

            var status = Node.FindByName("Status")!.GetComponent<Text>()!;
            Click(engine, window, 1000, 410);
            Assert.Equal("Clicked through the hole 1×", status.text);
            // The count must stay at 1, which shows both that the overlay stopped this click and
            // that the first one was not delivered twice.
            Click(engine, window, 1000, 510);
            Assert.Equal("Clicked through the hole 1×", status.text);   // the covered button heard nothing

            // The system clipboard: another program reads what the game copied while the game keeps running.
            UIUtils.CopyStr("plume 剪贴板");
            using var xclip = Process.Start(new ProcessStartInfo("xclip", "-o -selection clipboard")
                { RedirectStandardOutput = true, RedirectStandardError = true })!;
            string pasted = "";
            // The pipe is read on its own thread because ReadToEnd blocks until xclip closes its
            // output, and xclip waits for the window to hand over the text. Reading here would
            // stop the frames that answer it.
            var reader = new Thread(() => pasted = xclip.StandardOutput.ReadToEnd());
            reader.Start();
            var clock = Stopwatch.StartNew();
            while (!xclip.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10)) engine.Run(1);
            // This comes before the join: if xclip were still running after ten seconds, joining
            // the reader could wait forever.
            Assert.True(xclip.HasExited, "xclip got no answer from the game's window");
            reader.Join();
            Assert.Equal("plume 剪贴板", pasted);
            Assert.Equal("plume 剪贴板", UIUtils.GetCopyStr());
        }
        finally
        {
            // The engine is declared inside the try block, so it is already disposed when the
            // console setting is restored and its home folder deleted.
            Log.ConsoleEnabled = true;
            Directory.Delete(home, true);
        }
    }

    static void Click(Engine.Engine engine, string window, int x, int y)
    {
        // One entry is taken at the end of each frame, and an empty one lets a frame pass with no
        // input. The press therefore gets frames of its own before the release, instead of both
        // arriving in the same frame.
        var steps = new Queue<string>(new[] { $"mousemove --window {window} {x} {y}", "", "mousedown 1", "", "", "mouseup 1", "", "" });
        void Step() { if (steps.TryDequeue(out var s) && s.Length > 0) Xdotool.Run(s); }
        // Two more frames run after the queue is empty so that the scene can react; Step does
        // nothing then, as TryDequeue fails.
        engine.FrameFinished += Step;
        while (steps.Count > 0) engine.Run(1);
        engine.Run(2);
        engine.FrameFinished -= Step;
    }
}
