// Edges of the binding seen from C#: logged C# stacks, object identity across collection, delegates, threads, allocation.
using System.Numerics;
using Plume.Engine;
using Plume.Lua.Samples;

namespace Plume.Lua.Tests;

public class BindingEdgeTests
{
    [Fact]
    public void CSharpExceptionKeepsItsStackInTheLogAndItsMessageInLua()
    {
        using var host = new TestHost();
        var entries = new List<LogEntry>();
        void OnEntry(LogEntry e) => entries.Add(e);
        Log.EntryLogged += OnEntry;
        try
        {
            var r = host.Runtime.State.DoString("local ok, e = pcall(function() SampleCounter.New():Fail('disk full') end) return ok, e", "@edge.lua");
            Assert.Equal(false, r[0]);
            Assert.Equal("edge.lua:1: disk full", r[1]);
            var logged = Assert.Single(entries, e => e.Level == LogLevel.Exception);
            Assert.Contains("SampleCounter.Fail", logged.Message);
            Assert.Contains("SampleCounter.Fail(String message)", logged.StackTrace);
            // Script mistakes (bad arguments) are the script's: not logged as C# exceptions.
            entries.Clear();
            host.Runtime.State.DoString("pcall(function() SampleCounter.New():Add('x') end)");
            Assert.DoesNotContain(entries, e => e.Level == LogLevel.Exception);
        }
        finally { Log.EntryLogged -= OnEntry; }
    }

    [Fact]
    public void ObjectKeepsOneLuaValueAndIsReleasedOnlyWhenLuaLetsGo()
    {
        using var host = new TestHost();
        var lua = host.Runtime.State;
        var thing = new SampleThing("kept");
        SampleThing.Keep = thing;
        lua.DoString("first = SampleThing.Keep");
        Assert.Equal(true, lua.DoString("return rawequal(first, SampleThing.Keep)")[0]);
        int live = lua.LiveObjectCount;
        // Dropped and collected many times, then pushed again: a fresh userdata each time, no slot leaks.
        for (int i = 0; i < 50; i++) lua.DoString("first = nil collectgarbage() collectgarbage() first = SampleThing.Keep");
        Assert.Equal(live, lua.LiveObjectCount);
        Assert.Equal("kept", lua.DoString("return first.Name")[0]);
        lua.DoString("first = nil SampleThing.Keep = nil");
        SampleThing.Keep = null;
        lua.FullGC();
        lua.FullGC();
        Assert.Equal(live - 1, lua.LiveObjectCount);
    }

    [Fact]
    public void DelegatesFromOneFunctionAreEqualAndRunOnlyOnTheMainThread()
    {
        using var host = new TestHost();
        var lua = host.Runtime.State;
        var f = (LuaFunction)lua.DoString("calls = 0 return function(v) calls = calls + v end")[0]!;
        var a = lua.Delegates.Create<Action<int>>(f);
        var b = lua.Delegates.Create<Action<int>>(f);
        Assert.Same(a, b);
        Action<int>? multicast = a;
        multicast += b;
        multicast -= lua.Delegates.Create<Action<int>>(f);
        multicast!(5);
        Assert.Equal(5.0, lua.GetGlobal("calls"));
        Exception? fromWorker = null;
        var worker = new Thread(() => { try { a(1); } catch (Exception ex) { fromWorker = ex; } });
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(fromWorker);
        Assert.Equal(5.0, lua.GetGlobal("calls"));
    }

    delegate int FiveInts(int a, int b, int c, int d, int e);
    delegate void WithOut(out int a);

    [Fact]
    public void DelegatesOfEveryShapePassTheirArgumentsAndResults()
    {
        using var host = new TestHost();
        var lua = host.Runtime.State;
        LuaFunction Fn(string code) => (LuaFunction)lua.DoString("return " + code)[0]!;
        string Seen() => (string)lua.GetGlobal("seen")!;

        lua.Delegates.Create<Action>(Fn("function() seen = 'none' end"))();
        Assert.Equal("none", Seen());
        lua.Delegates.Create<Action<string, bool, double, Vector2>>(Fn("function(s, b, d, v) seen = s .. tostring(b) .. d .. v.x end"))("a", true, 2.5, new Vector2(7, 0));
        Assert.Equal("atrue2.57", Seen());
        Assert.Equal(42, lua.Delegates.Create<Func<int>>(Fn("function() return 42 end"))());
        Assert.Equal("ab", lua.Delegates.Create<Func<string, string, string>>(Fn("function(a, b) return a .. b end"))("a", "b"));
        Assert.Equal(0f, lua.Delegates.Create<Func<float>>(Fn("function() return nil end"))());
        // Past four parameters the delegate is compiled; it behaves the same.
        Assert.Equal(15, lua.Delegates.Create<FiveInts>(Fn("function(a, b, c, d, e) return a + b + c + d + e end"))(1, 2, 3, 4, 5));
        Assert.Throws<NotSupportedException>(() => lua.Delegates.Create<WithOut>(Fn("function() end")));
    }

    [Fact]
    public void FinalizedReferencesAreReleasedOnTheNextFrame()
    {
        using var host = new TestHost();
        var lua = host.Runtime.State;
        lua.FullGC();
        double baseline = lua.MemoryKb;
        MakeGarbage(lua);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        host.Engine.RunFrame();   // the main-thread queue releases what the finalizers queued
        Native.LuaApi.lua_gc(lua.Handle, Native.LuaApi.LUA_GCCOLLECT, 0);
        Assert.True(lua.MemoryKb < baseline + 300, $"{lua.MemoryKb} KB after release vs {baseline} KB");
    }

    static void MakeGarbage(LuaState lua)
    {
        for (int i = 0; i < 3000; i++) _ = lua.DoString("return { string.rep('z', 1000) .. " + i + " }");
    }

    [Fact]
    public void BoundCallsWithPrimitivesAllocateNothing()
    {
        using var host = new TestHost();
        var lua = host.Runtime.State;
        var loop = (LuaFunction)lua.DoString(@"
            local c, sum = SampleCounter.New(), SampleCounter.Sum
            return function(n)
              for i = 1, n do c:Add(1); c.Value = c.Value + 1; sum(i, 2) end
              return c.Value
            end")[0]!;
        loop.Invoke(1000);   // warm-up: JIT of the wrappers, Lua traces
        long small = Allocated(() => loop.Invoke(10));
        long large = Allocated(() => loop.Invoke(20000));
        Assert.True(large - small < 1024, $"{large - small} bytes for 19990 more calls");
    }

    static long Allocated(Action a)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void StackStaysBalancedThroughErrorsAndCallbacks()
    {
        using var host = new TestHost();
        var lua = host.Runtime.State;
        for (int i = 0; i < 100; i++)
        {
            Assert.Throws<LuaException>(() => lua.DoString("SampleCounter.New():Fail('x')"));
            Assert.Throws<LuaException>(() => lua.DoString("local e = SampleEvents.New() e:Apply(function() error('y') end, 1)"));
            lua.DoString("local e = SampleEvents.New() e:AddListener(function(v) end) e:Fire(1)");
        }
        Assert.Equal(0, Native.LuaApi.lua_gettop(lua.Handle));
    }
}
