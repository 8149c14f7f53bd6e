// Timing helpers: best of several runs, and managed bytes allocated by an action.
using System.Diagnostics;

namespace Plume.Bench;

public static class Measure
{
    /// <summary>Best wall time in seconds over the runs, after a warm-up run.</summary>
    public static double Best(int runs, Action action)
    {
        action();
        double best = double.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            action();
            best = Math.Min(best, sw.Elapsed.TotalSeconds);
        }
        return best;
    }

    public static long AllocatedBytes(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
