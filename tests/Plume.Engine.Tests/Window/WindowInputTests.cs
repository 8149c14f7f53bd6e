// Real X input arriving faster than frames: every event the window got between two frames counts, in order.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Window;

public class WindowInputTests
{
    [Fact]
    public void Clicks_keys_wheel_notches_and_text_that_arrive_within_one_frame_all_count()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./plume test, which starts Xvfb");
        var home = Path.Combine(Path.GetTempPath(), "plume-window-" + Guid.NewGuid().ToString("N"));
        string title = "plume-input-" + Guid.NewGuid().ToString("N");
        var warnings = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        Log.EntryLogged += OnLog;
        Log.ConsoleEnabled = false;
        try
        {
            using var engine = new Engine(new EngineOptions { AppHome = home, WritePlayerLog = false, Width = 640, Height = 360, FrameCap = 0, VSync = false, Title = title });
            // A button over the whole window.
            var canvas = new Node("Canvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            var full = new RectTransform();
            new Node("Full", full).SetParent(canvas, false);
            full.SetAnchors(Vector2.Zero, Vector2.One);
            full.SizeDelta = Vector2.Zero;
            full.Node.AddComponent<Image>();
            var button = full.Node.AddComponent<Button>();
            int clicks = 0;
            button.OnClick.AddListener(() => clicks++);
            engine.Run(3);
            string window = Xdotool.Window(title);
            Xdotool.Run($"mousemove --window {window} 320 180");
            engine.Run(3);
            Assert.DoesNotContain(warnings, w => w.Contains("sampled once per frame"));

            // Each batch is sent between two frames (xdotool returns once X has the events), so the window takes it
            // in one poll, at the end of the next frame, and the frame after reads it: a per-frame sample of the
            // button or key state would miss it.
            var pointer = engine.Backend.Pointer;
            var keys = engine.Backend.Keyboard;
            var seen = new List<string>();
            void Between(string xdotool, Action check)
            {
                Xdotool.Run(xdotool);
                engine.RunFrame();
                engine.RunFrame();
                check();
            }
            Between($"click --window {window} --repeat 5 --delay 1 1", () => seen.Add($"clicks {clicks} wentDown {pointer.WentDown} wentUp {pointer.WentUp} down {pointer.IsDown}"));
            Between($"click --window {window} --repeat 3 --delay 1 5", () => seen.Add($"scroll {pointer.Scroll.Y}"));
            Between($"key --window {window} --delay 1 q", () => seen.Add($"q pressed {keys.WasPressed(Key.Q)}"));
            engine.RunFrame();
            seen.Add($"q after {keys.WasPressed(Key.Q)} {keys.IsDown(Key.Q)}");
            Between($"type --window {window} --delay 1 hi", () => seen.Add($"typed '{keys.TypedText}'"));
            Assert.Equal(new[]
            {
                "clicks 5 wentDown True wentUp True down False",
                "scroll -3",
                "q pressed True",
                "q after False False",
                "typed 'hi'",
            }, seen);
        }
        finally
        {
            Log.EntryLogged -= OnLog;
            Log.ConsoleEnabled = true;
            Directory.Delete(home, true);
        }
    }
}
