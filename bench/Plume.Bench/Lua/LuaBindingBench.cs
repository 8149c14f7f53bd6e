// Lua <-> C# call costs of the binding against NLua 1.6.0 and against a bare C function on the same LuaJIT state.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plume.Lua;
using Plume.Lua.Samples;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Bench;

public sealed unsafe class LuaBindingBench : IBenchmark
{
    public string Name => "lua";

    internal const int Calls = 2_000_000;
    internal const int HostCalls = 1_000_000;

    // The loops each side runs: the same Lua source, with `c` the bound counter and `sum` the static method.
    internal static readonly (string Name, string Body, string Bare)[] Cases =
    {
        ("instance method, one int", "c:Add(1)", "bareAdd(c, 1)"),
        ("static method, two numbers", "sum(i, 2)", "bareSum(i, 2)"),
        ("property read", "local v = c.Value", "local v = bareGet(c)"),
        ("property write", "c.Value = i", "bareSet(c, i)"),

    };

    internal static string Loop(string body) => $"return function(n) local c, sum = c, sum for i = 1, n do {body} end end";

    public IEnumerable<BenchResult> Run()
    {
        using var lua = new LuaState();
        SampleBindings.Register(lua);
        lua.SetGlobal("c", new SampleCounter());
        lua.DoString("sum = SampleCounter.Sum");
        RegisterBare(lua);

        var nlua = NLuaBaseline.Timings();


        foreach (var (name, body, bare) in Cases)
        {
            var ours = (LuaFunction)lua.DoString(Loop(body))[0]!;
            var bareLoop = (LuaFunction)lua.DoString(Loop(bare))[0]!;
            var (tOurs, tBare) = Interleaved(() => ours.Invoke(Calls), () => bareLoop.Invoke(Calls));
            tOurs = tOurs / Calls * 1e9;
            tBare = tBare / Calls * 1e9;
            yield return new BenchResult($"Lua calls {name}, vs NLua", tOurs, nlua[name], "ns/call", 0.1);
            yield return new BenchResult($"Lua calls {name}, vs bare C function", tOurs, tBare, "ns/call", 2.0);
            long bytes = Measure.AllocatedBytes(() => ours.Invoke(Calls));
            yield return new BenchResult($"Lua calls {name}, managed bytes per call", (double)bytes / Calls + 1, 1, "(bytes+1)/call", 1.0,
                Note: "1 means no allocation");
            ours.Dispose();
            bareLoop.Dispose();
        }

        // The host's script call: a global function by dotted name, one argument, results as an array.
        lua.DoString("Game = { Tick = function(x) return x + 1 end }");
        var arg = new object?[] { 1.0 };
        double tCall = Measure.Best(5, () => { for (int i = 0; i < HostCalls; i++) lua.GetFunction("Game.Tick")!.Call(arg); }) / HostCalls * 1e9;
        yield return new BenchResult("C# calls a Lua global by dotted name, vs NLua LuaFunction.Call", tCall, nlua["host call"], "ns/call", 0.2);
    }

    // Alternating runs, best of each: a busy spell on the machine then slows both sides alike.
    static (double A, double B) Interleaved(Action a, Action b)
    {
        a();
        b();
        double bestA = double.MaxValue, bestB = double.MaxValue;
        for (int i = 0; i < 7; i++)
        {
            bestA = Math.Min(bestA, Once(a));
            bestB = Math.Min(bestB, Once(b));
        }
        return (bestA, bestB);
    }

    static double Once(Action action)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalSeconds;
    }

    static void RegisterBare(LuaState lua)
    {
        nint L = lua.Handle;
        void Set(string name, delegate* unmanaged[Cdecl]<nint, int> fn)
        {
            lua_pushcclosure(L, fn, 0);
            LuaMarshal.RawSetField(L, LUA_GLOBALSINDEX, name);
        }
        Set("bareAdd", &BareAdd);
        Set("bareSum", &BareSum);
        Set("bareGet", &BareGet);
        Set("bareSet", &BareSet);

    }

    static double s_value;

    // The least a C function can do for each case: read its numbers, push its result.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int BareAdd(nint L) { s_value += lua_tonumber(L, 2); lua_pushnumber(L, s_value); return 1; }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int BareSum(nint L) { lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2)); return 1; }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int BareGet(nint L) { lua_pushnumber(L, s_value); return 1; }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int BareSet(nint L) { s_value = lua_tonumber(L, 2); return 0; }
}
