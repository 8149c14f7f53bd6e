// The runtime's native shim (native/luashim.c, built by ./plume into libplumeshim.so beside the program): the C functions
// Lua calls in front of C# functions, which raise a C# function's failure as a Lua error after the C# frame has returned.
using System.Runtime.InteropServices;

namespace Plume.Lua.Native;

public static unsafe class LuaShim
{
    public const string FileName = "libplumeshim.so";
    /// <summary>What a C# function behind the shim returns to fail: the error message is on top of the stack.</summary>
    public const int Error = -1;

    const int RTLD_NOW = 0x2;
    [DllImport("libc", EntryPoint = "dlopen")] static extern IntPtr dlopen(string path, int flags);
    [DllImport("libc", EntryPoint = "dlsym")] static extern IntPtr dlsym(IntPtr handle, string name);
    [DllImport("libc", EntryPoint = "dlerror")] static extern IntPtr dlerror();

    static readonly IntPtr s_handle = Load();

    /// <summary>The C function that calls the C# function in its upvalue 2 (upvalue 1 is the state's slot).</summary>
    public static readonly delegate* unmanaged[Cdecl]<nint, int> Trampoline = (delegate* unmanaged[Cdecl]<nint, int>)Symbol("plume_trampoline");

    /// <summary>Returns the makers of the C metamethods of bound classes (binder.lua takes them).</summary>
    public static readonly delegate* unmanaged[Cdecl]<nint, int> Makers = (delegate* unmanaged[Cdecl]<nint, int>)Symbol("plume_makers");

    /// <summary>
    /// (L, cache, meta, tag, slot, generation): pushes a new object userdata with that body and the metatable at registry
    /// reference meta, and stores it in the weak cache at registry reference cache. It allocates in Lua, so a collection
    /// step it runs may call a script's finaliser, and that may call C#: it keeps the GC transition.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<nint, int, int, int, int, int, void> NewObject =
        (delegate* unmanaged[Cdecl]<nint, int, int, int, int, int, void>)Symbol("plume_newobject");

    /// <summary>(L, cache, slot): pushes the cached userdata of the slot and returns 1, or pushes nothing and returns 0.</summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int, int> PushCached =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int, int>)Symbol("plume_pushcached");

    /// <summary>(L, counter): from now on each finished collection cycle of the state adds one to *counter.</summary>
    public static readonly delegate* unmanaged[Cdecl]<nint, int*, void> CountCycles =
        (delegate* unmanaged[Cdecl]<nint, int*, void>)Symbol("plume_countcycles");

    /// <summary>(L, cache, gone, n): gone[i] = 1 for each slot below n whose cache entry is empty.</summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, byte*, int, void> Sweep =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, byte*, int, void>)Symbol("plume_sweep");

    /// <summary>(L, idx, keys, n, out): reads the value class fields named at registry reference keys from the table at
    /// idx; returns -1 for no table, else a mask of the fields that are no number.</summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int, int, double*, int> ToNumbers =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<nint, int, int, int, double*, int>)Symbol("plume_tonumbers");

    /// <summary>(L, meta, keys, n, values): pushes a value class table. It allocates in Lua: it keeps the GC transition.</summary>
    public static readonly delegate* unmanaged[Cdecl]<nint, int, int, int, double*, void> PushNumbers =
        (delegate* unmanaged[Cdecl]<nint, int, int, int, double*, void>)Symbol("plume_pushnumbers");

    static IntPtr Load()
    {
        _ = LuaJitLibrary.Handle;   // the shim's lua_* names resolve against the globally loaded LuaJIT
        string path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
            throw new DllNotFoundException($"'{path}' not found: run ./plume to build it from native/luashim.c (it needs the Debian package gcc)");
        var handle = dlopen(path, RTLD_NOW);
        if (handle == IntPtr.Zero)
            throw new DllNotFoundException($"cannot load '{path}': {Marshal.PtrToStringUTF8(dlerror()) ?? "unknown error"}");
        MachineCodeRoom.HandToLuaJit(LuaJitLibrary.Handle, name => dlsym(handle, name));
        return handle;
    }

    static IntPtr Symbol(string name)
    {
        var p = dlsym(s_handle, name);
        if (p == IntPtr.Zero) throw new EntryPointNotFoundException($"{FileName} has no symbol '{name}': rebuild it with ./plume");
        return p;
    }
}
