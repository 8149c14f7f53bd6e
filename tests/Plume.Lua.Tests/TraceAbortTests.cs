// Traces LuaJIT gives up while the code being recorded has no Lua function below it on its stack. With a trace event
// handler attached, the LuaJIT of Debian 12 then walks off the bottom of the stack looking for one and the process dies
// (a segfault inside lua_pcall): a regression here kills the test process instead of failing one test.
namespace Plume.Lua.Tests;

public class TraceAbortTests
{
    // A function becomes hot after about a hundred calls; a thousand make sure its entry is recorded.
    const int Calls = 1000;

    // A function the host calls, or a coroutine's body, that ends by tail-calling a builtin: when the builtin returns,
    // the recorder finds a C frame below and gives the trace up.
    [Theory]
    [InlineData("return setmetatable({}, M)")]
    [InlineData("return tostring(1)")]
    [InlineData("local t = {} return rawget(t, 1)")]
    public void HotFunctionsTailCallingBuiltinsRunFromTheHostAndFromCoroutines(string body)
    {
        using var lua = new LuaState();
        lua.DoString($"M = {{}} function f() {body} end");
        var f = lua.GetFunction("f")!;
        for (int i = 0; i < Calls; i++) f.Call();
        Assert.Equal(new object?[] { (double)Calls },
            lua.DoString($"local n = 0 for i = 1, {Calls} do coroutine.wrap(f)() n = n + 1 end return n"));
        Assert.Equal(true, lua.DoString("return (jit.status())")[0]);
    }

    [Fact]
    public void ScriptsCannotAttachTraceHandlersButOtherEvents()
    {
        using var lua = new LuaState();
        var ex = Assert.Throws<LuaException>(() => lua.DoString("jit.attach(function() end, 'trace')", "=attach"));
        Assert.StartsWith("attach:1: trace event handlers are not available", ex.LuaMessage);
        Assert.Equal(new object?[] { true },
            lua.DoString("local seen = false local function on() seen = true end jit.attach(on, 'bc') " +
                         "load('return 1') jit.attach(on) return seen"));
    }
}
