// Setters of value class properties (vectors, colours, rects) that scripts call through the FFI, from inside their
// compiled code: a C function would end the script's trace at every such set, and a script moving thousands of rect
// nodes spent most of its frame leaving and re-entering compiled code. While such a setter runs, Lua must not be
// entered (compiled code keeps the state's stack unsynced), so a script callback the setter fires waits until the
// setter returns and runs before the script's next statement; any other way into Lua refuses.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plume.Engine;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

public sealed unsafe partial class LuaState
{
    /// <summary>What a fast setter answers: set; not this way (the C setter says what is wrong with the object or value);
    /// set or failed with something left to do on the C path (callbacks that waited, the failure to raise).</summary>
    public const int FastDone = 0, FastRefused = 1, FastFinish = 2;

    bool m_inFastSet;
    string m_fastClass = "", m_fastProperty = "";
    Exception? m_fastFailure;
    readonly Queue<Action> m_waiting = new();

    /// <summary>The state whose binder handed out a fast setter (its slot is the setter's first argument).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState OfSlot(int slot) => s_only ?? s_states[slot]!;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? ObjectAtBody(void* body) => Objects.ObjectAt((int*)body);

    internal bool InFastSet => m_inFastSet;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void BeginFastSet(string className, string property)
    {
        m_inFastSet = true;
        m_fastClass = className;
        m_fastProperty = property;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int EndFastSet()
    {
        m_inFastSet = false;
        return m_waiting.Count == 0 ? FastDone : FastFinish;
    }

    public int FailFastSet(Exception ex)
    {
        m_inFastSet = false;
        m_fastFailure = ex;
        return FastFinish;
    }

    int m_fastSetterFn;

    /// <summary>Gives the class record's property an FFI setter taking the four numbers of its value class.</summary>
    internal void AddFastSetter(int rec, string name, string valueClass, nint entry)
    {
        nint L = Handle;
        int top = lua_gettop(L);
        if (m_fastSetterFn == 0) m_fastSetterFn = CoreRef("fastsetter");
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_fastSetterFn);
        lua_rawgeti(L, LUA_REGISTRYINDEX, rec);
        LuaMarshal.PushString(L, name);
        LuaMarshal.PushString(L, valueClass);
        lua_pushnumber(L, entry);
        lua_pushnumber(L, m_slot);
        ProtectedCall(L, top, 5, 0);
        lua_settop(L, top);
    }

    /// <summary>A script callback fired by a fast setter: run once the setter has returned.</summary>
    internal void Wait(Action call) => m_waiting.Enqueue(call);

    // binder.lua calls this through the C accessor call when a fast setter answered FastFinish: the callbacks that
    // waited run in order, then the setter's failure is raised; the first error is reported as the property's.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    internal static int FinishFastSet(nint L)
    {
        var lua = Of(L);
        Exception? failure = null;
        while (lua.m_waiting.TryDequeue(out var call))
        {
            try { call(); }
            catch (Exception ex) { failure ??= ex; }
        }
        failure ??= lua.m_fastFailure;
        lua.m_fastFailure = null;
        if (failure == null) return 0;
        try { return lua.FailSet(L, failure, lua.m_fastClass, lua.m_fastProperty); }
        catch (Exception ex) { return lua.Fail(L, ex, lua.m_fastClass + "." + lua.m_fastProperty); }
    }

    // The four numbers a fast setter gets, as the value class its property takes.
    public static Vector2 FastVector2(double a, double b, double c, double d) => new((float)a, (float)b);
    public static Vector3 FastVector3(double a, double b, double c, double d) => new((float)a, (float)b, (float)c);
    public static Vector4 FastVector4(double a, double b, double c, double d) => new((float)a, (float)b, (float)c, (float)d);
    public static Color FastColor(double a, double b, double c, double d) => new((float)a, (float)b, (float)c, (float)d);
    public static Rect FastRect(double a, double b, double c, double d) => new((float)a, (float)b, (float)c, (float)d);
}
