// 10,000 float tweens advanced by the frame loop against a bare loop that moves the same values itself
// (time, linear blend, the same setter delegates), and the managed bytes one steady frame allocates.
using Plume.Engine;

namespace Plume.Bench;

/// <summary>
/// Measures what the engine's frame loop costs per running float tween, and whether a steady frame
/// allocates. It starts 10,000 tweens on a headless engine, times whole frames, then times a plain
/// loop that blends the same number of values through the same setter delegates. Both times are
/// divided by frames and by tweens before they are compared.
/// </summary>
sealed class TweenBench : IBenchmark
{
    const int Count = 10_000;
    const int Frames = 200;
    public string Name => "tweens";

    public IEnumerable<BenchResult> Run()
    {
        var home = Path.Combine(Path.GetTempPath(), "plume-bench-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        using var engine = new Plume.Engine.Engine(new EngineOptions { Headless = true, AppHome = home, WritePlayerLog = false });
        var values = new float[Count];
        var setters = new Action<float>[Count];
        for (int i = 0; i < Count; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy the setters would
            // all see i at its final value, 10,000, and index past the array.
            int k = i;
            setters[i] = v => values[k] = v;
        }
        var runner = TweenRunner.For(engine);
        for (int i = 0; i < Count; i++)
        {
            int k = i;
            // Long enough that none ends while measured.
            runner.To(() => values[k], setters[i], 1000f + i, 100_000f);
        }
        // The first frames after the tweens start stay out of the timing.
        for (int i = 0; i < 10; i++) engine.RunFrame();

        double tweened = Measure.Best(5, () => { for (int f = 0; f < Frames; f++) engine.RunFrame(); }) / Frames;

        var starts = new float[Count];
        var ends = new float[Count];
        var elapsed = new double[Count];
        for (int i = 0; i < Count; i++) ends[i] = 1000f + i;
        float dt = (float)engine.Options.FrameTime;
        double bare = Measure.Best(5, () =>
        {
            for (int f = 0; f < Frames; f++)
                for (int i = 0; i < Count; i++)
                {
                    // Time is summed per value and turned into a fraction of the duration: at
                    // 50,000 seconds t is 0.5, and value 0 stands at 500 of its 1000.
                    elapsed[i] += dt;
                    float t = (float)(elapsed[i] / 100_000.0);
                    setters[i](starts[i] * (1f - t) + ends[i] * t);
                }
        }) / Frames;

        long alloc = Measure.AllocatedBytes(() => { for (int f = 0; f < 100; f++) engine.RunFrame(); });
        // A tween that ended would make the frames cheaper, so the result's note reports it.
        bool allPlaying = runner.PlayingCount == Count;
        Log.ConsoleEnabled = true;
        yield return new BenchResult("tween update per tween", tweened / Count * 1e9, bare / Count * 1e9, "ns", 3.0,
            Note: "whole headless frames; baseline: bare loop with the same setters" + (allPlaying ? "" : "; SOME TWEENS ENDED"));
        // The added 1 keeps the ratio defined at zero bytes; 100 bytes over 100 frames would read
        // as 2.
        yield return new BenchResult("managed bytes per steady frame with 10,000 tweens", alloc / 100.0 + 1, 1, "bytes (+1)", 1.0,
            Note: "0 allocations gives a ratio of 1");
    }
}
