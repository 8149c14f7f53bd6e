using Plume.Engine;

namespace Plume.Engine.Tests.Window;

/// <summary>The widgets scene in a real window, driven by real X mouse events (xdotool) between frames.</summary>
public class WidgetsWindowTests
{
    [Fact]
    public void Dragging_the_list_with_the_mouse_scrolls_it_without_clicking_and_a_click_still_clicks()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./plume test, which starts Xvfb");
        var home = Path.Combine(Path.GetTempPath(), "plume-window-" + Guid.NewGuid().ToString("N"));
        string title = "plume-widgets-" + Guid.NewGuid().ToString("N");
        Log.ConsoleEnabled = false;
        try
        {
            using var engine = new Engine(new EngineOptions { AppHome = home, WritePlayerLog = false, Width = 1280, Height = 720, FrameCap = 0, VSync = false, Title = title });
            engine.Scenes.Source = TestSceneCatalog.SourceFor("widgets");
            engine.Scenes.LoadScene(0);
            engine.Run(3);
            string window = Xdotool.Window(title);

            var view = Node.FindByName("List")!.GetComponent<ScrollView>()!;
            var status = Node.FindByName("Status")!.GetComponent<Text>()!;
            var values = new List<float>();
            view.OnValueChanged.AddListener(v => values.Add(v.Y));

            // Press on the first button and drag up 300 pixels in 10 moves, one per frame, then let go.
            var steps = new List<string> { $"mousemove --window {window} 200 500", "", "", "mousedown 1", "", "" };
            for (int k = 1; k <= 10; k++) steps.Add($"mousemove --window {window} 200 {500 - 30 * k}");
            steps.Add("mouseup 1");
            int next = 0;
            // An empty step waits a frame: X delivers events a little later.
            engine.FrameFinished += () => { if (next < steps.Count && steps[next++] is { Length: > 0 } step) Xdotool.Run(step); };
            engine.Run(steps.Count + 90);

            Assert.True(view.Content!.AnchoredPosition.Y > 250, $"the content moved only to {view.Content.AnchoredPosition.Y}");
            Assert.True(values.Count > 10 && values[^1] < 1f, $"value changed {values.Count} times");
            Assert.Equal("Click a button", status.text);   // a drag that began on a button is no click

            // A click on the middle of a button now in view (between buttons lies the list's own background). The
            // glide ran on real time, so where the list stopped varies: find a button well inside the viewport.
            view.StopMovement();
            for (int i = 0, still = 0; i < 600 && still < 3; i++)
            {
                var before = view.Content.AnchoredPosition;
                engine.Run(1);
                still = view.Content.AnchoredPosition == before ? still + 1 : 0;
            }
            int x = 0, y = 0;
            string clicked = "";
            Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
            foreach (var button in view.Content.Node.Children)
            {
                ((RectTransform)button.Transform).GetWorldCorners(corners);
                var centre = (corners[0] + corners[2]) / 2;
                (x, y) = ((int)centre.X, 720 - (int)centre.Y);
                clicked = button.Name;
                if (y > 200 && y < 550) break;
            }
            steps.Clear();
            next = 0;
            steps.AddRange(new[] { $"mousemove --window {window} {x} {y}", "", "", "mousedown 1", "", "", "", "mouseup 1" });
            engine.Run(steps.Count + 5);
            Assert.Equal("Clicked " + clicked, status.text);
        }
        finally
        {
            Log.ConsoleEnabled = true;
            Directory.Delete(home, true);
        }
    }
}
