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

    /// <summary>Best wall time of each action, the actions taking turns run by run so that a busy machine slows all of them alike.</summary>
    public static double[] BestInTurns(int runs, params Action[] actions) => InTurns(runs, WallSeconds, actions);

    /// <summary>As BestInTurns, in CPU seconds of the whole process (work an action hands to other threads counts).</summary>
    public static double[] BestCpuInTurns(int runs, params Action[] actions) => InTurns(runs, CpuSeconds, actions);

    static double[] InTurns(int runs, Func<Action, double> time, Action[] actions)
    {
        foreach (var a in actions) a();
        var best = Enumerable.Repeat(double.MaxValue, actions.Length).ToArray();
        for (int i = 0; i < runs; i++)
            for (int k = 0; k < actions.Length; k++) best[k] = Math.Min(best[k], time(actions[k]));
        return best;
    }

    static double WallSeconds(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalSeconds;
    }

    static double CpuSeconds(Action action)
    {
        var process = Process.GetCurrentProcess();
        var before = process.TotalProcessorTime;
        action();
        process.Refresh();
        return (process.TotalProcessorTime - before).TotalSeconds;
    }

    public static long AllocatedBytes(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
