// Script functions as C# delegates of any type. The same function (and bound table) gives back the same delegate
// while it is alive, so `-=` and RemoveListener find what `+=` added.
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

public sealed unsafe class DelegateFactory
{
    static readonly ConcurrentDictionary<Type, Func<LuaCallback, Delegate>> s_makers = new();
    readonly LuaState m_lua;
    readonly Dictionary<(Type, nint, nint), WeakReference<Delegate>> m_cache = new();
    int m_purgeAt = 64;

    internal DelegateFactory(LuaState lua) => m_lua = lua;

    /// <summary>The delegate for the function at fnIdx bound to the table at selfIdx (0 for none).</summary>
    public Delegate Create(nint L, Type type, int fnIdx, int selfIdx = 0)
    {
        if (lua_type(L, fnIdx) != LUA_TFUNCTION) throw LuaMarshal.ArgError(L, fnIdx, "function");
        bool hasSelf = selfIdx != 0 && !lua_isnoneornil(L, selfIdx);
        if (hasSelf && lua_type(L, selfIdx) != LUA_TTABLE) throw LuaMarshal.ArgError(L, selfIdx, "table");
        var key = (type, (nint)lua_topointer(L, fnIdx), hasSelf ? (nint)lua_topointer(L, selfIdx) : 0);
        if (m_cache.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing)) return existing;
        var callback = new LuaCallback(m_lua, m_lua.CheckFunction(L, fnIdx)!, hasSelf ? m_lua.CheckTable(L, selfIdx) : null);
        var d = MakerFor(type)(callback);
        if (m_cache.Count >= m_purgeAt) Purge();
        m_cache[key] = new WeakReference<Delegate>(d);
        return d;
    }

    /// <summary>The delegate for a function reference held in C# (host code that takes a function and its table).</summary>
    public T Create<T>(LuaFunction function, LuaTable? self = null) where T : Delegate
    {
        m_lua.CheckThread();
        nint L = m_lua.Handle;
        int top = lua_gettop(L);
        function.Push(L);
        if (self != null) self.Push(L);
        try { return (T)Create(L, typeof(T), top + 1, self != null ? top + 2 : 0); }
        finally { lua_settop(L, top); }
    }

    /// <summary>A delegate argument: a script function, a delegate made earlier (callback constructors), or nil.</summary>
    public object? CheckDelegate(nint L, int idx, Type type)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNIL or LUA_TNONE: return null;
            case LUA_TFUNCTION: return Create(L, type, idx);
            case LUA_TUSERDATA when m_lua.ToObject(L, idx) is Delegate d && type.IsInstanceOfType(d): return d;
            default: throw LuaMarshal.ArgError(L, idx, ClassRegistry.LuaName(type));
        }
    }

    public T? CheckDelegate<T>(nint L, int idx) where T : Delegate => (T?)CheckDelegate(L, idx, typeof(T));

    void Purge()
    {
        var dead = new List<(Type, nint, nint)>();
        foreach (var (k, w) in m_cache) if (!w.TryGetTarget(out _)) dead.Add(k);
        foreach (var k in dead) m_cache.Remove(k);
        m_purgeAt = Math.Max(64, m_cache.Count * 2);
    }

    // One maker per delegate type: cb => (a, b, ...) => (R)cb.Invoke(new object[] { a, b, ... }, typeof(R)), bound to
    // a thunk when one has the shape, else compiled.
    static Func<LuaCallback, Delegate> MakerFor(Type type) => s_makers.GetOrAdd(type, static t =>
    {
        if (!typeof(Delegate).IsAssignableFrom(t)) throw new ArgumentException($"{t} is not a delegate type");
        var invoke = t.GetMethod("Invoke")!;
        var ps = invoke.GetParameters();
        if (ps.Any(p => p.ParameterType.IsByRef)) throw new NotSupportedException($"script functions cannot stand for {t.Name}: it has ref or out parameters");
        if (CallbackThunks.MakerFor(t, invoke) is { } thunk) return thunk;
        var cb = Expression.Parameter(typeof(LuaCallback), "cb");
        var args = ps.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var array = Expression.NewArrayInit(typeof(object), args.Select(a => Expression.Convert(a, typeof(object))));
        Expression call = Expression.Call(cb, typeof(LuaCallback).GetMethod(nameof(LuaCallback.Invoke))!, array, Expression.Constant(invoke.ReturnType, typeof(Type)));
        if (invoke.ReturnType != typeof(void)) call = Expression.Convert(call, invoke.ReturnType);
        else call = Expression.Block(typeof(void), call);
        var inner = Expression.Lambda(t, call, args);
        return Expression.Lambda<Func<LuaCallback, Delegate>>(Expression.Convert(inner, typeof(Delegate)), cb).Compile();
    });
}

/// <summary>What a delegate made from a script function calls: the function, with its bound table first when there is one.</summary>
public sealed unsafe class LuaCallback
{
    readonly LuaState m_lua;

    internal LuaCallback(LuaState lua, LuaFunction function, LuaTable? self)
    {
        m_lua = lua;
        Function = function;
        Self = self;
    }

    public LuaFunction Function { get; }
    public LuaTable? Self { get; }

    // Off the main thread this throws: callbacks into scripts run only where the state lives.
    public object? Invoke(object?[] args, Type returnType)
    {
        m_lua.CheckThread();
        nint L = m_lua.Handle;
        int top = lua_gettop(L);
        lua_checkstack(L, args.Length + 4);
        m_lua.PushHandler(L);
        Function.Push(L);
        int n = args.Length;
        if (Self != null) { Self.Push(L); n++; }
        foreach (var a in args) m_lua.Push(L, a);
        bool wants = returnType != typeof(void);
        m_lua.PCall(L, top + 1, n, wants ? 1 : 0);
        try
        {
            if (!wants) return null;
            if (lua_isnil(L, -1)) return returnType.IsValueType ? Activator.CreateInstance(returnType) : null;
            return m_lua.To(L, -1, returnType);
        }
        catch (LuaArgumentException ex) { throw new InvalidCastException($"a script callback returned the wrong type: {ex.Message}"); }
        finally { lua_settop(L, top); }
    }
}
