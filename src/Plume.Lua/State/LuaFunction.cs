// A Lua function held from C#; every call is a protected call, so a Lua error comes back as LuaException.
using System.Runtime.CompilerServices;
using Plume.Lua.Native;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference) : base(state, reference) { }

    // The host's call paths are compiled optimized at once: tiering would run the first thousands of calls (the first
    // frames of a game) through unoptimized code.
    /// <summary>Calls with the arguments and returns every result.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public object?[] Call(params object?[] args)
    {
        var state = State;
        state.CheckThread();
        nint T = state.BeginHostCall();
        if (T == 0) return CallNested(args);
        PushOnHost(state, T);
        if (args.Length > 0) PushArguments(state, T, args);
        state.EndHostCall(T, lua_pcall(T, args.Length, LUA_MULTRET, 1));
        return state.PopHostResults(T);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void PushOnHost(LuaState state, nint T)
    {
        int reference = Reference;
        if (reference == LUA_NOREF) Disposed(state, T);
        lua_rawgeti(T, LUA_REGISTRYINDEX, reference);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Disposed(LuaState state, nint T)
    {
        state.AbandonHostCall(T);
        throw new ObjectDisposedException(nameof(LuaFunction));
    }

    // The arguments onto the host-call thread. Numbers go straight on; anything else through Push, guarded so that a
    // failure leaves the thread as it is between calls, and free. (No API call sits inside the try: the JIT would not
    // inline it there.)
    static void PushArguments(LuaState state, nint T, object?[] args)
    {
        // Any API entry has LUA_MINSTACK (20) free slots; only long argument lists need more.
        if (args.Length > 16) lua_checkstack(T, args.Length + 4);
        foreach (var a in args)
        {
            if (a is double d) PushNumber(T, d);
            else PushGuarded(state, T, a);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PushNumber(nint T, double d)
    {
        if (!LuaStack.Usable || !LuaStack.TryPushNumber(T, d)) lua_pushnumber(T, d);
    }

    static void PushGuarded(LuaState state, nint T, object? value)
    {
        try
        {
            state.Push(T, value);
        }
        catch
        {
            state.AbandonHostCall(T);
            throw;
        }
    }

    // A call made while another runs on the host-call thread: on the main stack, with the handler pushed below.
    object?[] CallNested(object?[] args)
    {
        nint L = State.Handle;
        int top = lua_gettop(L);
        if (args.Length > 16) lua_checkstack(L, args.Length + 4);
        State.PushHandler(L);
        Push(L);
        for (int i = 0; i < args.Length; i++) State.Push(L, args[i]);
        State.PCallKeepHandler(L, top + 1, args.Length, LUA_MULTRET);
        return State.PopResults(L, top + 1, top);
    }

    /// <summary>Calls with no arguments, ignoring results.</summary>
    public void Invoke()
    {
        var state = State;
        state.CheckThread();
        nint T = state.BeginHostCall();
        if (T == 0) { CallNested(Array.Empty<object?>()); return; }
        PushOnHost(state, T);
        state.EndHostCall(T, lua_pcall(T, 0, 0, 1));
    }

    /// <summary>Calls with one number and returns the first result as a number (0 for none): no allocation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Invoke(double arg)
    {
        var state = State;
        state.CheckThread();
        nint T = state.BeginHostCall();
        if (T == 0) return InvokeNested(arg);
        PushOnHost(state, T);
        PushNumber(T, arg);
        state.EndHostCall(T, lua_pcall(T, 1, 1, 1));
        double r = LuaStack.Usable && LuaStack.IsNumber(T, 2, out double n) ? n : lua_tonumber(T, 2);
        LuaState.DropHostResults(T);
        return r;
    }

    double InvokeNested(double arg)
    {
        nint L = State.Handle;
        int top = lua_gettop(L);
        State.PushHandler(L);
        Push(L);
        lua_pushnumber(L, arg);
        State.PCall(L, top + 1, 1, 1);
        double r = lua_tonumber(L, -1);
        lua_settop(L, top);
        return r;
    }

    public override string ToString() => "function";
}
