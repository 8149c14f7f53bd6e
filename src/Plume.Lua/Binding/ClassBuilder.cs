// Fills one class record: instance and class-table members as generated C functions, constants, then places it.
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

public sealed unsafe class ClassBuilder
{
    readonly LuaState m_lua;
    readonly ClassRegistry m_registry;
    readonly Type m_type;
    readonly int m_rec;
    readonly string? m_ns;
    readonly Type? m_outer;

    internal ClassBuilder(LuaState lua, ClassRegistry registry, Type type, int rec, string? ns, Type? outer)
    {
        m_lua = lua;
        m_registry = registry;
        m_type = type;
        m_rec = rec;
        m_ns = ns;
        m_outer = outer;
    }

    void SetIn(string part, string name, Action<nint> pushValue)
    {
        nint L = m_lua.Handle;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_rec);
        LuaMarshal.RawGetField(L, -1, part);
        pushValue(L);
        LuaMarshal.RawSetField(L, -2, name);
        lua_settop(L, top);
    }

    /// <summary>An instance method (called with ':').</summary>
    public ClassBuilder Method(string name, delegate* unmanaged[Cdecl]<nint, int> fn)
    {
        SetIn("methods", name, L => m_lua.PushFunction(L, fn));
        return this;
    }

    /// <summary>A member of the class table (static methods, "New", callback constructors).</summary>
    public ClassBuilder StaticMethod(string name, delegate* unmanaged[Cdecl]<nint, int> fn)
    {
        SetIn("cls", name, L => m_lua.PushFunction(L, fn));
        return this;
    }

    /// <summary>
    /// An instance property; no setter marks it read-only. The shim's C functions call the accessors directly: the
    /// getter reads the object at 1 and pushes one value, the setter reads the object at 1 and the value at 3 (as
    /// __newindex is called); both may fail as any C# function does.
    /// </summary>
    public ClassBuilder Property(string name, delegate* unmanaged[Cdecl]<nint, int> getter, delegate* unmanaged[Cdecl]<nint, int> setter)
    {
        if (getter != null) SetIn("getters", name, L => lua_pushlightuserdata(L, (void*)getter));
        if (setter != null) SetIn("setters", name, L => lua_pushlightuserdata(L, (void*)setter));
        return this;
    }

    /// <summary>
    /// An instance property of a value class (Vector2, Color...) whose setter also has an FFI entry, called from scripts'
    /// compiled code with (state slot, object body, the value's four numbers); it answers LuaState.FastDone, FastRefused
    /// or FastFinish (see LuaState.FastSetters.cs).
    /// </summary>
    public ClassBuilder Property(string name, delegate* unmanaged[Cdecl]<nint, int> getter, delegate* unmanaged[Cdecl]<nint, int> setter,
        string valueClass, delegate* unmanaged[Cdecl]<int, void*, double, double, double, double, int> fastSetter)
    {
        Property(name, getter, setter);
        m_lua.AddFastSetter(m_rec, name, valueClass, (nint)fastSetter);
        return this;
    }

    /// <summary>A static property: the getter pushes one value, the setter reads the value at 3 (as __newindex is called).</summary>
    public ClassBuilder StaticProperty(string name, delegate* unmanaged[Cdecl]<nint, int> getter, delegate* unmanaged[Cdecl]<nint, int> setter)
    {
        if (getter != null) SetIn("sgetters", name, L => lua_pushlightuserdata(L, (void*)getter));
        if (setter != null) SetIn("ssetters", name, L => lua_pushlightuserdata(L, (void*)setter));
        return this;
    }

    /// <summary>A read-only value on the class table (enum members).</summary>
    public ClassBuilder Constant(string name, object? value)
    {
        SetIn("sconsts", name, L => m_lua.Push(L, value));
        return this;
    }

    /// <summary>Places the class table (unless it is a runtime base that scripts never name) and links bases.</summary>
    public void End(bool placeGlobally = true)
    {
        if (placeGlobally) m_registry.Finish(m_type, m_rec, m_ns, m_outer);
        else m_registry.FinishUnplaced(m_type, m_rec);
    }
}
