// A scroll view dragged for 120 frames with 5,000 cells in its content against the same view with 50: culling
// should keep the frame cost independent of what lies outside the viewport.
using System.Numerics;
using Plume.Engine;

namespace Plume.Bench;

sealed class ScrollBench : IBenchmark
{
    const int DragFrames = 120;
    public string Name => "ui scroll view";

    public IEnumerable<BenchResult> Run()
    {
        // Rounds alternate between the two sizes and keep the best of each, so neither pays for compiling the
        // code or for a busy moment of the machine.
        double few = double.MaxValue, many = double.MaxValue;
        long alloc = 0;
        for (int round = 0; round < 3; round++)
        {
            few = Math.Min(few, FrameTime(50, out _));
            many = Math.Min(many, FrameTime(5000, out alloc));
        }
        return new[]
        {
            new BenchResult("drag frame, 5,000 cells vs 50", many * 1e6, few * 1e6, "us", 1.5),
            new BenchResult("managed bytes per drag frame (5,000 cells)", alloc / (double)DragFrames + 1, 1, "bytes (+1)", 1.0, Note: "0 allocations gives a ratio of 1"),
        };
    }

    /// <summary>Seconds per frame of a 120-frame drag (best of five), and the bytes one drag allocates.</summary>
    static double FrameTime(int cells, out long allocated)
    {
        var home = Path.Combine(Path.GetTempPath(), "plume-bench-scroll-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        try
        {
            using var engine = new Plume.Engine.Engine(new EngineOptions { Headless = true, AppHome = home, WritePlayerLog = false, Width = 1280, Height = 720 });
            var backend = (HeadlessBackend)engine.Backend;
            backend.Renderer = new CountingRenderer();
            var (view, content) = Build(cells);
            for (int i = 0; i < 5; i++) engine.RunFrame();
            void Schedule()
            {
                view.StopMovement();
                content.AnchoredPosition = Vector2.Zero;
                // Down and up again, so the small list never runs out of content.
                backend.ScriptedPointer.MoveTo(200, 600).Press(200, 600).MoveTo(200, 100, DragFrames / 2).MoveTo(200, 600, DragFrames / 2 - 2).Release();
            }
            void Frames()
            {
                for (int f = 0; f < DragFrames; f++) engine.RunFrame();
            }

            // The last world's garbage is collected now rather than in the middle of this one's frames.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            double best = double.MaxValue;
            for (int run = 0; run < 6; run++)
            {
                Schedule();
                var clock = System.Diagnostics.Stopwatch.StartNew();
                Frames();
                best = Math.Min(best, clock.Elapsed.TotalSeconds);
            }
            // The scripted pointer's own queue allocates while steps are added: count the frames alone.
            Schedule();
            allocated = Measure.AllocatedBytes(Frames);
            return best / DragFrames;
        }
        finally
        {
            Log.ConsoleEnabled = true;
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }

    /// <summary>A 400x600 clipped viewport; cells of an image and a text, 44 units apart, laid out by a vertical group.</summary>
    static (ScrollView view, RectTransform content) Build(int cells)
    {
        var canvasNode = new Node("Canvas", new RectTransform());
        canvasNode.AddComponent<Canvas>();
        var sprite = UiScreens.WhiteSprite();
        var list = Rect("List", canvasNode, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(400, 600));
        list.AnchoredPosition = new Vector2(20, -60);
        list.Node.AddComponent<Image>().Sprite = sprite;
        list.Node.AddComponent<RectClipper>();
        var view = list.Node.AddComponent<ScrollView>();
        view.Horizontal = false;
        var content = Rect("Content", list.Node, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero);
        var group = content.Node.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.ChildForceExpandHeight = false;
        content.Node.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        view.Content = content;
        for (int i = 0; i < cells; i++)
        {
            var cell = Rect("Cell", content.Node, Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero);
            var img = cell.Node.AddComponent<Image>();
            img.Sprite = sprite;
            img.Color = new Color(0.2f + i % 7 * 0.1f, 0.4f, 0.6f);
            cell.Node.AddComponent<LayoutElement>().PreferredHeight = 40;
            var label = Rect("Label", cell.Node, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero);
            var text = label.Node.AddComponent<Text>();
            text.text = "Row " + i;
            text.FontSize = 18;
            text.RaycastTarget = false;
        }
        return (view, content);
    }

    static RectTransform Rect(string name, Node parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var rt = new RectTransform();
        new Node(name, rt).SetParent(parent, false);
        rt.SetAnchors(anchorMin, anchorMax);
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        return rt;
    }
}
