// Traces LuaJIT gives up while the code being recorded has no Lua function below it on its stack. With a trace event
// handler attached, the LuaJIT of Debian 12 then walks off the bottom of the stack looking for one and the process dies
// (a segfault inside lua_pcall): a regression here kills the test process instead of failing one test.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua.Tests;

public unsafe class TraceAbortTests
{
    // A function becomes hot after about a hundred calls; a thousand make sure its entry is recorded.
    const int Calls = 1000;

    static readonly string[] Bodies = { "return setmetatable({}, M)", "return tostring(1)", "local t = {} return rawget(t, 1)" };

    // How f is called: by the host (on its host-call thread), by the host while a host call runs (on the main stack),
    // and as a coroutine's body.
    static readonly string[] Callers = { "host", "nested", "coroutine" };

    public static IEnumerable<object[]> Cases() => Bodies.SelectMany(b => Callers.Select(c => new object[] { b, c }));

    // A function that ends by tail-calling a builtin: when the builtin returns, the recorder finds a C frame below and
    // gives the trace up. A state of its own per case: LuaJIT stops recording a function whose traces keep failing.
    [Theory]
    [MemberData(nameof(Cases))]
    public void HotFunctionsTailCallingBuiltinsRun(string body, string caller)
    {
        using var lua = new LuaState();
        lua.RegisterFunction("CallF", &CallF);
        lua.DoString($"M = {{}} function f() {body} end function nested(n) CallF(n) end");
        switch (caller)
        {
            case "host":
                var f = lua.GetFunction("f")!;
                for (int i = 0; i < Calls; i++) f.Call();
                break;
            case "nested":
                lua.GetFunction("nested")!.Call(Calls);
                break;
            default:
                lua.DoString($"for i = 1, {Calls} do coroutine.wrap(f)() end");
                break;
        }
        Assert.Equal(true, lua.DoString("return (jit.status())")[0]);
    }

    // CallF(n): the host calls f n times.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int CallF(nint L)
    {
        var lua = LuaState.Of(L);
        try
        {
            var f = lua.GetFunction("f")!;
            for (int i = 0, n = (int)lua_tonumber(L, 1); i < n; i++) f.Call();
            return 0;
        }
        catch (Exception ex) { return lua.Fail(L, ex, "CallF"); }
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
