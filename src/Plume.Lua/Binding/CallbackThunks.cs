// Delegates over a script callback without compiling code: the delegate is bound to the generic method of this class
// that has its shape (up to four parameters, with or without a result), instantiated with its types. Compiling an
// expression for each delegate type costs tens of milliseconds the first time, on the way to a script's first screen.
using System.Reflection;

namespace Plume.Lua;

sealed class CallbackThunks
{
    const int MaxParameters = 4;
    readonly LuaCallback m_cb;

    CallbackThunks(LuaCallback cb) => m_cb = cb;

    /// <summary>A maker of delegates of the type, or null when no thunk has its shape.</summary>
    public static Func<LuaCallback, Delegate>? MakerFor(Type type, MethodInfo invoke)
    {
        var ps = invoke.GetParameters();
        if (ps.Length > MaxParameters) return null;
        var types = new List<Type>(ps.Select(p => p.ParameterType));
        bool returns = invoke.ReturnType != typeof(void);
        if (returns) types.Add(invoke.ReturnType);
        // Pointers and by-ref-like types cannot be type arguments.
        if (types.Any(t => t.IsPointer || t.IsByRefLike || t.IsByRef)) return null;
        var open = typeof(CallbackThunks).GetMethod((returns ? "Func" : "Action") + ps.Length, BindingFlags.Instance | BindingFlags.NonPublic)!;
        var method = types.Count == 0 ? open : open.MakeGenericMethod(types.ToArray());
        return cb => Delegate.CreateDelegate(type, new CallbackThunks(cb), method);
    }

    void Action0() => m_cb.Invoke([], typeof(void));
    void Action1<T1>(T1 a) => m_cb.Invoke([a], typeof(void));
    void Action2<T1, T2>(T1 a, T2 b) => m_cb.Invoke([a, b], typeof(void));
    void Action3<T1, T2, T3>(T1 a, T2 b, T3 c) => m_cb.Invoke([a, b, c], typeof(void));
    void Action4<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d) => m_cb.Invoke([a, b, c, d], typeof(void));

    R Func0<R>() => (R)m_cb.Invoke([], typeof(R))!;
    R Func1<T1, R>(T1 a) => (R)m_cb.Invoke([a], typeof(R))!;
    R Func2<T1, T2, R>(T1 a, T2 b) => (R)m_cb.Invoke([a, b], typeof(R))!;
    R Func3<T1, T2, T3, R>(T1 a, T2 b, T3 c) => (R)m_cb.Invoke([a, b, c], typeof(R))!;
    R Func4<T1, T2, T3, T4, R>(T1 a, T2 b, T3 c, T4 d) => (R)m_cb.Invoke([a, b, c, d], typeof(R))!;
}
