// The state wrapper: chunks, globals and dotted paths, calls both ways, errors with tracebacks.
namespace Plume.Lua.Tests;

public class LuaStateTests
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
