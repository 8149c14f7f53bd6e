// Lua <-> C# call costs of the binding against a bare C function on the same LuaJIT state, and the host's script call
// against the raw C API doing the same steps.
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

        foreach (var (name, body, bare) in Cases)
        {
            var ours = (LuaFunction)lua.DoString(Loop(body))[0]!;
            var bareLoop = (LuaFunction)lua.DoString(Loop(bare))[0]!;
            var (tOurs, tBare) = Interleaved(() => ours.Invoke(Calls), () => bareLoop.Invoke(Calls));
            tOurs = tOurs / Calls * 1e9;
            tBare = tBare / Calls * 1e9;
            yield return new BenchResult($"Lua calls {name}, vs bare C function", tOurs, tBare, "ns/call", 2.0);
            long bytes = Measure.AllocatedBytes(() => ours.Invoke(Calls));
            yield return new BenchResult($"Lua calls {name}, managed bytes per call", (double)bytes / Calls + 1, 1, "(bytes+1)/call", 1.0,
                Note: "1 means no allocation");
            ours.Dispose();
            bareLoop.Dispose();
        }

        // The host's script call: a global function by dotted name, one argument, results as an array; against the raw
        // API calling the same function kept in the registry (found once): push it and the argument, call, read the number.
        lua.DoString("Game = { Tick = function(x) return x + 1 end }");
        var arg = new object?[] { 1.0 };
        int tick = RegistryRef(lua.Handle);
        var (tCall, tRaw) = Interleaved(
            () => { for (int i = 0; i < HostCalls; i++) lua.GetFunction("Game.Tick")!.Call(arg); },
            () => RawCalls(lua.Handle, tick, HostCalls));
        yield return new BenchResult("C# calls a Lua global by dotted name, vs the raw C API's rawgeti + pcall", tCall / HostCalls * 1e9,
            tRaw / HostCalls * 1e9, "ns/call", 2.0, Note: "ours also finds the function by its dotted name and returns the results as an array");
    }

    static int RegistryRef(nint L)
    {
        byte* game = stackalloc byte[] { (byte)'G', (byte)'a', (byte)'m', (byte)'e', 0 };
        byte* tick = stackalloc byte[] { (byte)'T', (byte)'i', (byte)'c', (byte)'k', 0 };
        lua_getfield(L, LUA_GLOBALSINDEX, game);
        lua_getfield(L, -1, tick);
        int r = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_pop(L, 1);
        return r;
    }

    static double s_sink;

    static void RawCalls(nint L, int tick, int n)
    {
        int top = lua_gettop(L);
        for (int i = 0; i < n; i++)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, tick);
            lua_pushnumber(L, 1.0);
            if (lua_pcall(L, 1, 1, 0) != 0) throw new InvalidOperationException("Game.Tick failed");
            s_sink += lua_tonumber(L, -1);
            lua_settop(L, top);
        }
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
