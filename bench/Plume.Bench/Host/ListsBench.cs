// The recycling list view: a 4-column grid of 100,000 items flung once a second (down and back up, over the same
// range) against the same grid of 100 items, the bytes a steady frame allocates, whether each frame binds exactly the
// cells that entered the window, and setting the count of 100,000 items against building a plain array of their
// positions.
using System.Numerics;
using Plume.Engine;
using Plume.Host;

namespace Plume.Bench;

sealed class ListsBench : IBenchmark
{
    const int FlingFrames = 60, PressFrames = 10, Flings = 4, Frames = FlingFrames * Flings, Columns = 4, CellSize = 100;
    public string Name => "lists";

    public IEnumerable<BenchResult> Run()
    {
        var home = Path.Combine(Path.GetTempPath(), "plume-bench-lists-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        try
        {
            using var engine = new Plume.Engine.Engine(new EngineOptions { Headless = true, AppHome = home, WritePlayerLog = false, Width = 1280, Height = 720 });
            var backend = (HeadlessBackend)engine.Backend;
            backend.Renderer = new CountingRenderer();
            var small = new Grid(engine, 100, 20);
            var large = new Grid(engine, 100_000, 660);
            for (int i = 0; i < 5; i++) engine.RunFrame();

            // Warm-up: one full round each, so both lists have their pools and cell names.
            small.Fling(backend);
            large.Fling(backend);
            GC.Collect();
            var best = Measure.BestInTurns(9, () => small.Fling(backend), () => large.Fling(backend));
            large.Schedule(backend);
            long allocated = large.GlideBytes(out int glideFrames);
            int mismatched = large.CheckBinds(backend, out int entered);

            var records = new Vector3[100_000];
            var setList = new Grid(engine, 1, 1000);
            int count = 100_000;
            var set = Measure.BestInTurns(9, () => Positions(records), () =>
            {
                // A new count each time, so every call lays out afresh (and scrolls back to the start).
                count = count == 100_000 ? 99_999 : 100_000;
                setList.List.ShowList(count);
            });
            return new[]
            {
                new BenchResult("flung frame, 100,000 items vs 100", best[1] / Frames * 1e6, best[0] / Frames * 1e6, "us", 1.1),
                new BenchResult("managed bytes per gliding frame (100,000 items)", allocated / (double)glideFrames + 1, 1, "bytes (+1)", 1.0,
                    Note: "0 allocations gives a ratio of 1; the frames of each press and release (the cells' button tint tweens) are left out"),
                new BenchResult("frames whose binds differ from the cells entering", mismatched + 1, 1, "frames (+1)", 1.0,
                    Note: $"{entered} cells entered over {Frames} frames"),
                new BenchResult("ShowList(100,000) vs a plain array of 100,000 positions", set[1] * 1e3, set[0] * 1e3, "ms", 2.0),
            };
        }
        finally
        {
            Log.ConsoleEnabled = true;
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }

    // The column count as a game knows it: at run time, not as a constant the compiler could fold in.
    static int s_columns = Columns;

    // What the baseline builds: the grid position of every item, as the list lays its records out.
    static void Positions(Vector3[] records)
    {
        int columns = s_columns;
        for (int i = 0; i < records.Length; i++)
        {
            int r = i / columns, c = i % columns;
            records[i] = new Vector3(c * CellSize, -(r * CellSize), 0);
        }
    }

    /// <summary>A 400x600 grid list at the given screen x, its cells an image, a button and a label.</summary>
    sealed class Grid
    {
        readonly Plume.Engine.Engine m_engine;
        readonly float m_x;
        public readonly UILoopScrollView List;
        readonly ScrollView m_view;
        readonly RectTransform m_content;
        public int Binds;

        public Grid(Plume.Engine.Engine engine, int count, float x)
        {
            m_engine = engine;
            m_x = x + 200;
            var canvas = new Node("Canvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            var sprite = UiScreens.WhiteSprite();
            var list = Rect("List", canvas, new Vector2(400, 600), new Vector2(x, -60));
            list.Node.AddComponent<Image>().Sprite = sprite;
            list.Node.AddComponent<RectClipper>();
            m_view = list.Node.AddComponent<ScrollView>();
            m_view.Horizontal = false;
            m_content = Rect("Content", list.Node, new Vector2(400, 600), Vector2.Zero);
            m_view.Content = m_content;
            var cell = Rect("Cell", m_content.Node, new Vector2(CellSize, CellSize), Vector2.Zero);
            cell.Node.AddComponent<Image>().Sprite = sprite;
            cell.Node.AddComponent<Button>();
            var label = Rect("Label", cell.Node, new Vector2(CellSize, 30), Vector2.Zero);
            var text = label.Node.AddComponent<Text>();
            text.text = "x1";
            text.FontSize = 18;
            text.RaycastTarget = false;
            List = list.Node.AddComponent<UILoopScrollView>();
            List.m_Direction = Scroll_Direction.Vertical;
            List.m_Row = Columns;
            List.Init((_, _) => Binds++);
            List.ShowList(count);
        }

        /// <summary>Flings down then back up, one fling a second.</summary>
        public void Schedule(HeadlessBackend backend)
        {
            m_view.StopMovement();
            m_content.AnchoredPosition = Vector2.Zero;
            var pointer = backend.ScriptedPointer;
            for (int i = 0; i < Flings; i++)
            {
                // Top-left window pixels: moving up is the list scrolling down. After the release the pointer leaves
                // the list, as a lifted finger does, so no cell gliding under it is hovered.
                float from = i % 2 == 0 ? 500 : 200, to = i % 2 == 0 ? 200 : 500;
                pointer.MoveTo(m_x, from).Press(m_x, from).MoveTo(m_x, to, PressFrames - 5).Release().MoveTo(1270, 710)
                    .Wait(FlingFrames - PressFrames + 1);
            }
        }

        public void RunFrames()
        {
            for (int f = 0; f < Frames; f++) m_engine.RunFrame();
        }

        /// <summary>Bytes the frames allocate while the list glides on after each release.</summary>
        public long GlideBytes(out int frames)
        {
            long bytes = 0;
            frames = 0;
            for (int f = 0; f < Frames; f++)
            {
                bool gliding = f % FlingFrames >= PressFrames;
                long before = GC.GetAllocatedBytesForCurrentThread();
                m_engine.RunFrame();
                if (!gliding) continue;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
            return bytes;
        }

        public void Fling(HeadlessBackend backend)
        {
            Schedule(backend);
            RunFrames();
        }

        /// <summary>Frames in which the bind count differs from the number of cells that became active under the content.</summary>
        public int CheckBinds(HeadlessBackend backend, out int entered)
        {
            Schedule(backend);
            var before = Active();
            int mismatched = 0;
            entered = 0;
            for (int f = 0; f < Frames; f++)
            {
                Binds = 0;
                m_engine.RunFrame();
                var now = Active();
                int came = now.Count(name => !before.Contains(name));
                entered += came;
                if (came != Binds) mismatched++;
                before = now;
            }
            return mismatched;
        }

        HashSet<string> Active()
        {
            var set = new HashSet<string>();
            foreach (var child in m_content.Node.Children)
                if (child.ActiveSelf) set.Add(child.Name);
            return set;
        }

        static RectTransform Rect(string name, Node parent, Vector2 size, Vector2 position)
        {
            var rt = new RectTransform();
            new Node(name, rt).SetParent(parent, false);
            rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            rt.Pivot = new Vector2(0, 1);
            rt.SizeDelta = size;
            rt.AnchoredPosition = position;
            return rt;
        }
    }
}
