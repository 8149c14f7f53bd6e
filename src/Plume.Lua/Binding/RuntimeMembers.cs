// Members every bound object has, written by hand because they sit at the root of every class chain.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

static unsafe class RuntimeMembers
{
    // obj:Equals(other): the same rule as __eq, and the one way to compare with nil (destroyed engine objects equal nil).
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static int ObjectEquals(nint L)
    {
        var lua = LuaState.Of(L);
        try
        {
            object? self = lua.ToObject(L, 1);
            object? other = lua_isnoneornil(L, 2) ? null : lua.ToObject(L, 2) ?? lua.ToAny(L, 2);
            lua_pushboolean(L, ObjectCallbacks.AreEqual(self, other) ? 1 : 0);
            return 1;
        }
        catch (Exception ex) { return lua.Fail(L, ex, "Equals"); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static int ObjectToString(nint L)
    {
        var lua = LuaState.Of(L);
        try
        {
            LuaMarshal.PushString(L, LuaState.Describe(lua.ToObject(L, 1)));
            return 1;
        }
        catch (Exception ex) { return lua.Fail(L, ex, "ToString"); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static int ObjectTypeName(nint L)
    {
        var lua = LuaState.Of(L);
        try
        {
            var o = lua.ToObject(L, 1);
            LuaMarshal.PushString(L, o is null ? "nil" : ClassRegistry.LuaName(o.GetType()));
            return 1;
        }
        catch (Exception ex) { return lua.Fail(L, ex, "GetType"); }
    }
}
