// A headless frame over 10,000 ticking components against a plain loop of virtual calls.
using Plume.Engine;

namespace Plume.Bench;

/// <summary>
/// Times engine frames over many ticking components, then a direct loop over the same objects, and
/// finally counts the bytes allocated by further frames. The engine drives Update while the
/// baseline calls Tick, and both do the same increment.
/// </summary>
sealed class FrameLoopBench : IBenchmark
{
    const int Count = 10_000;
    public string Name => "frame loop";

    public IEnumerable<BenchResult> Run()
    {
        var home = Path.Combine(Path.GetTempPath(), "plume-bench-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        using var engine = new Plume.Engine.Engine(new EngineOptions { Headless = true, AppHome = home, WritePlayerLog = false });
        var comps = new Ticker[Count];
        for (int i = 0; i < Count; i++) comps[i] = new Node("n" + i).AddComponent<Ticker>();
        // Runs start-up work before anything is measured, so the figures describe steady frames.
        for (int i = 0; i < 10; i++) engine.RunFrame();

        const int frames = 200;
        double loop = Measure.Best(5, () => { for (int f = 0; f < frames; f++) engine.RunFrame(); }) / frames;
        // The baseline makes the same virtual call on the same component objects, so memory layout is equal.
        Component[] same = comps;
        double bare = Measure.Best(5, () =>
        {
            for (int f = 0; f < frames; f++)
                for (int i = 0; i < same.Length; i++) ((Ticker)same[i]).Tick();
        }) / frames;
        long alloc = Measure.AllocatedBytes(() => { for (int f = 0; f < 100; f++) engine.RunFrame(); });
        Log.ConsoleEnabled = true;
        // Seconds per frame become nanoseconds per component: a frame of 0.0001 s over 10,000
        // components is 10 ns.
        yield return new BenchResult("frame tick per component", loop / Count * 1e9, bare / Count * 1e9, "ns", 3.0);
        // The added 1 keeps the baseline above zero. At 200 bytes over 100 frames the ratio is 3,
        // which misses the goal.
        yield return new BenchResult("managed bytes per steady frame", alloc / 100.0 + 1, 1, "bytes (+1)", 1.0,
            Note: "0 allocations gives a ratio of 1");
    }

    class Ticker : Component
    {
        public int Ticks;
        protected override void Update() => Ticks++;
        public virtual void Tick() => Ticks++;
    }
}
