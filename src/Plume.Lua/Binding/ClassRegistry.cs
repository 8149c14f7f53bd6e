// Bound C# types of one state: their class tables, instance metatables and the base-class links between them.
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

public sealed unsafe class ClassRegistry
{
    readonly LuaState m_lua;
    readonly Dictionary<Type, int> m_records = new();        // type -> registry ref of its binder record
    readonly Dictionary<Type, int> m_metatables = new();     // type -> registry ref of its instance metatable
    readonly Dictionary<Type, Type?> m_bases = new();        // type -> the registered base it is linked to
    readonly Dictionary<Type, int> m_byRuntimeType = new();  // run-time type -> metatable to use (nearest registered)
    // Objects come in runs of one type (a message per frame event): the last answer is asked first.
    Type? m_lastType;
    int m_lastMeta;
    readonly HashSet<string> m_areas = new();
    // Class tables live as long as the state and tables never move, so a table's address names its type.
    readonly Dictionary<nint, Type> m_byClassTable = new();

    internal ClassRegistry(LuaState lua) => m_lua = lua;

    /// <summary>True the first time an area asks; generated Register methods use it to bind each area once per state.</summary>
    public bool BeginArea(string area) => m_areas.Add(area);

    public bool IsBound(Type type) => m_records.ContainsKey(type);

    /// <summary>The name a type is known by in messages (its registered Lua name, else its C# name).</summary>
    public static string LuaName(Type t) => s_names.TryGetValue(t, out var n) ? n : t.Name;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> s_names = new();

    /// <summary>Starts a class: its table goes under the namespace (dotted global path), or into the outer class's table.</summary>
    public ClassBuilder Begin(Type type, string luaName, string? ns = null, Type? outer = null)
    {
        m_lua.CheckThread();
        if (m_records.ContainsKey(type)) throw new InvalidOperationException($"{type} is already bound");
        nint L = m_lua.Handle;
        int top = lua_gettop(L);
        m_lua.PushHandler(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_lua.m_classFn);
        LuaMarshal.PushString(L, luaName);
        m_lua.PCall(L, top + 1, 1, 1);
        int rec = luaL_ref(L, LUA_REGISTRYINDEX);
        s_names.TryAdd(type, luaName);
        // Known before any member is added: constants of the class (enum values) already get its metatable.
        lua_rawgeti(L, LUA_REGISTRYINDEX, rec);
        LuaMarshal.RawGetField(L, -1, "meta");
        m_metatables[type] = luaL_ref(L, LUA_REGISTRYINDEX);
        LuaMarshal.RawGetField(L, -1, "cls");
        m_byClassTable[(nint)lua_topointer(L, -1)] = type;
        lua_settop(L, top);
        m_byRuntimeType.Clear();
        m_lastType = null;
        return new ClassBuilder(m_lua, this, type, rec, ns, outer);
    }

    internal void FinishUnplaced(Type type, int rec) => Finish(type, rec, null, null, place: false);

    internal void Finish(Type type, int rec, string? ns, Type? outer, bool place = true)
    {
        nint L = m_lua.Handle;
        int top = lua_gettop(L);
        m_records[type] = rec;
        if (!place) { Relink(); return; }

        string? where = ns;
        int outerRec = 0;
        if (outer != null && !m_records.TryGetValue(outer, out outerRec))
            where = string.IsNullOrEmpty(ns) ? LuaName(outer) : ns + "." + LuaName(outer);
        m_lua.PushHandler(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_lua.m_placeFn);
        lua_rawgeti(L, LUA_REGISTRYINDEX, rec);
        if (outerRec != 0) lua_rawgeti(L, LUA_REGISTRYINDEX, outerRec); else lua_pushnil(L);
        LuaMarshal.PushString(L, where);
        m_lua.PCall(L, top + 1, 3, 0);
        lua_settop(L, top);
        Relink();
    }

    Type? NearestRegisteredBase(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (m_records.ContainsKey(b)) return b;
        return t == typeof(object) || t.IsInterface ? null : typeof(object);
    }

    // Bases may be bound after the classes deriving from them: when any link changes, every class copies its nearest
    // bound base's members again, root first, so inherited members reach every level.
    void Relink()
    {
        m_byRuntimeType.Clear();
        m_lastType = null;
        bool changed = false;
        foreach (var type in m_records.Keys)
        {
            var b = NearestRegisteredBase(type);
            if (b == null || !m_records.ContainsKey(b)) continue;
            if (m_bases.TryGetValue(type, out var cur) && cur == b) continue;
            m_bases[type] = b;
            changed = true;
        }
        if (!changed) return;
        nint L = m_lua.Handle;
        foreach (var (type, b) in m_bases.OrderBy(r => InheritanceDepth(r.Key)))
        {
            if (b == null) continue;
            int top = lua_gettop(L);
            m_lua.PushHandler(L);
            lua_rawgeti(L, LUA_REGISTRYINDEX, m_lua.m_setBaseFn);
            lua_rawgeti(L, LUA_REGISTRYINDEX, m_records[type]);
            lua_rawgeti(L, LUA_REGISTRYINDEX, m_records[b]);
            m_lua.PCall(L, top + 1, 2, 0);
            lua_settop(L, top);
        }
    }

    static int InheritanceDepth(Type t)
    {
        int d = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }

    /// <summary>The metatable for objects of a run-time type: its own, or its nearest bound base's.</summary>
    internal int MetatableFor(Type runtimeType)
    {
        if (runtimeType == m_lastType) return m_lastMeta;
        if (!m_byRuntimeType.TryGetValue(runtimeType, out int meta)) meta = NearestMetatable(runtimeType);
        m_lastType = runtimeType;
        m_lastMeta = meta;
        return meta;
    }

    int NearestMetatable(Type runtimeType)
    {
        int meta = 0;
        for (var t = runtimeType; t != null; t = t.BaseType)
            if (m_metatables.TryGetValue(t, out meta)) break;
        if (meta == 0) meta = m_metatables[typeof(object)];
        m_byRuntimeType[runtimeType] = meta;
        return meta;
    }

    /// <summary>The type whose class table is at idx, or null when the value is no class table.</summary>
    public Type? TypeOfClassTable(nint L, int idx) =>
        lua_type(L, idx) == LUA_TTABLE && m_byClassTable.TryGetValue((nint)lua_topointer(L, idx), out var t) ? t : null;

    /// <summary>Pushes the class table of a bound type.</summary>
    public void PushClassTable(nint L, Type type)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_records[type]);
        LuaMarshal.RawGetField(L, -1, "cls");
        lua_remove(L, -2);
    }

    /// <summary>Sets a trampolined C function as a field of a bound class's table (callback constructors inside a class).</summary>
    public void SetStaticFunction(Type owner, string name, delegate* unmanaged[Cdecl]<nint, int> fn)
    {
        m_lua.CheckThread();
        nint L = m_lua.Handle;
        int top = lua_gettop(L);
        PushClassTable(L, owner);
        m_lua.PushFunction(L, fn);
        LuaMarshal.RawSetField(L, -2, name);
        lua_settop(L, top);
    }

    // The root of every chain: members any bound object has.
    internal void RegisterRuntimeClasses()
    {
        var c = Begin(typeof(object), "System.Object", ns: null);
        c.Method("Equals", &RuntimeMembers.ObjectEquals);
        c.Method("ToString", &RuntimeMembers.ObjectToString);
        c.Method("GetType", &RuntimeMembers.ObjectTypeName);
        c.End(placeGlobally: false);
        var d = Begin(typeof(Delegate), "System.Delegate", ns: null);
        d.End(placeGlobally: false);
    }
}
