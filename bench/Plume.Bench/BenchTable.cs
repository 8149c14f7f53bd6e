// Every benchmark `plume bench` runs, in order.
namespace Plume.Bench;

public static class BenchTable
{
    public static readonly IBenchmark[] All =
    {
        new FrameLoopBench(),
        new TweenBench(),
        new CanvasRebuildBench(),
        new TextLayoutBench(),
        new WindowDrawBench(),
        new ScrollBench(),
    };
}
