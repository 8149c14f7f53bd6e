// Vectors, colours and rects cross as Lua tables with the value classes' metatables (values.lua), never as userdata.
using System.Numerics;
using Plume.Engine;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

/// <summary>
/// Carries vectors, colours and rects between C# and Lua as plain tables with named number fields.
/// The constructor runs a script once and keeps registry references to the metatables it returns; a
/// push then builds a new table, attaches the matching metatable and fills the fields. A check
/// makes the index absolute, requires a table and reads the fields raw, without looking at the
/// metatable, so a plain table with the right fields passes too. Values cross as copies: changing
/// one side leaves the other as it was.
/// </summary>
unsafe sealed class LuaValueTypes
{
    readonly int m_vector2, m_vector3, m_vector4, m_color, m_rect;

    public LuaValueTypes(LuaState lua)
    {
        var classes = lua.DoBytes(LuaStateResources.Read("values.lua"), "=values");
        if (classes.Length != 1 || classes[0] is not LuaTable t) throw new InvalidOperationException("values.lua must return its classes");
        nint L = lua.Handle;
        // Leaves the stack as it found it: the class table is removed from under the field, and
        // luaL_ref pops the field itself.
        int Ref(string name)
        {
            t.Push(L);
            LuaMarshal.RawGetField(L, -1, name);
            lua_remove(L, -2);
            return luaL_ref(L, LUA_REGISTRYINDEX);
        }
        m_vector2 = Ref("Vector2");
        m_vector3 = Ref("Vector3");
        m_vector4 = Ref("Vector4");
        m_color = Ref("Color");
        m_rect = Ref("Rect");
        // The references taken above keep the metatables alive without the outer table.
        t.Dispose();
    }

    public static bool Handles(Type t) => t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Color) || t == typeof(Rect);

    /// <summary>
    /// Expects the table on top; with key and value pushed it sits at -3, and lua_rawset pops both,
    /// ready for the next field.
    /// </summary>
    static void Set(nint L, ReadOnlySpan<byte> key, double v)
    {
        fixed (byte* k = key) lua_pushlstring(L, k, (nuint)key.Length);
        lua_pushnumber(L, v);
        lua_rawset(L, -3);
    }

    /// <summary>
    /// Needs an absolute idx, since the pushed key would shift a relative one.
    /// </summary>
    static double Get(nint L, int idx, ReadOnlySpan<byte> key, double fallback = double.NaN)
    {
        fixed (byte* k = key) lua_pushlstring(L, k, (nuint)key.Length);
        lua_rawget(L, idx);
        int t = lua_type(L, -1);
        double d = t == LUA_TNUMBER ? lua_tonumber(L, -1) : fallback;
        lua_pop(L, 1);
        // A NaN fallback marks the field as required; the type test lets through a real NaN stored
        // by a script.
        if (double.IsNaN(d) && t != LUA_TNUMBER)
            throw new LuaArgumentException($"bad argument #{idx} (field '{System.Text.Encoding.ASCII.GetString(key)}' must be a number)");
        return d;
    }

    void Begin(nint L, int meta, int fields)
    {
        lua_createtable(L, 0, fields);
        lua_rawgeti(L, LUA_REGISTRYINDEX, meta);
        lua_setmetatable(L, -2);
    }

    static int Abs(nint L, int idx, string expected)
    {
        // With five values on the stack, -1 becomes 5 + -1 + 1 = 5.
        if (idx < 0) idx = lua_gettop(L) + idx + 1;
        if (lua_type(L, idx) != LUA_TTABLE) throw LuaMarshal.ArgError(L, idx, expected);
        return idx;
    }

    public void Push(nint L, Vector2 v) { Begin(L, m_vector2, 2); Set(L, "x"u8, v.X); Set(L, "y"u8, v.Y); }
    public void Push(nint L, Vector3 v) { Begin(L, m_vector3, 3); Set(L, "x"u8, v.X); Set(L, "y"u8, v.Y); Set(L, "z"u8, v.Z); }
    public void Push(nint L, Vector4 v) { Begin(L, m_vector4, 4); Set(L, "x"u8, v.X); Set(L, "y"u8, v.Y); Set(L, "z"u8, v.Z); Set(L, "w"u8, v.W); }
    public void Push(nint L, Color c) { Begin(L, m_color, 4); Set(L, "r"u8, c.r); Set(L, "g"u8, c.g); Set(L, "b"u8, c.b); Set(L, "a"u8, c.a); }
    public void Push(nint L, Rect r) { Begin(L, m_rect, 4); Set(L, "x"u8, r.x); Set(L, "y"u8, r.y); Set(L, "width"u8, r.width); Set(L, "height"u8, r.height); }

    public Vector2 CheckVector2(nint L, int idx)
    {
        idx = Abs(L, idx, "Vector2");
        return new((float)Get(L, idx, "x"u8), (float)Get(L, idx, "y"u8));
    }

    // A Vector2 table passed where a Vector3 is expected gets z = 0, as scripts expect.
    public Vector3 CheckVector3(nint L, int idx)
    {
        idx = Abs(L, idx, "Vector3");
        return new((float)Get(L, idx, "x"u8), (float)Get(L, idx, "y"u8), (float)Get(L, idx, "z"u8, 0));
    }

    public Vector4 CheckVector4(nint L, int idx)
    {
        idx = Abs(L, idx, "Vector4");
        return new((float)Get(L, idx, "x"u8), (float)Get(L, idx, "y"u8), (float)Get(L, idx, "z"u8, 0), (float)Get(L, idx, "w"u8, 0));
    }

    public Color CheckColor(nint L, int idx)
    {
        idx = Abs(L, idx, "Color");
        // Alpha may be left out: {r=1, g=0, b=0} reads as (1, 0, 0, 1).
        return new((float)Get(L, idx, "r"u8), (float)Get(L, idx, "g"u8), (float)Get(L, idx, "b"u8), (float)Get(L, idx, "a"u8, 1));
    }

    public Rect CheckRect(nint L, int idx)
    {
        idx = Abs(L, idx, "Rect");
        return new((float)Get(L, idx, "x"u8), (float)Get(L, idx, "y"u8), (float)Get(L, idx, "width"u8), (float)Get(L, idx, "height"u8));
    }
}
