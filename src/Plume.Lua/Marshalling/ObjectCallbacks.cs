// The C functions every instance metatable shares: equality and text.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plume.Engine;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

static unsafe class ObjectCallbacks
{
    // Lua calls __eq only for two userdata with this same metamethod; a destroyed engine object equals none.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static int Eq(nint L)
    {
        bool eq;
        try
        {
            var lua = LuaState.Of(L);
            eq = AreEqual(lua.ToObject(L, 1), lua.ToObject(L, 2));
        }
        catch (Exception ex) { Log.Exception(ex, "comparing Lua userdata"); eq = false; }
        lua_pushboolean(L, eq ? 1 : 0);
        return 1;
    }

    internal static bool AreEqual(object? a, object? b)
    {
        if (a is EngineObject || b is EngineObject)
            return (a is null || a is EngineObject) && (b is null || b is EngineObject) && (EngineObject?)a == (EngineObject?)b;
        return ReferenceEquals(a, b) || (a != null && a.Equals(b));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static int ToStringMeta(nint L)
    {
        string text;
        try { text = LuaState.Describe(LuaState.Of(L).ToObject(L, 1)); }
        catch (Exception ex) { text = "(" + ex.Message + ")"; }
        LuaMarshal.PushString(L, text);
        return 1;
    }
}
