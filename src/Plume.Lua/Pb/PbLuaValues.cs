using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua.Pb;

/// <summary>
/// Lua tables to <see cref="PbTable"/> and back, with raw access only (no metamethods), so that nothing here can
/// raise a Lua error under a managed frame. Tables that contain themselves stop at the nesting limit.
/// </summary>
internal static unsafe class PbLuaValues
{
    private const int MaxDepth = 100;

    /// <summary>A copy of the Lua table at idx; with <paramref name="origins"/>, it remembers where each table and opaque value came from.</summary>
    public static PbTable ToTable(nint L, int idx, Origins? origins = null, int depth = 0)
    {
        if (depth >= MaxDepth) throw new PbException($"tables nested deeper than {MaxDepth} levels (does a table contain itself?)");
        if (lua_checkstack(L, 4) == 0) throw new PbException("out of Lua stack space");
        if (idx < 0) idx = lua_gettop(L) + idx + 1;
        var table = new PbTable();
        origins?.Remember(L, idx, table);
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            // Keys other than numbers, booleans and strings name no field, entry or element: they are passed over.
            var keyType = lua_type(L, -2);
            if (keyType is LUA_TNUMBER or LUA_TBOOLEAN or LUA_TSTRING) table[ToValue(L, -2, origins, depth)] = ToValue(L, -1, origins, depth);
            lua_pop(L, 1);
        }
        return table;
    }

    private static object ToValue(nint L, int idx, Origins? origins, int depth) => lua_type(L, idx) switch
    {
        LUA_TNUMBER => lua_tonumber(L, idx),
        LUA_TBOOLEAN => lua_toboolean(L, idx) != 0,
        LUA_TSTRING => LuaMarshal.PeekBytes(L, idx).ToArray(),
        LUA_TTABLE => ToTable(L, idx, origins, depth + 1),
        _ => new Opaque(LuaMarshal.TypeName(L, idx), origins?.Reference(L, idx) ?? LUA_NOREF),
    };

    public static void Push(nint L, object? value, Origins? origins = null)
    {
        switch (value)
        {
            case double d: lua_pushnumber(L, d); break;
            case bool b: lua_pushboolean(L, b ? 1 : 0); break;
            case byte[] s: LuaMarshal.PushBytes(L, s); break;
            case string s: LuaMarshal.PushString(L, s); break;
            case PbTable t when origins?.Of(t) is { } reference:
                lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
                Refill(L, -1, t, origins);
                break;
            case PbTable t: PushTable(L, t, origins); break;
            case Opaque { Reference: not LUA_NOREF } o: lua_rawgeti(L, LUA_REGISTRYINDEX, o.Reference); break;
            default: lua_pushnil(L); break;
        }
    }

    private static void PushTable(nint L, PbTable t, Origins? origins)
    {
        if (lua_checkstack(L, 4) == 0) throw new PbException("out of Lua stack space");
        var n = t.ArrayLength;
        lua_createtable(L, n, t.Count - n);
        foreach (var (k, v) in t)
        {
            Push(L, k);
            Push(L, v, origins);
            lua_rawset(L, -3);
        }
    }

    /// <summary>
    /// Makes the Lua table at idx hold exactly the entries of <paramref name="t"/>, reusing the Lua tables the
    /// entries were copied from, so that scripts' references to nested tables stay valid.
    /// </summary>
    public static void Refill(nint L, int idx, PbTable t, Origins origins)
    {
        if (lua_checkstack(L, 4) == 0) throw new PbException("out of Lua stack space");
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
            Push(L, v, origins);
            lua_rawset(L, idx);
        }
    }

    /// <summary>A Lua value the codec cannot use (function, userdata, thread); error messages show its kind.</summary>
    private sealed class Opaque(string typeName, int reference)
    {
        public int Reference { get; } = reference;

        public override string ToString() => "a " + typeName;
    }

    /// <summary>Registry references to the Lua tables and values a copy was made from; released on Dispose.</summary>
    public sealed class Origins(nint L) : IDisposable
    {
        private readonly Dictionary<PbTable, int> _tables = new(ReferenceEqualityComparer.Instance);
        private readonly List<int> _references = [];

        public void Remember(nint state, int idx, PbTable table) => _tables[table] = Reference(state, idx);

        public int Reference(nint state, int idx)
        {
            lua_pushvalue(state, idx);
            var r = luaL_ref(state, LUA_REGISTRYINDEX);
            _references.Add(r);
            return r;
        }

        public int? Of(PbTable table) => _tables.TryGetValue(table, out var r) ? r : null;

        public void Dispose()
        {
            foreach (var r in _references) luaL_unref(L, LUA_REGISTRYINDEX, r);
            _references.Clear();
            _tables.Clear();
        }
    }
}
