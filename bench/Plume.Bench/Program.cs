// `plume bench`: every benchmark, each printed as a ratio against a baseline measured in the same run.
using Plume.Bench;

if (args is [NLuaBaseline.Switch]) return NLuaBaseline.RunChild();
if (args is [StartupBench.BaselineSwitch]) return StartupBench.RunBaseline();
if (args is [StartupBench.DemoSwitch, var game, var home]) return StartupBench.RunDemo(game, home);

var filter = args.Length > 0 ? args[0] : null;
int failed = 0;
foreach (var bench in BenchTable.All)
{
    if (filter != null && !bench.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
    try
    {
        foreach (var r in bench.Run()) { Console.WriteLine(r); if (!r.Met) failed++; }
    }
    catch (Exception ex)
    {
        Console.WriteLine($"{bench.Name}: failed: {ex.Message}");
        failed++;
    }
}
Console.WriteLine(failed == 0 ? "all goals met" : $"{failed} goal(s) not met");
return failed == 0 ? 0 : 1;
