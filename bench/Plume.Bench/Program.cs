// `plume bench`: every benchmark, each printed as a ratio against a baseline measured in the same run.
using System.Diagnostics;
using Plume.Bench;

if (args is [StartupBench.BaselineSwitch]) return StartupBench.RunBaseline();
if (args is [StartupBench.DemoSwitch, var game, var home]) return StartupBench.RunDemo(game, home);

if (args is [OneSwitch, var name]) return RunOne(name);

// Each benchmark runs in a process of its own, as a game does: one process opening and closing the states of every
// benchmark in turn loses LuaJIT's machine-code room after a while (docs/lua-runtime.md), and what one benchmark leaves
// in the heap and the address space would weigh on the next.
var filter = args.Length > 0 ? args[0] : null;
var chosen = BenchTable.All.Where(b => filter == null || b.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)).ToList();
string names = string.Join(", ", BenchTable.All.Select(b => b.Name));
if (filter is "-h" or "--help" or "help")
{
    Console.WriteLine($"usage: plume bench [NAME]\n\nruns the benchmarks whose names contain NAME (all without it): {names}");
    return 0;
}
// A name that matches nothing would otherwise run nothing and report every goal met.
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"plume bench: no benchmark named like '{filter}' (there are: {names})");
    return 2;
}
int failed = 0;
foreach (var bench in chosen)
{
    using var child = Process.Start(BenchProcess.StartInfo(OneSwitch, bench.Name))!;
    while (child.StandardOutput.ReadLine() is { } line) Console.WriteLine(line);
    child.WaitForExit();
    if (child.ExitCode > MaxMissed)
    {
        Console.WriteLine($"{bench.Name}: failed: its process ended with exit code {child.ExitCode}");
        failed++;
    }
    else failed += child.ExitCode;
}
Console.WriteLine(failed == 0 ? "all goals met" : $"{failed} goal(s) not met");
return failed == 0 ? 0 : 1;

// In the child: one benchmark; the exit code is the number of goals it missed.
static int RunOne(string name)
{
    var bench = BenchTable.All.Single(b => b.Name == name);
    int missed = 0;
    try
    {
        foreach (var r in bench.Run()) { Console.WriteLine(r); if (!r.Met) missed++; }
    }
    catch (Exception ex)
    {
        Console.WriteLine($"{bench.Name}: failed: {ex.Message}");
        missed++;
    }
    return Math.Min(missed, MaxMissed);
}

partial class Program
{
    const string OneSwitch = "--one";
    const int MaxMissed = 100;
}
