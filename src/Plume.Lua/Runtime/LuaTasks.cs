// Runs scripts' coroutines as stepped tasks of one host-named component, resuming them at the frame-loop point they wait for.
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plume.Engine;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

public sealed unsafe class LuaTasks
{
    readonly LuaState m_lua;
    readonly LuaFunction m_step;
    readonly Dictionary<int, LuaTask> m_tasks = new();
    int m_nextId;

    LuaTasks(LuaState lua, Component runner, LuaFunction step)
    {
        m_lua = lua;
        Runner = runner;
        m_step = step;
    }

    /// <summary>The component whose stepped tasks run the coroutines (the host decides which).</summary>
    public Component Runner { get; private set; }

    /// <summary>Raised with the message and Lua traceback when a started coroutine fails (it is also logged).</summary>
    public event Action<Exception>? TaskFailed;

    public int RunningCount => m_tasks.Count;

    /// <summary>Defines the coroutine.* stepped-task functions on the state, run by the runner component.</summary>
    public static LuaTasks Register(LuaState lua, Component runner)
    {
        lua.CheckThread();
        if (lua.Find<LuaTasks>() is { } existing) { existing.Runner = runner; return existing; }
        var chunk = lua.Load(LuaStateResources.Read("coroutines.lua"), "=coroutines");
        nint L = lua.Handle;
        int top = lua_gettop(L);
        lua.PushHandler(L);
        chunk.Push(L);
        lua.PushFunction(L, &StartTask);
        lua.PushFunction(L, &StopTask);
        lua.PCall(L, top + 1, 2, 1);
        var step = lua.CheckFunction(L, -1)!;
        lua_settop(L, top);
        chunk.Dispose();
        var tasks = new LuaTasks(lua, runner, step);
        lua.Attach(tasks);
        return tasks;
    }

    public static LuaTasks? Of(LuaState lua) => lua.Find<LuaTasks>();

    /// <summary>
    /// Starts a coroutine of the function as a stepped task (what coroutine.start does), for host code. A watched task's
    /// failure is left to the caller; others are logged.
    /// </summary>
    public LuaTask Start(LuaFunction function, object?[] args, bool watched = false)
    {
        var all = new object?[args.Length + 1];
        all[0] = function;
        args.CopyTo(all, 1);
        m_lastStarted = null;
        m_nextWatched = watched;
        m_capturing = true;
        try { m_lua.Call("coroutine.start", all); }
        finally { m_nextWatched = m_capturing = false; }
        return m_lastStarted ?? throw new InvalidOperationException("coroutine.start did not start a stepped task");
    }

    LuaTask? m_lastStarted;
    // The first task started during Start is its own; the coroutine may start others before Start returns.
    bool m_nextWatched, m_capturing;

    int Add(LuaState lua, nint L)
    {
        if (lua_type(L, 1) != LUA_TTHREAD) throw LuaMarshal.ArgError(L, 1, "thread");
        foreach (var stale in m_tasks.Where(t => t.Value.Task is { IsRunning: false }).Select(t => t.Key).ToList()) End(stale);
        lua_pushvalue(L, 1);
        var handle = new LuaTask(id: ++m_nextId, new LuaThreadRef(lua, luaL_ref(L, LUA_REGISTRYINDEX))) { Watched = m_nextWatched };
        m_nextWatched = false;
        m_tasks[handle.Id] = handle;
        if (m_capturing)
        {
            m_capturing = false;
            m_lastStarted = handle;
        }
        handle.Task = Runner.StartTask(Routine(handle));
        return handle.Id;
    }

    // Stopped tasks never finish their routine, so their entries end here as well.
    void End(int id)
    {
        if (!m_tasks.Remove(id, out var handle)) return;
        handle.Task?.Stop();
        handle.Finish(null);
    }

    IEnumerator Routine(LuaTask handle)
    {
        try
        {
            while (true)
            {
                var r = m_step.Call(handle.Thread);
                if (r.Length > 0 && r[0] is false)
                {
                    string text = r.Length > 1 ? r[1] as string ?? "" : "";
                    int nl = text.IndexOf('\n');
                    var ex = new LuaException(nl < 0 ? text : text[..nl], nl < 0 ? "" : text[(nl + 1)..]);
                    if (!handle.Watched) Log.ScriptError(ex, "coroutine");
                    handle.Finish(ex);
                    TaskFailed?.Invoke(ex);
                    yield break;
                }
                int kind = r.Length > 1 && r[1] is double k ? (int)k : 0;
                double arg = r.Length > 2 && r[2] is double a ? a : 0;
                switch (kind)
                {
                    case 0: yield break;
                    case 1: yield return arg <= 1 ? null : new WaitForFrames((int)arg); break;
                    case 2: yield return new WaitForSeconds((float)arg); break;
                    case 3: yield return WaitForFixedUpdate.Instance; break;
                    default: yield return WaitForEndOfFrame.Instance; break;
                }
            }
        }
        finally
        {
            m_tasks.Remove(handle.Id);
            handle.Finish(null);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int StartTask(nint L)
    {
        var lua = LuaState.Of(L);
        try
        {
            var tasks = Of(lua) ?? throw new InvalidOperationException("stepped tasks are not registered on this state");
            lua_pushnumber(L, tasks.Add(lua, L));
            return 1;
        }
        catch (Exception ex) { return lua.Fail(L, ex, "coroutine.start"); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int StopTask(nint L)
    {
        var lua = LuaState.Of(L);
        try
        {
            Of(lua)?.End(LuaMarshal.CheckInt32(L, 1));
            return 0;
        }
        catch (Exception ex) { return lua.Fail(L, ex, "coroutine.stop"); }
    }
}

/// <summary>A started coroutine as host code sees it: done when it returns, fails or is stopped.</summary>
public sealed class LuaTask : IOperation
{
    internal LuaTask(int id, LuaThreadRef thread)
    {
        Id = id;
        Thread = thread;
    }

    internal int Id { get; }
    internal LuaThreadRef Thread { get; }
    internal SteppedTask? Task { get; set; }
    internal bool Watched { get; set; }
    public bool IsDone { get; private set; }
    /// <summary>The coroutine's error, when it failed.</summary>
    public LuaException? Error { get; private set; }

    internal void Finish(LuaException? error)
    {
        if (IsDone) return;
        IsDone = true;
        Error = error;
        Thread.Dispose();
    }
}

/// <summary>A Lua coroutine held from C#.</summary>
public sealed class LuaThreadRef : LuaRef
{
    internal LuaThreadRef(LuaState state, int reference) : base(state, reference) { }
    public override string ToString() => "thread";
}
