// A canvas of 2,000 texts and 2,000 images: a steady frame against a full rebuild, allocations and draw calls (one
// text changing per frame is measured with the drawing, `plume bench draw`).
using Plume.Engine;

namespace Plume.Bench;

sealed class CanvasRebuildBench : IBenchmark
{
    const int Cells = 2000;
    public string Name => "ui canvas rebuild";

    public IEnumerable<BenchResult> Run()
    {
        var home = Path.Combine(Path.GetTempPath(), "plume-bench-ui-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        var results = new List<BenchResult>();
        using (var engine = new Plume.Engine.Engine(new EngineOptions { Headless = true, AppHome = home, WritePlayerLog = false, Width = 1920, Height = 1080 }))
        {
            var renderer = new CountingRenderer();
            ((HeadlessBackend)engine.Backend).Renderer = renderer;
            // Twenty characters each, Latin and Chinese mixed.
            var (canvas, graphics) = UiScreens.Grid(Cells, i => $"Item {i:D4} 物品名称 ok{i % 10}", 160, 20, 12, 12);
            engine.RunFrame(); // glyphs rasterised once

            void FullRebuild()
            {
                foreach (var g in graphics) g.SetAllDirty();
                engine.RunFrame();
            }
            for (int i = 0; i < 20; i++) FullRebuild(); // past the JIT's first tiers
            double full = Measure.Best(5, FullRebuild);
            const int frames = 200;
            double steady = Measure.Best(3, () => { for (int f = 0; f < frames; f++) engine.RunFrame(); }) / frames;
            long alloc = Measure.AllocatedBytes(() => { for (int f = 0; f < 100; f++) engine.RunFrame(); });
            renderer.Calls = 0;
            engine.RunFrame();
            int distinctTextures = 2; // the sprite's texture and the font atlas; no clip rects
            results.Add(new BenchResult("steady frame vs full rebuild (2,000 texts + 2,000 images)", steady * 1e3, full * 1e3, "ms", 0.05));
            results.Add(new BenchResult("managed bytes per steady frame", alloc / 100.0 + 1, 1, "bytes (+1)", 1.0, Note: "0 allocations gives a ratio of 1"));
            results.Add(new BenchResult("draw calls vs textures x clip rects", renderer.Calls, distinctTextures, "calls", 1.0));
        }
        Log.ConsoleEnabled = true;
        return results;
    }
}
