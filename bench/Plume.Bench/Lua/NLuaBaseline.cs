// NLua's timings for the Lua benchmarks, measured in a child process of the same run: NLua's Lua 5.4 library exports the
// same C names as LuaJIT, and with LuaJIT loaded globally (as native Lua modules need) one process cannot hold both.
using System.Diagnostics;
using System.Globalization;
using Plume.Lua.Samples;

namespace Plume.Bench;

public static class NLuaBaseline
{
    public const string Switch = "--nlua-baseline";

    /// <summary>Runs in the child: prints "name=ns per call" lines.</summary>
    public static int RunChild()
    {
        using var nlua = new NLua.Lua();
        nlua["c"] = new SampleCounter();
        nlua.RegisterFunction("sum", typeof(SampleCounter).GetMethod(nameof(SampleCounter.Sum)));
        foreach (var (name, body, _) in LuaBindingBench.Cases)
        {
            var loop = (NLua.LuaFunction)nlua.DoString(LuaBindingBench.Loop(body))[0];
            int n = LuaBindingBench.Calls / 10;
            double t = Measure.Best(3, () => loop.Call(n)) / n * 1e9;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}={t}"));
        }
        nlua.DoString("Game = { Tick = function(x) return x + 1 end }");
        var f = nlua.GetFunction("Game.Tick");
        double tc = Measure.Best(5, () => { for (int i = 0; i < LuaBindingBench.HostCalls; i++) f.Call(1.0); }) / LuaBindingBench.HostCalls * 1e9;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"host call={tc}"));
        return 0;
    }

    /// <summary>Starts the child and reads its timings.</summary>
    public static Dictionary<string, double> Timings()
    {
        using var p = Process.Start(BenchProcess.StartInfo(Switch))!;
        var result = new Dictionary<string, double>();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            int eq = line.LastIndexOf('=');
            if (eq > 0) result[line[..eq]] = double.Parse(line[(eq + 1)..], CultureInfo.InvariantCulture);
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the NLua baseline process failed (exit {p.ExitCode})");
        return result;
    }
}
