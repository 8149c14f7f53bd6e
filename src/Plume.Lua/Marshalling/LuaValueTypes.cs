// Vectors, colours and rects cross as Lua tables with the value classes' metatables (values.lua), never as userdata.
// Their fields are read and written by the native shim in one call per value (a property set of a Vector2 is the
// binding's commonest call in a moving UI).
using System.Numerics;
using Plume.Engine;
using Plume.Lua.Native;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

unsafe sealed class LuaValueTypes
{
    /// <summary>One value class: its metatable and field names (registry references), and which fields may be left out.</summary>
    readonly record struct ValueClass(string Name, string[] Fields, int Meta, int Keys, int Optional);

    readonly ValueClass m_vector2, m_vector3, m_vector4, m_color, m_rect;

    public LuaValueTypes(LuaState lua)
    {
        var classes = lua.DoBytes(LuaStateResources.Read("values.lua"), "=values");
        if (classes.Length != 1 || classes[0] is not LuaTable t) throw new InvalidOperationException("values.lua must return its classes");
        nint L = lua.Handle;
        // Fields from `required` on may be left out: a Vector2 passed as a Vector3 gets z = 0, a colour alpha 1.
        ValueClass Class(string name, int required, params string[] fields)
        {
            t.Push(L);
            LuaMarshal.RawGetField(L, -1, name);
            lua_remove(L, -2);
            int meta = luaL_ref(L, LUA_REGISTRYINDEX);
            lua_createtable(L, fields.Length, 0);
            for (int i = 0; i < fields.Length; i++)
            {
                LuaMarshal.PushString(L, fields[i]);
                lua_rawseti(L, -2, i + 1);
            }
            int keys = luaL_ref(L, LUA_REGISTRYINDEX);
            return new ValueClass(name, fields, meta, keys, ((1 << fields.Length) - 1) & ~((1 << required) - 1));
        }
        m_vector2 = Class("Vector2", 2, "x", "y");
        m_vector3 = Class("Vector3", 2, "x", "y", "z");
        m_vector4 = Class("Vector4", 2, "x", "y", "z", "w");
        m_color = Class("Color", 3, "r", "g", "b", "a");
        m_rect = Class("Rect", 4, "x", "y", "width", "height");
        t.Dispose();
    }

    public static bool Handles(Type t) => t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Color) || t == typeof(Rect);

    static void Push(nint L, in ValueClass c, double a, double b, double d = 0, double e = 0)
    {
        double* v = stackalloc double[4] { a, b, d, e };
        LuaShim.PushNumbers(L, c.Meta, c.Keys, c.Fields.Length, v);
    }

    /// <summary>Reads the fields of the value class at idx into v; optional fields left out read as their fallbacks.</summary>
    static void Read(nint L, int idx, in ValueClass c, double* v)
    {
        int missing = LuaShim.ToNumbers(L, idx, c.Keys, c.Fields.Length, v);
        if (missing != 0) Fail(L, idx, c, missing);
    }

    // Only a field that may not be left out fails; the message names the argument and the first such field.
    static void Fail(nint L, int idx, in ValueClass c, int missing)
    {
        if (idx < 0) idx = lua_gettop(L) + idx + 1;
        if (missing < 0) throw LuaMarshal.ArgError(L, idx, c.Name);
        int required = missing & ~c.Optional;
        if (required == 0) return;
        int field = System.Numerics.BitOperations.TrailingZeroCount(required);
        throw new LuaArgumentException($"bad argument #{idx} (field '{c.Fields[field]}' must be a number)");
    }

    public void Push(nint L, Vector2 v) => Push(L, m_vector2, v.X, v.Y);
    public void Push(nint L, Vector3 v) => Push(L, m_vector3, v.X, v.Y, v.Z);
    public void Push(nint L, Vector4 v) => Push(L, m_vector4, v.X, v.Y, v.Z, v.W);
    public void Push(nint L, Color c) => Push(L, m_color, c.r, c.g, c.b, c.a);
    public void Push(nint L, Rect r) => Push(L, m_rect, r.x, r.y, r.width, r.height);

    public Vector2 CheckVector2(nint L, int idx)
    {
        double* v = stackalloc double[2];
        Read(L, idx, m_vector2, v);
        return new((float)v[0], (float)v[1]);
    }

    public Vector3 CheckVector3(nint L, int idx)
    {
        double* v = stackalloc double[3] { 0, 0, 0 };
        Read(L, idx, m_vector3, v);
        return new((float)v[0], (float)v[1], (float)v[2]);
    }

    public Vector4 CheckVector4(nint L, int idx)
    {
        double* v = stackalloc double[4] { 0, 0, 0, 0 };
        Read(L, idx, m_vector4, v);
        return new((float)v[0], (float)v[1], (float)v[2], (float)v[3]);
    }

    public Color CheckColor(nint L, int idx)
    {
        double* v = stackalloc double[4] { 0, 0, 0, 1 };
        Read(L, idx, m_color, v);
        return new((float)v[0], (float)v[1], (float)v[2], (float)v[3]);
    }

    public Rect CheckRect(nint L, int idx)
    {
        double* v = stackalloc double[4];
        Read(L, idx, m_rect, v);
        return new((float)v[0], (float)v[1], (float)v[2], (float)v[3]);
    }
}
