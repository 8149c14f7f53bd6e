// Every benchmark `plume bench` runs, in order.
namespace Plume.Bench;

/// <summary>
/// Creates one instance of each listed benchmark when the class is first used, so their
/// constructors should stay light.
/// </summary>
public static class BenchTable
{
    /// <summary>
    /// The array's order is the run order, and a new benchmark has to be added here to be part of
    /// it.
    /// </summary>
    public static readonly IBenchmark[] All =
    {
        new FrameLoopBench(),
        new WorldBench(),
        new HelpersBench(),
        new NetReceiveBench(),
        new DownloadBench(),
        new TweenBench(),
        new AudioMixBench(),
        new LuaBindingBench(),
        new PbCodecBench(),
        new UnpackBench(),
        new ShapesBench(),
        new CanvasRebuildBench(),
        new TextLayoutBench(),
        new RichTextBench(),
        new WindowDrawBench(),
        new DrawBench(),
        new ScrollBench(),
        new ListsBench(),
        new BundleBench(),
        new ContentBuildBench(),
        new StartupBench(),
        new PublishedStartupBench(),
    };
}
