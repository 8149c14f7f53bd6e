// Turns LuaJIT's compiler off when it cannot place machine code near its own (jitguard.lua says why), which would
// otherwise leave it retrying forever; the scripts then run interpreted, and the log says so.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plume.Engine;

namespace Plume.Lua;

static unsafe class JitGuard
{
    public const string Warning = "LuaJIT cannot place machine code within reach of its library (the address space around it " +
        "is reserved by the process): the JIT compiler is off for this Lua state and scripts run interpreted";

    public static void Install(LuaState lua) => lua.RunRuntimeScript("jitguard.lua", &TurnedOff);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int TurnedOff(nint L)
    {
        try { Log.Warning(Warning); }
        catch (Exception ex) { return LuaState.Of(L).Fail(L, ex, "jitguard"); }
        return 0;
    }
}
