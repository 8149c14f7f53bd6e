// Reading and pushing primitive values on a Lua stack, with the argument checks bound members use.
// Success paths allocate nothing except for strings and byte arrays.
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

public static unsafe class LuaMarshal
{
    static readonly UTF8Encoding s_utf8 = new(false);

    public static string TypeName(nint L, int idx) => lua_type(L, idx) switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        _ => "thread",
    };

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static LuaArgumentException ArgError(nint L, int idx, string expected) =>
        new($"bad argument #{idx} ({expected} expected, got {TypeName(L, idx)})");

    /// <summary>The same, naming the C# parameter: "bad argument #2 (class expected for 'type', got nil)".</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static LuaArgumentException ArgError(nint L, int idx, string expected, string parameter) =>
        new($"bad argument #{idx} ({expected} expected for '{parameter}', got {TypeName(L, idx)})");

    // ---- numbers ---------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double CheckNumber(nint L, int idx)
    {
        // One call for the common case: only a zero result needs a second look at what the value was.
        double d = lua_tonumber(L, idx);
        if (d != 0 || lua_isnumber(L, idx) != 0) return d;
        throw ArgError(L, idx, "number");
    }

    // Integer parameters take any finite number as scripts for a mobile binding expect: truncated toward zero, then
    // its low bits kept for the parameter's width (WriteShort(-1) writes FF FF, WriteByte(256) writes 00). NaN and
    // infinities have no integer value and are refused. The narrower widths are the low bits of the int.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CheckInt32(nint L, int idx)
    {
        double d = CheckNumber(L, idx);
        return d > -2147483649.0 && d < 2147483648.0 ? (int)d : (int)WrapLarge(idx, d);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long CheckInt64(nint L, int idx)
    {
        double d = CheckNumber(L, idx);
        return d > -9223372036854775808.0 && d < 9223372036854775808.0 ? (long)d : WrapLarge(idx, d);
    }

    // Out of the fast range: the integer's low 64 bits (fmod is exact on doubles); NaN fails every range test and
    // lands here too.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static long WrapLarge(int idx, double d)
    {
        if (!double.IsFinite(d))
            throw new LuaArgumentException($"bad argument #{idx} (number has no integer representation: {(double.IsNaN(d) ? "nan" : d > 0 ? "inf" : "-inf")})");
        const double TwoTo64 = 18446744073709551616.0, TwoTo63 = 9223372036854775808.0;
        double r = Math.Truncate(d) % TwoTo64;
        if (r >= TwoTo63) r -= TwoTo64;
        else if (r < -TwoTo63) r += TwoTo64;
        return (long)r;
    }

    // Messages are built out of line: inlined into every bound member, they would widen each one's frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static LuaArgumentException RangeError(int idx, double d, string name) => new($"bad argument #{idx} ({d} is out of the range of {name})");

    public static uint CheckUInt32(nint L, int idx) => (uint)CheckInt64(L, idx);
    public static short CheckInt16(nint L, int idx) => (short)CheckInt32(L, idx);
    public static ushort CheckUInt16(nint L, int idx) => (ushort)CheckInt32(L, idx);
    public static byte CheckByte(nint L, int idx) => (byte)CheckInt32(L, idx);
    public static sbyte CheckSByte(nint L, int idx) => (sbyte)CheckInt32(L, idx);
    public static ulong CheckUInt64(nint L, int idx) => (ulong)CheckInt64(L, idx);
    public static char CheckChar(nint L, int idx) => (char)CheckInt32(L, idx);

    public static float CheckSingle(nint L, int idx)
    {
        double d = CheckNumber(L, idx);
        if (double.IsFinite(d) && (d > float.MaxValue || d < float.MinValue))
            throw RangeError(idx, d, "float");
        return (float)d;
    }

    public static double CheckDouble(nint L, int idx) => CheckNumber(L, idx);
    public static decimal CheckDecimal(nint L, int idx) => (decimal)CheckNumber(L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CheckBoolean(nint L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TBOOLEAN) return lua_toboolean(L, idx) != 0;
        throw ArgError(L, idx, "boolean");
    }

    // ---- strings -----------------------------------------------------------------------------

    /// <summary>A string argument; nil gives null (C# strings may be null), numbers are turned into text as Lua does.</summary>
    public static string? CheckString(nint L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING || t == LUA_TNUMBER) return ToStringValue(L, idx);
        if (t == LUA_TNIL) return null;
        throw ArgError(L, idx, "string");
    }

    public static string ToStringValue(nint L, int idx)
    {
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        return p == null ? "" : s_utf8.GetString(p, checked((int)len));
    }

    /// <summary>A Lua string's bytes as they are (script byte strings); nil gives null.</summary>
    public static byte[]? CheckBytes(nint L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNIL) return null;
        if (t != LUA_TSTRING) throw ArgError(L, idx, "string");
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        return new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
    }

    /// <summary>The bytes of a Lua string without copying; valid while the string stays on the stack.</summary>
    public static ReadOnlySpan<byte> PeekBytes(nint L, int idx)
    {
        if (lua_type(L, idx) != LUA_TSTRING) throw ArgError(L, idx, "string");
        nuint len;
        byte* p = lua_tolstring(L, idx, &len);
        return new ReadOnlySpan<byte>(p, checked((int)len));
    }

    public static void PushString(nint L, string? s)
    {
        if (s is null) { lua_pushnil(L); return; }
        int max = s_utf8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = s_utf8.GetBytes(s, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
            return;
        }
        byte[] rent = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int n = s_utf8.GetBytes(s, rent);
            fixed (byte* p = rent) lua_pushlstring(L, p, (nuint)n);
        }
        finally { ArrayPool<byte>.Shared.Return(rent); }
    }

    public static void PushBytes(nint L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) lua_pushlstring(L, p == null ? (byte*)&p : p, (nuint)bytes.Length);
    }

    public static void PushBytes(nint L, byte[]? bytes)
    {
        if (bytes is null) lua_pushnil(L);
        else PushBytes(L, bytes.AsSpan());
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBoolean(nint L, bool b) => lua_pushboolean(L, b ? 1 : 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(nint L, double d) => lua_pushnumber(L, d);

    /// <summary>Raw field read on the table at idx (no metamethods, so it can never raise a Lua error).</summary>
    public static void RawGetField(nint L, int idx, string key)
    {
        if (idx < 0 && idx > LUA_REGISTRYINDEX) idx = lua_gettop(L) + idx + 1;
        PushString(L, key);
        lua_rawget(L, idx);
    }

    public static void RawSetField(nint L, int idx, string key)
    {
        if (idx < 0 && idx > LUA_REGISTRYINDEX) idx = lua_gettop(L) + idx + 1;
        PushString(L, key);
        lua_insert(L, -2);
        lua_rawset(L, idx);
    }
}
