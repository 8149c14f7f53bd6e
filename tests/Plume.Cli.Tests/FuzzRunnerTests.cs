// The fuzz runner seen from outside its children: real processes that finish, die on a signal, die of an unhandled
// exception, fail, or hang, each counted as what it is, with its seed and what it said; and a short pass of a real
// target through the plume command's own children.
using System.Diagnostics;
using Plume.Cli.Fuzz;

namespace Plume.Cli.Tests;

public class FuzzRunnerTests
{
    [Fact]
    public void ChildrenThatDieHangOrFailAreReportedWithTheirSeeds()
    {
        // Child i (seed 100 + i) of four inputs each: what its shell line does.
        string[] behaviour =
        {
            "echo 'fuzz: tried 4'",
            "echo 'fuzz: tried 2'; kill -SEGV $$",
            "echo 'fuzz: tried 1'; echo 'Unhandled exception. System.InvalidOperationException: boom' >&2; kill -ABRT $$",
            "echo 'fuzz: input 3: the stuck one'; exec sleep 60",
            "echo 'a script error' >&2; exit 1",
        };
        var target = new FuzzTarget("test", "", null, 1, 4, 1);
        var report = new FuzzRunner(target, new FuzzRunOptions { Inputs = 20, Seed = 100, Jobs = 5, PerChild = 4, Timeout = TimeSpan.FromSeconds(3) },
            (seed, inputs) =>
            {
                var start = new ProcessStartInfo("/bin/sh");
                start.ArgumentList.Add("-c");
                start.ArgumentList.Add(behaviour[seed - 100]);
                return start;
            }).Run();

        Assert.False(report.Clean);
        Assert.Equal((5, 7L), (report.Children, report.Tried));
        Assert.Equal(new[] { (101, "exit 139, signal 11"), (102, "exit 134, signal 6: Unhandled exception. System.InvalidOperationException: boom") },
            report.Deaths.OrderBy(d => d.Seed).Select(d => (d.Seed, d.Detail)));
        var hang = Assert.Single(report.Hangs);
        Assert.Equal((103, "killed after 3 s: fuzz: input 3: the stuck one"), (hang.Seed, hang.Detail));
        var failure = Assert.Single(report.Failures);
        Assert.Equal((104, "exit 1: a script error"), (failure.Seed, failure.Detail));
    }

    [Fact]
    public void AShortPassOfARealTargetCountsEveryInput()
    {
        var report = new FuzzRunner(FuzzTargets.Find("bytebuffer")!,
            new FuzzRunOptions { Inputs = 300, Seed = 5, Jobs = 2, PerChild = 150, Timeout = TimeSpan.FromSeconds(120) }).Run();
        Assert.True(report.Clean);
        Assert.Equal((2, 300L), (report.Children, report.Tried));
    }
}
