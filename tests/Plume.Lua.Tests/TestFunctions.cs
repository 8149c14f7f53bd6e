// Globals the Lua test files use to look at the host: frame count, objects held by Lua, preferences as saved, real-time sleeps.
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
        lua.RegisterFunction("SavedPref", &SavedPref);
        lua.RegisterFunction("SleepMs", &SleepMs);
    }

    /// <summary>SleepMs(n): real time passes (headless frames take almost none) while a worker finishes.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int SleepMs(nint L)
    {
        Thread.Sleep((int)lua_tonumber(L, 1));
        return 0;
    }

    /// <summary>SavedPref(key): the value as a fresh read of the preferences file has it, or nil.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int SavedPref(nint L)
    {
        var lua = LuaState.Of(L);
        try
        {
            string key = LuaMarshal.CheckString(L, 1)!;
            var saved = new Engine.StoredPreferences(Engine.Engine.Require().Preferences.FilePath);
            const string none = "\0";
            object? value = !saved.HasKey(key) ? null
                : saved.GetString(key, none) is var s && s != none ? s
                : saved.GetInt(key, int.MinValue) is var i && i != int.MinValue ? i
                : saved.GetFloat(key);
            lua.Push(L, value);
            return 1;
        }
        catch (Exception ex) { return lua.Fail(L, ex, "SavedPref"); }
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
