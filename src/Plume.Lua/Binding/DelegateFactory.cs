// Script functions as C# delegates of any type. The same function (and bound table) gives back the same delegate
// while it is alive, so `-=` and RemoveListener find what `+=` added.
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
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

    /// <summary>
    /// The maker of one delegate type, written by the binding generator for each delegate type a binding takes: up to
    /// four parameters the delegate is bound straight to a typed entry of LuaCallback (no array, no boxing of the
    /// common value types, no closure); longer signatures go through cb.Invoke(new object[] { a, b, ... }, typeof(R)).
    /// </summary>
    public static void Register(Type type, Func<LuaCallback, Delegate> maker) => s_makers.TryAdd(type, maker);

    // A delegate type no binding declared (host code asking for one) is made by reflection in the JIT build.
    static Func<LuaCallback, Delegate> MakerFor(Type type)
    {
        if (s_makers.TryGetValue(type, out var maker)) return maker;
        if (!Plume.Engine.UntabledTypes.IsSupported)
            throw new NotSupportedException($"script functions cannot stand for {type.Name} here: no binding takes that delegate type, so the build wrote no maker for it");
        return s_makers.GetOrAdd(type, MakeByReflection);
    }

    [RequiresUnreferencedCode("makes delegates of types no binding declared"), RequiresDynamicCode("makes delegates of types no binding declared")]
    static Func<LuaCallback, Delegate> MakeByReflection(Type t)
    {
        if (!typeof(Delegate).IsAssignableFrom(t)) throw new ArgumentException($"{t} is not a delegate type");
        var invoke = t.GetMethod("Invoke")!;
        var ps = invoke.GetParameters();
        if (ps.Any(p => p.ParameterType.IsByRef)) throw new NotSupportedException($"script functions cannot stand for {t.Name}: it has ref or out parameters");
        if (TypedEntry(invoke, ps) is { } entry) return cb => Delegate.CreateDelegate(t, cb, entry);
        var cb = Expression.Parameter(typeof(LuaCallback), "cb");
        var args = ps.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var array = Expression.NewArrayInit(typeof(object), args.Select(a => Expression.Convert(a, typeof(object))));
        Expression call = Expression.Call(cb, typeof(LuaCallback).GetMethod(nameof(LuaCallback.Invoke))!, array, Expression.Constant(invoke.ReturnType, typeof(Type)));
        if (invoke.ReturnType != typeof(void)) call = Expression.Convert(call, invoke.ReturnType);
        else call = Expression.Block(typeof(void), call);
        var inner = Expression.Lambda(t, call, args);
        return Expression.Lambda<Func<LuaCallback, Delegate>>(Expression.Convert(inner, typeof(Delegate)), cb).Compile();
    }

    // LuaCallback.Run<T1..Tn> for void delegates and Get<T1..Tn, R> for the others, made for the delegate's types.
    [RequiresUnreferencedCode("makes delegates of types no binding declared"), RequiresDynamicCode("makes delegates of types no binding declared")]
    static MethodInfo? TypedEntry(MethodInfo invoke, ParameterInfo[] ps)
    {
        if (ps.Length > 4 || ps.Any(p => p.ParameterType.IsPointer || p.ParameterType.IsByRefLike)) return null;
        var ret = invoke.ReturnType;
        if (ret.IsPointer || ret.IsByRefLike) return null;
        bool isVoid = ret == typeof(void);
        var types = ps.Select(p => p.ParameterType).ToList();
        if (!isVoid) types.Add(ret);
        var open = typeof(LuaCallback).GetMethods(BindingFlags.Instance | BindingFlags.Public).Single(m => m.Name == (isVoid ? nameof(LuaCallback.Run) : nameof(LuaCallback.Get)) && m.GetParameters().Length == ps.Length);
        return types.Count == 0 ? open : open.MakeGenericMethod(types.ToArray());
    }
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
    /// <summary>The state the function lives in.</summary>
    public LuaState State => m_lua;

    // Off the main thread this throws: callbacks into scripts run only where the state lives.
    public object? Invoke(object?[] args, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type returnType)
    {
        if (returnType == typeof(void) && m_lua.InFastSet) { m_lua.Wait(() => Invoke(args, returnType)); return null; }
        int top = Begin(out nint L);
        if (args.Length > 15) lua_checkstack(L, args.Length + 4);
        foreach (var a in args) m_lua.Push(L, a);
        bool wants = returnType != typeof(void);
        PCall(L, top, Count(args.Length), wants ? 1 : 0);
        try
        {
            if (!wants) return null;
            if (lua_isnil(L, -1)) return returnType.IsValueType ? Activator.CreateInstance(returnType) : null;
            return m_lua.To(L, -1, returnType);
        }
        catch (LuaArgumentException ex) { throw WrongResult(ex); }
        finally { lua_settop(L, top); }
    }

    // The typed entries that delegates of up to four parameters are bound to (the generated makers, see DelegateFactory.Register).
    // A callback fired by a setter that a script called from its compiled code runs once that setter has returned.
    public void Run() { if (m_lua.InFastSet) { m_lua.Wait(Run); return; } Call(Begin(out nint L), L, 0); }
    public void Run<T1>(T1 a1) { if (m_lua.InFastSet) { m_lua.Wait(() => Run(a1)); return; } int top = Begin(out nint L); Arg(L, a1); Call(top, L, 1); }
    public void Run<T1, T2>(T1 a1, T2 a2) { if (m_lua.InFastSet) { m_lua.Wait(() => Run(a1, a2)); return; } int top = Begin(out nint L); Arg(L, a1); Arg(L, a2); Call(top, L, 2); }
    public void Run<T1, T2, T3>(T1 a1, T2 a2, T3 a3) { if (m_lua.InFastSet) { m_lua.Wait(() => Run(a1, a2, a3)); return; } int top = Begin(out nint L); Arg(L, a1); Arg(L, a2); Arg(L, a3); Call(top, L, 3); }
    public void Run<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4) { if (m_lua.InFastSet) { m_lua.Wait(() => Run(a1, a2, a3, a4)); return; } int top = Begin(out nint L); Arg(L, a1); Arg(L, a2); Arg(L, a3); Arg(L, a4); Call(top, L, 4); }
    public R Get<R>() => Result<R>(Begin(out nint L), L, 0);
    public R Get<T1, R>(T1 a1) { int top = Begin(out nint L); Arg(L, a1); return Result<R>(top, L, 1); }
    public R Get<T1, T2, R>(T1 a1, T2 a2) { int top = Begin(out nint L); Arg(L, a1); Arg(L, a2); return Result<R>(top, L, 2); }
    public R Get<T1, T2, T3, R>(T1 a1, T2 a2, T3 a3) { int top = Begin(out nint L); Arg(L, a1); Arg(L, a2); Arg(L, a3); return Result<R>(top, L, 3); }
    public R Get<T1, T2, T3, T4, R>(T1 a1, T2 a2, T3 a3, T4 a4) { int top = Begin(out nint L); Arg(L, a1); Arg(L, a2); Arg(L, a3); Arg(L, a4); return Result<R>(top, L, 4); }

    /// <summary>
    /// Calls adapter(function, table or nil, data, size, cell) once: the adapter hands the function a run of items
    /// one by one (size counts what the adapter needs: items or bytes), where a call from C# per item would cost more
    /// than the item. Errors come back as from any callback.
    /// The addresses go as numbers, for ffi.cast: LuaJIT compiles a light userdata's address into the trace as a
    /// constant, so a new address each call would leave the adapter's loop to the interpreter.
    /// </summary>
    public void CallThrough(LuaFunction adapter, void* data, int size, void* cell)
    {
        m_lua.CheckThread();
        nint L = m_lua.Handle;
        int top = lua_gettop(L);
        m_lua.PushHandler(L);
        adapter.Push(L);
        Function.Push(L);
        if (Self != null) Self.Push(L);
        else lua_pushnil(L);
        lua_pushnumber(L, (nint)data);
        lua_pushnumber(L, size);
        lua_pushnumber(L, (nint)cell);
        m_lua.PCall(L, top + 1, 5, 0);
    }

    // Pushes the error handler, the function and its table; the arguments follow. Returns the stack top before them.
    // Any API entry has LUA_MINSTACK (20) free slots: room for these three and the typed entries' arguments.
    int Begin(out nint L)
    {
        m_lua.CheckThread();
        L = m_lua.Handle;
        int top = lua_gettop(L);
        m_lua.PushHandler(L);
        Function.Push(L);
        Self?.Push(L);
        return top;
    }

    int Count(int nargs) => Self != null ? nargs + 1 : nargs;

    // No results: the call leaves the stack as it found it, on success and on error alike.
    void Call(int top, nint L, int nargs) => PCall(L, top, Count(nargs), 0);

    // A failure names where the function was defined: a tween's or a timer's callback runs far from the line that
    // handed it over.
    void PCall(nint L, int top, int nargs, int nresults)
    {
        try { m_lua.PCall(L, top + 1, nargs, nresults); }
        catch (LuaException ex) when (ex.CallbackSource == null) { throw ex.FromCallback(m_lua.SourceOf(Function)); }
    }

    R Result<R>(int top, nint L, int nargs)
    {
        PCall(L, top, Count(nargs), 1);
        try
        {
            if (lua_isnil(L, -1)) return default!;
            if (typeof(R) == typeof(bool)) { bool b = LuaMarshal.CheckBoolean(L, -1); return Unsafe.As<bool, R>(ref b); }
            if (typeof(R) == typeof(int)) { int i = LuaMarshal.CheckInt32(L, -1); return Unsafe.As<int, R>(ref i); }
            return (R)m_lua.To(L, -1, typeof(R))!;
        }
        catch (LuaArgumentException ex) { throw WrongResult(ex); }
        finally { lua_settop(L, top); }
    }

    static InvalidCastException WrongResult(LuaArgumentException ex) => new($"a script callback returned the wrong type: {ex.Message}");

    // The common value types are pushed unboxed, and objects that can only become userdata go straight to PushObject.
    void Arg<T>(nint L, T value)
    {
        if (typeof(T) == typeof(int)) lua_pushnumber(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double)) lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(long)) lua_pushnumber(L, Unsafe.As<T, long>(ref value));
        else if (ObjectArg<T>.IsUserdata) m_lua.PushObject(L, value);
        else m_lua.Push(L, value);
    }

    // A sealed class with no Lua form of its own (not a string, array, list or reference): every value of it is a userdata.
    static class ObjectArg<T>
    {
        public static readonly bool IsUserdata = typeof(T).IsClass && typeof(T).IsSealed && !typeof(T).IsArray && typeof(T) != typeof(string)
            && !typeof(LuaRef).IsAssignableFrom(typeof(T)) && !typeof(System.Collections.IList).IsAssignableFrom(typeof(T));
    }
}
