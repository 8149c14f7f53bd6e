// The one Lua state of the process: created with the standard libraries, the runtime's binder loaded, closed on Dispose.
// Every call from C# into Lua runs under lua_pcall with a traceback handler; main thread only.
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;
using Plume.Engine;
using Plume.Lua.Native;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

public sealed unsafe partial class LuaState : IDisposable
{
    static readonly object s_registryLock = new();
    static LuaState?[] s_states = new LuaState?[4];

    readonly int m_slot;
    readonly int m_thread = Environment.CurrentManagedThreadId;
    readonly ConcurrentQueue<int> m_releases = new();
    int m_releasePosted;
    readonly Dictionary<string, LuaFunction> m_functionCache = new();
    // The host calls one script function many times in a row (every frame, every message): the path looked up last is
    // compared by reference before the cache hashes it.
    string? m_lastPath;
    LuaFunction? m_lastFunction;
    internal readonly ObjectTable Objects = new();

    // Registry references to the binder's pieces.
    readonly int m_core, m_handler, m_cache, m_sourceFn;
    internal readonly int m_getPath, m_setPath, m_classFn, m_setBaseFn, m_placeFn;

    public LuaState()
    {
        nint L = luaL_newstate();
        if (L == 0) throw new InvalidOperationException("LuaJIT could not create a state (out of memory)");
        Handle = L;
        lock (s_registryLock)
        {
            int slot = Array.IndexOf(s_states, null, 1);
            if (slot < 0) { slot = s_states.Length; Array.Resize(ref s_states, slot * 2); }
            s_states[slot] = this;
            m_slot = slot;
            CountLive(1);
        }
        luaL_openlibs(L);

        // The weak-valued cache of userdata by slot.
        lua_newtable(L);
        lua_newtable(L);
        LuaMarshal.PushString(L, "v");
        LuaMarshal.RawSetField(L, -2, "__mode");
        lua_setmetatable(L, -2);
        m_cache = luaL_ref(L, LUA_REGISTRYINDEX);
        LuaShim.CountCycles(L, Objects.CycleCounter);

        // binder.lua gets the state's slot, the shim's metamethod makers and the C functions every instance metatable shares.
        LoadChunk(L, LuaStateResources.Read("binder.lua"), "=binder");
        lua_pushlightuserdata(L, (void*)(nint)m_slot);
        lua_pushcclosure(L, LuaShim.Makers, 0);
        PushFunction(L, &ObjectCallbacks.Eq);
        PushFunction(L, &ObjectCallbacks.ToStringMeta);
        lua_pushlightuserdata(L, (void*)(delegate* unmanaged[Cdecl]<nint, int>)&FinishFastSet);
        if (lua_pcall(L, 5, 1, 0) != LUA_OK) throw new InvalidOperationException("binder failed: " + LuaMarshal.ToStringValue(L, -1));
        m_core = luaL_ref(L, LUA_REGISTRYINDEX);
        m_handler = CoreRef("handler");
        lua_rawgeti(L, LUA_REGISTRYINDEX, CoreRef("host"));
        m_host = lua_tothread(L, -1);
        lua_pop(L, 1);
        // The stack layout check runs before the call paths are compiled, so that they are compiled with its answer.
        RuntimeHelpers.RunClassConstructor(typeof(LuaStack).TypeHandle);
        m_getPath = CoreRef("getpath");
        m_setPath = CoreRef("setpath");
        m_classFn = CoreRef("class");
        m_setBaseFn = CoreRef("setbase");
        m_placeFn = CoreRef("place");
        m_sourceFn = CoreRef("source");
        Classes = new ClassRegistry(this);
        Classes.RegisterRuntimeClasses();
        ValueTypes = new LuaValueTypes(this);
        Delegates = new DelegateFactory(this);
        if (MachineCodeRoom.JitOptions is { } options) DoString(options, "=jitroom");
    }

    /// <summary>The main lua_State*.</summary>
    public nint Handle { get; private set; }
    public bool IsClosed => Handle == 0;
    public ClassRegistry Classes { get; }
    internal LuaValueTypes ValueTypes { get; }
    public DelegateFactory Delegates { get; }

    /// <summary>The state a C function was pushed by (its first upvalue names it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState Of(nint L) => s_only ?? s_states[(int)(nint)lua_touserdata(L, lua_upvalueindex(1))]!;

    // The usual case of one live state skips reading the upvalue.
    static LuaState? s_only;
    static int s_live;

    static void CountLive(int delta)
    {
        s_live += delta;
        s_only = null;
        if (s_live == 1) s_only = s_states.First(s => s != null);
    }

    int CoreRef(string name)
    {
        nint L = Handle;
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_core);
        LuaMarshal.RawGetField(L, -1, name);
        int r = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_pop(L, 1);
        return r;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void CheckThread()
    {
        if (CurrentThread != m_thread || Handle == 0 || m_inFastSet) ThrowUnusable();
    }

    // A thread-static read is inlined where Environment.CurrentManagedThreadId is a call; this check is on every call.
    [ThreadStatic] static int t_thread;
    static int CurrentThread
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => t_thread != 0 ? t_thread : t_thread = Environment.CurrentManagedThreadId;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void ThrowUnusable()
    {
        if (Handle == 0) throw new ObjectDisposedException(nameof(LuaState));
        if (m_inFastSet && CurrentThread == m_thread)
            throw new InvalidOperationException($"scripts cannot be called while {m_fastClass}.{m_fastProperty} is set from a script (only callbacks without results can wait until the set returns)");
        throw new InvalidOperationException("the Lua state is used only from the thread that created it (the engine's main thread)");
    }

    // ---- C functions ---------------------------------------------------------------------------

    /// <summary>
    /// Pushes a C# function behind the shim's trampoline, which raises the error once the C# frame has returned when the
    /// function fails (returns <see cref="Fail"/>).
    /// </summary>
    public void PushFunction(nint L, delegate* unmanaged[Cdecl]<nint, int> fn)
    {
        lua_pushlightuserdata(L, (void*)(nint)m_slot);
        lua_pushlightuserdata(L, (void*)fn);
        lua_pushcclosure(L, LuaShim.Trampoline, 2);
    }

    /// <summary>Sets a global (dotted paths create tables on the way) to a trampolined C function.</summary>
    public void RegisterFunction(string path, delegate* unmanaged[Cdecl]<nint, int> fn)
    {
        CheckThread();
        nint L = Handle;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_setPath);
        LuaMarshal.PushString(L, path);
        PushFunction(L, fn);
        ProtectedCall(L, top, 2, 0);
        lua_settop(L, top);
    }

    /// <summary>
    /// How a C# function called from Lua fails: a bad argument is the script's mistake (its message names the member);
    /// an ArgumentException (or kin) thrown by the member is the caller's fault too, reported as a bad argument; any
    /// other exception gives the script its message. The host stack of both goes to the log file (console: --verbose).
    /// Use as <c>return lua.Fail(L, ex, "Class.Member")</c>.
    /// </summary>
    public int Fail(nint L, Exception ex, string? member = null)
    {
        string msg = ex.Message;
        if (ex is LuaArgumentException)
        {
            if (member != null && msg.StartsWith("bad argument #", StringComparison.Ordinal))
            {
                int sp = msg.IndexOf(' ', 14);
                if (sp > 0) msg = msg[..sp] + $" to '{member}'" + msg[sp..];
            }
            return Fail(L, msg);
        }
        // The stack is for the log file: the message becomes a Lua error, reported where no script catches it.
        Log.HostStack(ex, member is null ? "Lua call into C#" : $"Lua call into {member}");
        if (ex is ArgumentException arg && member != null)
            msg = arg.ParamName is { } p ? $"bad argument '{p}' to '{member}' ({WithoutParameter(arg)})" : $"bad argument to '{member}' ({msg})";
        return Fail(L, msg);
    }

    /// <summary>
    /// How a property setter fails: a wrong value names the property and its class ("value of property 'timeScale' of
    /// Time: number expected, got string"); other failures go as in <see cref="Fail(nint, Exception, string?)"/>.
    /// </summary>
    public int FailSet(nint L, Exception ex, string className, string property)
    {
        string? what = null;
        const string Value = "bad argument #3 (";
        if (ex is LuaArgumentException && ex.Message.StartsWith(Value, StringComparison.Ordinal) && ex.Message.EndsWith(')'))
            what = ex.Message[Value.Length..^1];
        else if (ex is ArgumentException arg)
        {
            Log.Exception(ex, $"Lua write of {className}.{property}");
            what = WithoutParameter(arg);
        }
        return what is null ? Fail(L, ex, className + "." + property) : Fail(L, $"value of property '{property}' of {className}: {what}");
    }

    // ArgumentException appends " (Parameter 'name')" to its message; the Lua message names the parameter itself.
    static string WithoutParameter(ArgumentException ex)
    {
        string suffix = $" (Parameter '{ex.ParamName}')";
        return ex.ParamName != null && ex.Message.EndsWith(suffix, StringComparison.Ordinal) ? ex.Message[..^suffix.Length] : ex.Message;
    }

    public int Fail(nint L, string message)
    {
        LuaMarshal.PushString(L, message);
        return LuaShim.Error;
    }

    // ---- protected calls -----------------------------------------------------------------------

    // The thread C# calls scripts on (LuaFunction): its stack holds the traceback handler at 1 and nothing else between
    // calls. A call made while one runs there (a script calling C# that calls a script) takes the main stack instead.
    readonly nint m_host;
    bool m_hostBusy;

    /// <summary>The host-call thread, marked busy, or 0 while a call runs on it; give it back with <see cref="EndHostCall"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal nint BeginHostCall()
    {
        if (m_hostBusy) return 0;
        m_hostBusy = true;
        return m_host;
    }

    /// <summary>Ends a call on the host-call thread: checks the status of its lua_pcall(errfunc 1), the stack back at 1 on error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EndHostCall(nint T, int status)
    {
        m_hostBusy = false;
        JitGuard.AfterCall(this);
        if (status != LUA_OK) throw TakeError(T, 1, status);
    }

    /// <summary>Gives the host-call thread back before its pcall (a failure while pushing): emptied down to the handler.</summary>
    internal void AbandonHostCall(nint T)
    {
        lua_settop(T, 1);
        m_hostBusy = false;
    }

    /// <summary>Pushes the traceback handler; call before the function and its arguments.</summary>
    internal void PushHandler(nint L) => lua_rawgeti(L, LUA_REGISTRYINDEX, m_handler);

    /// <summary>
    /// Calls the function above the handler at handlerIndex (= base + 1) with nargs; on success leaves the results above
    /// base with the handler removed; on error restores base and throws <see cref="LuaException"/>.
    /// </summary>
    internal void PCall(nint L, int handlerIndex, int nargs, int nresults)
    {
        int status = lua_pcall(L, nargs, nresults, handlerIndex);
        JitGuard.AfterCall(this);
        if (status != LUA_OK) throw TakeError(L, handlerIndex - 1, status);
        lua_remove(L, handlerIndex);
    }

    /// <summary>As <see cref="PCall"/>, but the handler stays below the results (the caller resets the stack).</summary>
    internal void PCallKeepHandler(nint L, int handlerIndex, int nargs, int nresults)
    {
        int status = lua_pcall(L, nargs, nresults, handlerIndex);
        JitGuard.AfterCall(this);
        if (status != LUA_OK) throw TakeError(L, handlerIndex - 1, status);
    }

    // For internal helpers that are pushed without a handler.
    void ProtectedCall(nint L, int top, int nargs, int nresults)
    {
        int status = lua_pcall(L, nargs, nresults, 0);
        JitGuard.AfterCall(this);
        if (status != LUA_OK) throw TakeError(L, top, LUA_ERRRUN);
    }

    LuaException TakeError(nint L, int top, int status)
    {
        string message, traceback = "";
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            lua_rawgeti(L, -1, 1);
            message = ErrorText(L, -1);
            lua_pop(L, 1);
            lua_rawgeti(L, -1, 2);
            if (lua_type(L, -1) == LUA_TSTRING) traceback = LuaMarshal.ToStringValue(L, -1).TrimStart('\n');
            lua_pop(L, 1);
        }
        else message = ErrorText(L, -1);
        if (status == LUA_ERRMEM) message = "not enough memory: " + message;
        // An error passed on by a script (an event's listener failing) carries the traceback of where it began.
        int inner = message.IndexOf("\nstack traceback:", StringComparison.Ordinal);
        if (inner >= 0)
        {
            traceback = message[(inner + 1)..];
            message = message[..inner];
        }
        lua_settop(L, top);
        return new LuaException(message, traceback);
    }

    string ErrorText(nint L, int idx) => lua_type(L, idx) switch
    {
        LUA_TSTRING or LUA_TNUMBER => LuaMarshal.ToStringValue(L, idx),
        LUA_TNIL => "nil",
        LUA_TUSERDATA when ToObject(L, idx) is { } o => o.ToString() ?? o.GetType().Name,
        _ => $"({LuaMarshal.TypeName(L, idx)} error object)",
    };

    // ---- chunks --------------------------------------------------------------------------------

    static void LoadChunk(nint L, ReadOnlySpan<byte> code, string chunkName)
    {
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        fixed (byte* c = code)
        fixed (byte* n = name)
        {
            byte dummy = 0;
            int status = luaL_loadbuffer(L, c == null ? &dummy : c, (nuint)code.Length, n);
            if (status != LUA_OK)
            {
                string msg = LuaMarshal.ToStringValue(L, -1);
                lua_pop(L, 1);
                throw new LuaException(msg, "");
            }
        }
    }

    /// <summary>Compiles and runs a chunk; returns its results. The chunk name shows in messages ("@path" for files).</summary>
    public object?[] DoBytes(ReadOnlySpan<byte> code, string chunkName, params object?[] args)
    {
        CheckThread();
        nint L = Handle;
        int top = lua_gettop(L);
        PushHandler(L);
        try { LoadChunk(L, code, chunkName); }
        catch { lua_settop(L, top); throw; }
        foreach (var a in args) Push(L, a);
        PCall(L, top + 1, args.Length, LUA_MULTRET);
        return PopResults(L, top);
    }

    public object?[] DoString(string code, string chunkName = "=chunk") => DoBytes(Encoding.UTF8.GetBytes(code), chunkName);

    /// <summary>Runs one of the runtime's embedded scripts ("print.lua") with a C# function, its C# side, as argument.</summary>
    internal void RunRuntimeScript(string name, delegate* unmanaged[Cdecl]<nint, int> fn)
    {
        CheckThread();
        nint L = Handle;
        int top = lua_gettop(L);
        PushHandler(L);
        try { LoadChunk(L, LuaStateResources.Read(name), "=" + Path.GetFileNameWithoutExtension(name)); }
        catch { lua_settop(L, top); throw; }
        PushFunction(L, fn);
        PCall(L, top + 1, 1, 0);
        lua_settop(L, top);
    }

    /// <summary>Compiles a chunk into a function without running it.</summary>
    public LuaFunction Load(ReadOnlySpan<byte> code, string chunkName)
    {
        CheckThread();
        nint L = Handle;
        LoadChunk(L, code, chunkName);
        return new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    /// <summary>The Lua require of a module (through the installed module source).</summary>
    public object? Require(string module)
    {
        var r = Call("require", module);
        return r.Length > 0 ? r[0] : null;
    }

    internal object?[] PopResults(nint L, int top) => PopResults(L, top, top);

    /// <summary>The results of a call on the host-call thread (above its handler), which is then back at 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal object?[] PopHostResults(nint T)
    {
        // The usual single number, read off the stack without the general loop's API calls.
        if (LuaStack.Usable && LuaStack.GetTop(T) == 2 && LuaStack.IsNumber(T, 2, out double d))
        {
            LuaStack.Drop(T, 1);
            return new object?[] { Box(d) };
        }
        return PopResults(T, 1, 1);
    }

    /// <summary>Drops the results of a call on the host-call thread, which is then back at 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void DropHostResults(nint T)
    {
        if (LuaStack.Usable) LuaStack.Drop(T, 1);
        else lua_settop(T, 1);
    }

    /// <summary>The values above `above` as an array; then the stack is reset to `top`.</summary>
    internal object?[] PopResults(nint L, int above, int top)
    {
        int n = lua_gettop(L) - above;
        if (n <= 0) { lua_settop(L, top); return Array.Empty<object?>(); }
        var results = new object?[n];
        for (int i = 0; i < n; i++)
        {
            // Numbers are the common result of script calls: read them without the general conversion's call.
            int idx = above + 1 + i;
            results[i] = lua_type(L, idx) == LUA_TNUMBER ? Box(lua_tonumber(L, idx)) : ToAny(L, idx);
        }
        lua_settop(L, top);
        return results;
    }

    // ---- globals ---------------------------------------------------------------------------------

    /// <summary>Pushes the value at a dotted global path (nil when any part is missing).</summary>
    public void PushPath(nint L, string path)
    {
        int top = lua_gettop(L);
        PushHandler(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_getPath);
        LuaMarshal.PushString(L, path);
        PCall(L, top + 1, 1, 1);
    }

    public object? this[string path]
    {
        get => GetGlobal(path);
        set => SetGlobal(path, value);
    }

    public object? GetGlobal(string path)
    {
        CheckThread();
        nint L = Handle;
        int top = lua_gettop(L);
        PushPath(L, path);
        var v = ToAny(L, -1);
        lua_settop(L, top);
        return v;
    }

    public void SetGlobal(string path, object? value)
    {
        CheckThread();
        nint L = Handle;
        int top = lua_gettop(L);
        PushHandler(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_setPath);
        LuaMarshal.PushString(L, path);
        Push(L, value);
        PCall(L, top + 1, 2, 0);
        lua_settop(L, top);
    }

    public LuaTable? GetTable(string path) => GetGlobal(path) as LuaTable;

    /// <summary>"file:line" where the script function was defined.</summary>
    public string SourceOf(LuaFunction function)
    {
        CheckThread();
        nint L = Handle;
        int top = lua_gettop(L);
        PushHandler(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_sourceFn);
        function.Push(L);
        try
        {
            PCall(L, top + 1, 1, 1);
            return LuaMarshal.ToStringValue(L, -1);
        }
        catch (LuaException) { return "?"; }
        finally { lua_settop(L, top); }
    }

    /// <summary>The function at a dotted path, or null; the reference is cached by path and reused by later calls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public LuaFunction? GetFunction(string path)
    {
        // A hit touches no Lua (calling the function checks the thread).
        if (ReferenceEquals(path, m_lastPath) && !m_lastFunction!.IsDisposed) return m_lastFunction;
        CheckThread();
        if (!m_functionCache.TryGetValue(path, out var f) || f.IsDisposed)
        {
            nint L = Handle;
            int top = lua_gettop(L);
            PushPath(L, path);
            if (lua_type(L, -1) != LUA_TFUNCTION) { lua_settop(L, top); return null; }
            f = new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
            lua_settop(L, top);
            m_functionCache[path] = f;
        }
        m_lastPath = path;
        m_lastFunction = f;
        return f;
    }

    /// <summary>Calls the global function at a dotted path; throws when there is none.</summary>
    public object?[] Call(string path, params object?[] args) =>
        (GetFunction(path) ?? throw new LuaException($"Lua function {path} not exists", "")).Call(args);

    // ---- parts of the runtime attached to this state (module source, stepped tasks) ---------------

    readonly Dictionary<Type, object> m_parts = new();

    /// <summary>Keeps one runtime part of type T with the state (replacing an earlier one).</summary>
    public void Attach<T>(T part) where T : class => m_parts[typeof(T)] = part;

    public T? Find<T>() where T : class => m_parts.TryGetValue(typeof(T), out var p) ? (T)p : null;

    // ---- the compiler ----------------------------------------------------------------------------------

    /// <summary>Turns LuaJIT's compiler off for this state, as jit.off() does: scripts then run interpreted.</summary>
    internal void TurnCompilerOff() => luaJIT_setmode(Handle, 0, 0);

    // ---- memory ------------------------------------------------------------------------------------

    public void FullGC()
    {
        CheckThread();
        DrainReleases();
        lua_gc(Handle, LUA_GCCOLLECT, 0);
        Objects.Sweep(Handle, m_cache);
    }

    /// <summary>Kilobytes in use by the Lua heap.</summary>
    public double MemoryKb => lua_gc(Handle, LUA_GCCOUNT, 0) + lua_gc(Handle, LUA_GCCOUNTB, 0) / 1024.0;

    /// <summary>Number of C# objects currently held by Lua userdata (those Lua has collected are released first).</summary>
    public int LiveObjectCount
    {
        get
        {
            CheckThread();
            Objects.Sweep(Handle, m_cache);
            return Objects.LiveCount;
        }
    }

    internal void ReleaseReference(int reference)
    {
        if (Handle == 0) return;
        if (Environment.CurrentManagedThreadId == m_thread) luaL_unref(Handle, LUA_REGISTRYINDEX, reference);
        else QueueRelease(reference);
    }

    // From finalizers or workers: the main thread releases the reference on its next frame (or next full GC).
    internal void QueueRelease(int reference)
    {
        if (Handle == 0) return;
        m_releases.Enqueue(reference);
        if (Interlocked.Exchange(ref m_releasePosted, 1) == 0)
            Engine.Engine.Current?.MainThread.Post(DrainReleases);
    }

    public void DrainReleases()
    {
        Volatile.Write(ref m_releasePosted, 0);
        if (Handle == 0 || Environment.CurrentManagedThreadId != m_thread) return;
        while (m_releases.TryDequeue(out int r)) luaL_unref(Handle, LUA_REGISTRYINDEX, r);
    }

    public void Dispose()
    {
        if (Handle == 0) return;
        CheckThread();
        foreach (var f in m_functionCache.Values) f.Dispose();
        m_functionCache.Clear();
        m_lastPath = null;
        m_lastFunction = null;
        nint L = Handle;
        lua_close(L);
        Handle = 0;
        Objects.Dispose();
        lock (s_registryLock)
        {
            s_states[m_slot] = null;
            CountLive(-1);
        }
    }
}
