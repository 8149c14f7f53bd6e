// Direct access to the top of a LuaJIT stack for the host's calls into scripts (LuaFunction.Call): pushing a number,
// counting and reading number results and dropping them cost a few instructions instead of an API call each, which is
// most of what a call costs besides lua_pcall itself.
//
// LuaJIT 2.1 on x86-64 (64-bit GC references) keeps `base` and `top` (TValue pointers) and `maxstack` at fixed offsets
// of its lua_State, and stores a number in its 8-byte slot as the plain double: every other value is a NaN-boxed tag at
// or above FirstTag, and NaNs are kept canonical. That layout is checked once against the API on a scratch state;
// should a different LuaJIT differ, Usable is false and the callers use the API.
using System.Runtime.CompilerServices;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua.Native;

internal static unsafe class LuaStack
{
    const int BaseOffset = 0x20, TopOffset = 0x28, MaxStackOffset = 0x30;
    const ulong FirstTag = 0xFFF9_8000_0000_0000, CanonicalNaN = 0xFFF8_0000_0000_0000;

    /// <summary>Whether the layout above was confirmed; when false, none of the members below may be used.</summary>
    public static readonly bool Usable = Verify();

    static ref ulong* Base(nint L) => ref *(ulong**)(L + BaseOffset);
    static ref ulong* Top(nint L) => ref *(ulong**)(L + TopOffset);
    static ulong* MaxStack(nint L) => *(ulong**)(L + MaxStackOffset);

    /// <summary>lua_gettop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GetTop(nint L) => (int)(Top(L) - Base(L));

    /// <summary>lua_settop for an index at or below the top (dropping values).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Drop(nint L, int idx) => Top(L) = Base(L) + idx;

    /// <summary>lua_pushnumber when the stack has room (false otherwise: push through the API, which grows it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryPushNumber(nint L, double d)
    {
        ulong* top = Top(L);
        if (top + 1 >= MaxStack(L)) return false;
        *top = double.IsNaN(d) ? CanonicalNaN : BitConverter.DoubleToUInt64Bits(d);
        Top(L) = top + 1;
        return true;
    }

    /// <summary>Whether the value at idx (1 = base, at or below the top) is a number, and the number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNumber(nint L, int idx, out double d)
    {
        ulong v = Base(L)[idx - 1];
        d = BitConverter.UInt64BitsToDouble(v);
        return v < FirstTag;
    }

    // Every claim above, against the API, on a state of its own.
    static bool Verify()
    {
        nint L = luaL_newstate();
        if (L == 0) return false;
        try
        {
            if (GetTop(L) != 0 || lua_gettop(L) != 0) return false;
            double[] numbers = { 0, -0.0, 1, -1.5, 1e300, -1e-300, double.MaxValue, double.Epsilon, double.PositiveInfinity, double.NegativeInfinity, double.NaN };
            foreach (var n in numbers)
            {
                lua_pushnumber(L, n);
                if (GetTop(L) != lua_gettop(L) || !IsNumber(L, GetTop(L), out double d) || !Same(d, n)) return false;
            }
            // Values of every other type read as no number.
            lua_pushnil(L);
            lua_pushboolean(L, 0);
            lua_pushboolean(L, 1);
            lua_pushlightuserdata(L, (void*)0x1000);
            LuaMarshal.PushString(L, "x");
            lua_createtable(L, 0, 0);
            lua_pushvalue(L, LUA_GLOBALSINDEX);
            lua_pushcclosure(L, LuaShim.Makers, 0);
            lua_newuserdata(L, 8);
            for (int i = numbers.Length + 1; i <= lua_gettop(L); i++)
                if (IsNumber(L, i, out _) || lua_type(L, i) == LUA_TNUMBER) return false;
            if (GetTop(L) != lua_gettop(L)) return false;
            // Numbers pushed here read back through the API, and dropping values moves the API's top.
            int top = lua_gettop(L);
            foreach (var n in numbers)
            {
                if (!TryPushNumber(L, n)) return false;
                if (lua_gettop(L) != ++top || lua_type(L, -1) != LUA_TNUMBER || !Same(lua_tonumber(L, -1), n)) return false;
            }
            Drop(L, 3);
            if (lua_gettop(L) != 3 || lua_type(L, 3) != LUA_TNUMBER) return false;
            lua_settop(L, 0);
            return GetTop(L) == 0;
        }
        finally
        {
            lua_close(L);
        }
    }

    static bool Same(double a, double b) => BitConverter.DoubleToUInt64Bits(a) == BitConverter.DoubleToUInt64Bits(b) || double.IsNaN(a) && double.IsNaN(b);
}
