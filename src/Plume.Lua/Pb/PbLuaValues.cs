using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua.Pb;

/// <summary>
/// Lua tables to <see cref="PbTable"/> and back, with raw access only (no metamethods), so that nothing here can
/// raise a Lua error under a managed frame. Tables that contain themselves stop at the nesting limit.
/// </summary>
internal static unsafe class PbLuaValues
{
    private const int MaxDepth = 100;

    public static PbTable ToTable(nint L, int idx, int depth = 0)
    {
        if (depth >= MaxDepth) throw new PbException($"tables nested deeper than {MaxDepth} levels (does a table contain itself?)");
        if (lua_checkstack(L, 4) == 0) throw new PbException("out of Lua stack space");
        if (idx < 0) idx = lua_gettop(L) + idx + 1;
        var table = new PbTable();
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            // Keys other than numbers, booleans and strings name no field, entry or element: they are passed over.
            var keyType = lua_type(L, -2);
            if (keyType is LUA_TNUMBER or LUA_TBOOLEAN or LUA_TSTRING) table[ToValue(L, -2, depth)] = ToValue(L, -1, depth);
            lua_pop(L, 1);
        }
        return table;
    }

    private static object ToValue(nint L, int idx, int depth) => lua_type(L, idx) switch
    {
        LUA_TNUMBER => lua_tonumber(L, idx),
        LUA_TBOOLEAN => lua_toboolean(L, idx) != 0,
        LUA_TSTRING => LuaMarshal.PeekBytes(L, idx).ToArray(),
        LUA_TTABLE => ToTable(L, idx, depth + 1),
        _ => new Opaque(LuaMarshal.TypeName(L, idx)),
    };

    public static void Push(nint L, object? value)
    {
        switch (value)
        {
            case double d: lua_pushnumber(L, d); break;
            case bool b: lua_pushboolean(L, b ? 1 : 0); break;
            case byte[] s: LuaMarshal.PushBytes(L, s); break;
            case string s: LuaMarshal.PushString(L, s); break;
            case PbTable t: PushTable(L, t); break;
            default: lua_pushnil(L); break;
        }
    }

    private static void PushTable(nint L, PbTable t)
    {
        if (lua_checkstack(L, 4) == 0) throw new PbException("out of Lua stack space");
        var n = t.ArrayLength;
        lua_createtable(L, n, t.Count - n);
        foreach (var (k, v) in t)
        {
            Push(L, k);
            Push(L, v);
            lua_rawset(L, -3);
        }
    }

    /// <summary>Makes the Lua table at idx hold exactly the entries of <paramref name="t"/>.</summary>
    public static void Replace(nint L, int idx, PbTable t)
    {
        if (idx < 0) idx = lua_gettop(L) + idx + 1;
        // Clearing existing fields during a traversal is allowed; adding is not, so that comes after.
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            lua_pop(L, 1);
            lua_pushvalue(L, -1);
            lua_pushnil(L);
            lua_rawset(L, idx);
        }
        foreach (var (k, v) in t)
        {
            Push(L, k);
            Push(L, v);
            lua_rawset(L, idx);
        }
    }

    /// <summary>A Lua value the codec cannot use (function, userdata, thread); error messages show its kind.</summary>
    private sealed class Opaque(string typeName)
    {
        public override string ToString() => "a " + typeName;
    }
}
