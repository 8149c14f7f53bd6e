// Globals the Lua test files use to look at the host: frame count and objects held by Lua.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua.Tests;

static unsafe class TestFunctions
{
    public static void Register(LuaState lua)
    {
        lua.RegisterFunction("Frames", &Frames);
        lua.RegisterFunction("LiveObjects", &LiveObjects);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Frames(nint L)
    {
        lua_pushnumber(L, Engine.Engine.Require().TimeState.FrameCount);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int LiveObjects(nint L)
    {
        lua_pushnumber(L, LuaState.Of(L).LiveObjectCount);
        return 1;
    }
}
