// The state wrapper: chunks, globals and dotted paths, calls both ways, errors with tracebacks.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua.Tests;

public unsafe class LuaStateTests
{
    [Fact]
    public void ChunksRunAndReturnTheirResults()
    {
        using var lua = new LuaState();
        var r = lua.DoString("return 1 + 2, 'x', true, nil, {}", "=t");
        Assert.Equal(5, r.Length);
        Assert.Equal(3.0, r[0]);
        Assert.Equal("x", r[1]);
        Assert.Equal(true, r[2]);
        Assert.Null(r[3]);
        Assert.IsType<LuaTable>(r[4]);
        Assert.Equal("LuaJIT 2.1.0-beta3", lua.DoString("return jit.version")[0]);
        Assert.Equal(6.0, lua.DoString("return bit.bor(2, 4)")[0]);
    }

    [Fact]
    public void GlobalsByDottedPath()
    {
        using var lua = new LuaState();
        lua.SetGlobal("A.B.c", 42);
        Assert.Equal(42.0, lua.DoString("return A.B.c")[0]);
        Assert.Equal(42.0, lua.GetGlobal("A.B.c"));
        Assert.Null(lua.GetGlobal("A.missing.c"));
        lua.DoString("LuaGame = { Start = function(a, b) return a .. b, 7 end }");
        Assert.Equal(new object?[] { "xy", 7.0 }, lua.Call("LuaGame.Start", "x", "y"));
        Assert.Same(lua.GetFunction("LuaGame.Start"), lua.GetFunction("LuaGame.Start"));
        Assert.Null(lua.GetFunction("LuaGame.Stop"));
    }

    [Fact]
    public void LuaErrorsCarryMessageAndTraceback()
    {
        using var lua = new LuaState();
        lua.DoString("function deep() error('boom') end function outer() deep() end", "@game/errors.lua");
        var ex = Assert.Throws<LuaException>(() => lua.Call("outer"));
        Assert.Equal("game/errors.lua:1: boom", ex.LuaMessage);
        Assert.Contains("in function 'deep'", ex.LuaTraceback);
        Assert.Contains("game/errors.lua:1", ex.LuaTraceback);
        var syntax = Assert.Throws<LuaException>(() => lua.DoString("return +", "@bad.lua"));
        Assert.StartsWith("bad.lua:1:", syntax.LuaMessage);
        // The state stays usable, with a balanced stack.
        Assert.Equal(1.0, lua.DoString("return 1")[0]);
        Assert.Equal(0, Native.LuaApi.lua_gettop(lua.Handle));
    }

    public static readonly TheoryData<string, object?[]> CallResults = new()
    {
        { "return", new object?[0] },
        { "return x + 1", new object?[] { 3.0 } },
        { "return x * 1e300", new object?[] { 2e300 } },
        { "return -x / 0", new object?[] { double.NegativeInfinity } },
        { "return 0 / 0", new object?[] { double.NaN } },
        { "return '3'", new object?[] { "3" } },
        { "return x, 'a', nil, false", new object?[] { 2.0, "a", null, false } },
        { "return nil", new object?[] { null } },
    };

    // The host's calls run on a thread of their own with the handler kept on its stack, and read numbers off it directly.
    [Theory]
    [MemberData(nameof(CallResults))]
    public void HostCallsReturnEveryResult(string body, object?[] expected)
    {
        Assert.True(Native.LuaStack.Usable, "the direct stack access was refused for this LuaJIT");
        using var lua = new LuaState();
        var f = (LuaFunction)lua.DoString($"return function(x) {body} end")[0]!;
        for (int i = 0; i < 3; i++) Assert.Equal(expected, f.Call(2.0));
        // Invoke(number) reads the first result as lua_tonumber does: numeric strings convert, anything else is 0.
        Assert.Equal(expected.FirstOrDefault() switch { double d => d, string text => double.Parse(text), _ => 0 }, f.Invoke(2.0));
        Assert.Equal(true, ((LuaFunction)lua.DoString("return function(x) return x ~= x end")[0]!).Call(double.NaN)[0]);
    }

    [Fact]
    public void HostCallsLeaveTheStateBalancedAfterFailures()
    {
        using var lua = new LuaState();
        lua.DoString("function add(a, b) return a + b end function fail() error('no') end " +
                     "function where() return coroutine.running(), coroutine.wrap(function() return coroutine.running() ~= nil end)() end");
        var add = lua.GetFunction("add")!;
        Assert.Throws<LuaException>(() => lua.Call("fail"));
        var gone = (LuaFunction)lua.DoString("return function() end")[0]!;
        gone.Dispose();
        Assert.Throws<ObjectDisposedException>(() => add.Call(1.0, gone));
        Assert.Throws<ObjectDisposedException>(() => gone.Call());
        Assert.Throws<LuaException>(() => add.Call(1.0, "x"));
        Assert.Equal(new object?[] { 5.0 }, add.Call(2.0, 3));
        // To scripts the host's calls run on the main thread, as they always did.
        Assert.Equal(new object?[] { null, true }, lua.Call("where"));
        Assert.Equal(0, lua_gettop(lua.Handle));
    }

    // A script calling C# that calls a script: the inner call runs while the outer one holds the host-call thread.
    [Fact]
    public void HostCallsNest()
    {
        using var lua = new LuaState();
        lua.RegisterFunction("CallBack", &CallBack);
        lua.DoString("function twice(x) return 2 * x, 'ok' end function bad() error('inner') end " +
                     "function outer(f, x) local a, b = CallBack(f, x) return a + 1, b end");
        Assert.Equal(new object?[] { 9.0, "ok" }, lua.Call("outer", lua.GetFunction("twice"), 4));
        var ex = Assert.Throws<LuaException>(() => lua.Call("outer", lua.GetFunction("bad"), 1));
        Assert.Contains("inner", ex.LuaMessage);
        Assert.Equal(new object?[] { 7.0, "ok" }, lua.Call("outer", lua.GetFunction("twice"), 3));
        Assert.Equal(0, lua_gettop(lua.Handle));
    }

    // CallBack(f, ...): calls f from C# and returns its results.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int CallBack(nint L)
    {
        var lua = LuaState.Of(L);
        try
        {
            var f = (LuaFunction)lua.ToAny(L, 1)!;
            var args = Enumerable.Range(2, lua_gettop(L) - 1).Select(i => lua.ToAny(L, i)).ToArray();
            var results = f.Call(args);
            foreach (var r in results) lua.Push(L, r);
            return results.Length;
        }
        catch (Exception ex) { return lua.Fail(L, ex, "CallBack"); }
    }

    // Hot loops of their own, so that each wants a trace of its own.
    const string HotLoops = "local s = 0 for k = 1, 20 do local f = load('local s = 0 for i = 1, 20000 do s = s + i % ' .. (k + 1) .. ' end return s') s = s + f() end return s, (jit.status())";

    // The room kept for machine code near LuaJIT lets states compile in an address space with no other room there, at
    // the same time and across flushes and closed states, and gets every byte back when they are done; once the room
    // is full, a state turns its compiler off rather than retrying forever.
    [Fact]
    public void MachineCodeFindsRoomNearLuaJitOrTheCompilerTurnsOff()
    {
        _ = Native.LuaShim.Trampoline;
        Assert.True(Native.MachineCodeRoom.Size > 0, "no room was reserved near LuaJIT");
        ulong before = Native.MachineCodeRoom.UsedBytes;   // states other tests left open
        var warnings = new List<string>();
        void Collect(Engine.LogEntry e) { if (e.Level == Engine.LogLevel.Warning) warnings.Add(e.Message); }
        Engine.Log.EntryLogged += Collect;
        try
        {
            using var crowd = AddressSpaceCrowd.AroundLuaJit();
            using (var first = new LuaState())
            using (var second = new LuaState())
            {
                Assert.Equal(new object?[] { 2099810.0, true }, first.DoString(HotLoops));
                Assert.Equal(new object?[] { 2099810.0, true }, second.DoString(HotLoops));
                // A flush unmaps the code areas; the next ones go into the room again.
                for (int i = 0; i < 3; i++) Assert.Equal(new object?[] { 2099810.0, true }, first.DoString("jit.flush() " + HotLoops));
                Assert.InRange(Native.MachineCodeRoom.UsedBytes, before + (2UL << 16), Native.MachineCodeRoom.Size);
            }
            Assert.Equal(before, Native.MachineCodeRoom.UsedBytes);
            using (var third = new LuaState())
                Assert.Equal(new object?[] { 2099810.0, true }, third.DoString(HotLoops));
            Assert.Empty(warnings);

            // States that fill the room: the one that finds none left runs interpreted, with the warning.
            var full = new List<LuaState>();
            try
            {
                while (warnings.Count == 0 && full.Count < 1000)
                {
                    var lua = new LuaState();
                    full.Add(lua);
                    lua.DoString("jit.opt.start('sizemcode=" + (Native.MachineCodeRoom.Size >> 10) / 4 + "') " + HotLoops);
                }
                Assert.Equal(new[] { JitGuard.Warning }, warnings);
                Assert.Equal(new object?[] { 2099810.0, false }, full[^1].DoString(HotLoops));
            }
            finally { foreach (var lua in full) lua.Dispose(); }
            Assert.Equal(before, Native.MachineCodeRoom.UsedBytes);
        }
        finally { Engine.Log.EntryLogged -= Collect; }
    }

    [Fact]
    public void ReferencesAreReleasedByDisposeAndFinalizer()
    {
        using var lua = new LuaState();
        lua.FullGC();
        var baseline = lua.MemoryKb;
        for (int i = 0; i < 2000; i++)
            ((LuaTable)lua.DoString("return { string.rep('x', 1000) .. " + i + " }")[0]!).Dispose();
        lua.FullGC();
        Assert.True(lua.MemoryKb < baseline + 200, $"disposed tables kept alive: {lua.MemoryKb} KB vs {baseline} KB");
        MakeGarbage(lua);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        lua.FullGC();   // drains the queue the finalizers filled
        Assert.True(lua.MemoryKb < baseline + 200, $"finalized tables kept alive: {lua.MemoryKb} KB vs {baseline} KB");
    }

    static void MakeGarbage(LuaState lua)
    {
        for (int i = 0; i < 2000; i++) _ = lua.DoString("return { string.rep('y', 1000) .. " + i + " }");
    }
}
