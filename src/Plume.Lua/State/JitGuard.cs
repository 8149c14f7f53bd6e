// Turns LuaJIT's compiler off for a state that asked for a code area the room near LuaJIT had no space for (other
// states hold all of it). LuaJIT answers an area it cannot place within reach by flushing every trace and trying again
// at the next hot loop, each time after dozens of mmap/munmap probes, so the state would seem to hang; interpreted, it
// runs at its usual speed, and the log says so.
//
// The room counts what it turned away (native/coderoom.c); a call from C# into Lua looks at the count when it returns,
// which is one load. LuaJIT's own trace events are not used for this: with any trace handler attached, the LuaJIT of
// Debian 12 walks off the bottom of the stack when a trace aborts with no Lua function below it (a function the host
// calls, or a coroutine's body, tail-calling a builtin) and the process dies (TraceAbortTests).
using System.Runtime.CompilerServices;
using Plume.Engine;
using Plume.Lua.Native;

namespace Plume.Lua;

static class JitGuard
{
    public const string Warning = "LuaJIT cannot place machine code within reach of its library (the address space around it " +
        "is reserved by the process): the JIT compiler is off for this Lua state and scripts run interpreted";

    // The room's count when a state was last turned off for it: what came after was asked for by the state that ran since.
    static nuint s_handled;

    /// <summary>After a call into the state's scripts: turns its compiler off when the room turned a code area away meanwhile.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void AfterCall(LuaState lua)
    {
        if (MachineCodeRoom.Refused != s_handled) TurnOff(lua);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void TurnOff(LuaState lua)
    {
        s_handled = MachineCodeRoom.Refused;
        if (lua.IsClosed) return;
        lua.TurnCompilerOff();
        Log.Warning(Warning);
    }
}
