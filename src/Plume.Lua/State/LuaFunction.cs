// A Lua function held from C#; every call is a protected call, so a Lua error comes back as LuaException.
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference) : base(state, reference) { }

    /// <summary>Calls with the arguments and returns every result.</summary>
    public object?[] Call(params object?[] args)
    {
        State.CheckThread();
        nint L = State.Handle;
        int top = lua_gettop(L);
        // Any API entry has LUA_MINSTACK (20) free slots; only long argument lists need more.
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
        State.CheckThread();
        nint L = State.Handle;
        int top = lua_gettop(L);
        State.PushHandler(L);
        Push(L);
        State.PCall(L, top + 1, 0, 0);
        lua_settop(L, top);
    }

    /// <summary>Calls with one number and returns the first result as a number (0 for none): no allocation.</summary>
    public double Invoke(double arg)
    {
        State.CheckThread();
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
