// Edges of the binding seen from C#: logged C# stacks, object identity across collection, delegates, threads, allocation.
using Plume.Engine;
using Plume.Lua.Samples;

namespace Plume.Lua.Tests;

/// <summary>
/// Checks the Lua binding where the two runtimes meet, with a new TestHost for each test. Most
/// tests run short scripts through DoString and then compare what Lua returned with what C# can
/// see: log entries, live object slots, memory or the stack height. The lifetime tests depend on
/// the order of steps, because Lua's collector, .NET's finalizers and the frame's main-thread queue
/// each release a part.
/// </summary>
public class BindingEdgeTests
{
    [Fact]
    public void CSharpExceptionKeepsItsStackInTheLogAndItsMessageInLua()
    {
        using var host = new TestHost();
        var entries = new List<LogEntry>();
        void OnEntry(LogEntry e) => entries.Add(e);
        // The event is static and outlives the host, so the finally block has to take the handler
        // off or it would go on collecting entries from other tests.
        Log.EntryLogged += OnEntry;
        try
        {
            // The leading @ in the chunk name makes Lua treat it as a file name, which gives the
            // prefix edge.lua:1: in the message.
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

    // An argument exception thrown by a member is the caller's mistake: a bad-argument error at the script's line,
    // the C# stack in the log only.
    [Theory]
    [InlineData("SampleCounter.New():Percent(140)", "edge.lua:1: bad argument 'value' to 'SampleCounter.Percent' (a percentage is 0 to 100)", "SampleCounter.Percent(Int32 value)")]
    [InlineData("Texture.New(2, 2, 'abc')", "edge.lua:1: bad argument to 'Texture.New' (pixel data of a 2x2 texture is 16 bytes (4 per pixel), got 3)", "Texture..ctor")]
    public void ArgumentExceptionsAreBadArgumentsAtTheScriptsLine(string call, string message, string frame)
    {
        using var host = new TestHost();
        var entries = new List<LogEntry>();
        void OnEntry(LogEntry e) => entries.Add(e);
        Log.EntryLogged += OnEntry;
        try
        {
            var r = host.Runtime.State.DoString($"local ok, e = pcall(function() {call} end) return ok, e", "@edge.lua");
            Assert.Equal(new object?[] { false, message }, r);
            var logged = Assert.Single(entries);
            Assert.Contains(frame, logged.StackTrace);
            // Stack lines start with "at ", so this shows that the trace did not leak into the
            // text the script sees.
            Assert.DoesNotContain("at ", (string)r[1]!);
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
        // rawequal skips metamethods, so true means the very same userdata and not two that
        // compare equal.
        Assert.Equal(true, lua.DoString("return rawequal(first, SampleThing.Keep)")[0]);
        int live = lua.LiveObjectCount;
        // Dropped and collected many times, then pushed again: a fresh userdata each time, no slot leaks.
        for (int i = 0; i < 50; i++) lua.DoString("first = nil collectgarbage() collectgarbage() first = SampleThing.Keep");
        Assert.Equal(live, lua.LiveObjectCount);
        Assert.Equal("kept", lua.DoString("return first.Name")[0]);
        // The script's global and the static property both refer to the object, so both are
        // cleared. The C# local still holds it, yet the count must fall, as it follows what Lua
        // holds.
        lua.DoString("first = nil SampleThing.Keep = nil");
        SampleThing.Keep = null;
        lua.FullGC();
        lua.FullGC();
        Assert.Equal(live - 1, lua.LiveObjectCount);
    }

    // Userdata have no finaliser: slots are released by sweeps after Lua's collection cycles. Objects held by a
    // script keep their userdata and slot through any amount of churn around them; the rest are let go.
    [Fact]
    public void ChurnedObjectsAreReleasedWhileHeldOnesKeepTheirUserdata()
    {
        using var host = new TestHost();
        var lua = host.Runtime.State;
        int before = lua.LiveObjectCount;
        SampleThing.Keep = new SampleThing("kept");
        // The proxy made by arm is unreachable at once, so a collection runs its finaliser, which
        // creates a counter and arms the next proxy. Each run subtracts a Value of -1, so made
        // grows by one per run.
        lua.DoString("""
            held = {}
            for i = 1, 300 do held[i] = SampleCounter.New(i) end
            first = SampleThing.Keep
            -- a script finaliser that makes objects runs inside the collection steps of the pushes around it
            made = 0
            local function arm()
              getmetatable(newproxy(true)).__gc = function()
                if done then return end
                made = made - SampleCounter.New(-1).Value
                arm()
              end
            end
            arm()
            function churn(n)
              for i = 1, n do SampleCounter.New(-i) end
            end
            """);
        // The object is fetched inside a local function so that no strong reference stays in the
        // test's own frame, where it could keep the object alive past the collection below.
        WeakReference Drop() => new(lua.DoString("local c = SampleCounter.New(7) return c")[0]);
        var dropped = Drop();
        lua.DoString("churn(200000)");
        // Automatic collections and the sweeps after them kept the table to what one cycle leaves behind.
        Assert.True(lua.Objects.LiveCount < 60000, $"{lua.Objects.LiveCount} slots held after churning 200000 objects");
        Assert.True((double)lua.GetGlobal("made")! > 0, "the finaliser ran during the churn");
        // With done set, the finaliser returns without arming another proxy, so it adds no objects
        // to the exact counts that follow.
        lua.DoString("done = true collectgarbage() churn(1000)");
        Assert.Equal(true, lua.DoString("""
            for i = 1, 300 do if held[i].Value ~= i then return false end end
            return rawequal(first, SampleThing.Keep)
            """)[0]);
        lua.FullGC();
        // The 301 are the 300 counters in held plus the one SampleThing.
        Assert.Equal(before + 301, lua.LiveObjectCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(dropped.IsAlive, "an object only Lua held is let go once Lua collects its userdata");
        lua.DoString("held = nil first = nil SampleThing.Keep = nil");
        SampleThing.Keep = null;
        lua.FullGC();
        Assert.Equal(before, lua.LiveObjectCount);
    }

    // LuaJIT drops from weak tables a userdata that only a finaliser still reaches, so its slot is released while a
    // script can hold it again: then it must name no object, never the one that takes the slot next.
    [Fact]
    public void UserdataResurrectedByAFinaliserNeverNamesTheNextObjectInItsSlot()
    {
        using var host = new TestHost();
        var lua = host.Runtime.State;
        // The finaliser's closure is the only thing that still refers to the counter once p is
        // nil. Running it stores the counter in the global stale, after the collection has already
        // judged it unreachable.
        lua.DoString("""
            local p = newproxy(true)
            do
              local c = SampleCounter.New(5)
              getmetatable(p).__gc = function() stale = c end
            end
            p = nil
            """);
        lua.FullGC();
        // Ten new counters give the released slot a chance to be taken again. Were the stale
        // userdata to name one of them, the read would succeed and return 9 instead of failing.
        var r = lua.DoString("""
            local fresh = {}
            for i = 1, 10 do fresh[i] = SampleCounter.New(9) end
            local ok, v = pcall(function() return stale.Value end)
            return type(stale), ok, v
            """);
        Assert.Equal("userdata", r[0]);
        Assert.Equal(false, r[1]);
        Assert.Contains("SampleCounter expected", (string)r[2]!);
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
        // Adding b puts the same delegate in the list twice, and removing a third one made from
        // the function takes one away by equality. One call is left, so calls becomes 5; it would
        // be 10 had the removal found no match.
        multicast += b;
        multicast -= lua.Delegates.Create<Action<int>>(f);
        multicast!(5);
        Assert.Equal(5.0, lua.GetGlobal("calls"));
        Exception? fromWorker = null;
        // The worker catches the exception itself, since one left unhandled on a thread would end
        // the process. The count checked afterwards shows that the script function did not run.
        var worker = new Thread(() => { try { a(1); } catch (Exception ex) { fromWorker = ex; } });
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(fromWorker);
        Assert.Equal(5.0, lua.GetGlobal("calls"));
    }

    // Every argument reaches the script as its Lua value and every result comes back converted, whether the
    // delegate has a typed entry (up to four parameters) or goes through the argument array (more).
    [Fact]
    public void DelegatesPassArgumentsAndResultsOfEveryShape()
    {
        using var host = new TestHost();
        var lua = host.Runtime.State;
        T Make<T>(string code) where T : Delegate => lua.Delegates.Create<T>((LuaFunction)lua.DoString("return " + code)[0]!);
        var counter = new SampleCounter(3);
        // Five parameters take the argument array route. The script loops to a fixed 5 so that the
        // trailing nil is printed too, and the extra brackets around select keep only its first
        // value.
        Assert.Equal("1 true 2.5 0.5 nil", Make<Func<int, bool, double, float, string?, string>>(
            "function(...) local t = {} for i = 1, 5 do t[i] = tostring((select(i, ...))) end return table.concat(t, ' ') end")(1, true, 2.5, 0.5f, null));
        // The argument is above the 32-bit range, so a conversion through int would show;
        // 40000000000 is still exact in a Lua number.
        Assert.Equal(40000000000L, Make<Func<long, long>>("function(v) return v * 4 end")(10000000000L));
        Assert.True(Make<Func<SampleCounter, bool>>("function(c) return c.Value == 3 end")(counter));
        Assert.Equal(7, Make<Func<int, int, int, int, int, int>>("function(a, b, c, d, e) return a + b + c + d + e end")(1, 1, 1, 2, 2));
        // A function that returns nothing gives the result type's default: 0 for an int and null
        // for a string. A value of the wrong type throws instead, on both routes, and 3 does not
        // count as true.
        Assert.Equal(0, Make<Func<int>>("function() end")());
        Assert.Null(Make<Func<string?>>("function() end")());
        Assert.Throws<InvalidCastException>(() => Make<Func<bool>>("function() return 3 end")());
        Assert.Throws<InvalidCastException>(() => Make<Func<int, int, int, int, int, bool>>("function() return 'x' end")(1, 2, 3, 4, 5));
    }

    [Fact]
    public void FinalizedReferencesAreReleasedOnTheNextFrame()
    {
        using var host = new TestHost();
        var lua = host.Runtime.State;
        // Collecting first makes the baseline count live memory only, not garbage left from
        // start-up.
        lua.FullGC();
        double baseline = lua.MemoryKb;
        MakeGarbage(lua);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Finalizers run on their own thread, where the Lua state must not be touched, so they
        // only queue the references. Lua can free the tables in the collection below only after
        // this frame has released them.
        host.Engine.RunFrame();   // the main-thread queue releases what the finalizers queued
        Native.LuaApi.lua_gc(lua.Handle, Native.LuaApi.LUA_GCCOLLECT, 0);
        Assert.True(lua.MemoryKb < baseline + 300, $"{lua.MemoryKb} KB after release vs {baseline} KB");
    }

    static void MakeGarbage(LuaState lua)
    {
        // Each result holds a string of about 1000 bytes, roughly 3 MB over all rounds, far above
        // the 300 KB allowed. The appended number makes every string different; Lua would
        // otherwise share a single copy.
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
        // Both measurements include the fixed cost of one Invoke, which cancels out in the
        // difference. A single 24-byte object per round would add about 480 KB over 19990 rounds,
        // so a limit of 1024 bytes catches it.
        long small = Allocated(() => loop.Invoke(10));
        long large = Allocated(() => loop.Invoke(20000));
        Assert.True(large - small < 1024, $"{large - small} bytes for 19990 more calls");
    }

    static long Allocated(Action a)
    {
        // The counter covers the current thread only, so allocations made by other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void StackStaysBalancedThroughErrorsAndCallbacks()
    {
        using var host = new TestHost();
        var lua = host.Runtime.State;
        // Each round takes three ways out: a C# exception, a Lua error raised inside a callback,
        // and a normal return. A single value left behind per round would show as a stack height
        // of 100 at the end.
        for (int i = 0; i < 100; i++)
        {
            Assert.Throws<LuaException>(() => lua.DoString("SampleCounter.New():Fail('x')"));
            Assert.Throws<LuaException>(() => lua.DoString("local e = SampleEvents.New() e:Apply(function() error('y') end, 1)"));
            lua.DoString("local e = SampleEvents.New() e:AddListener(function(v) end) e:Fire(1)");
        }
        Assert.Equal(0, Native.LuaApi.lua_gettop(lua.Handle));
    }
}
