// Loads LuaJIT once per process with global symbol visibility, so native Lua modules (cjson.so) link against it.
using System.Reflection;
using System.Runtime.InteropServices;

namespace Plume.Lua.Native;

public static class LuaJitLibrary
{
    /// <summary>The library name that [DllImport] declarations against LuaJIT use; it resolves to the loaded handle.</summary>
    public const string Name = "luajit";
    public const string DefaultPath = "/usr/lib/x86_64-linux-gnu/libluajit-5.1.so.2";
    /// <summary>The library's file name: a published player carries it beside the program, where it is looked for first.</summary>
    public const string FileName = "libluajit-5.1.so.2";
    public const string DebianPackage = "libluajit-5.1-2";
    /// <summary>Environment variable naming another LuaJIT shared library to load instead.</summary>
    public const string PathVariable = "PLUME_LUAJIT";

    const int RTLD_NOW = 0x2, RTLD_GLOBAL = 0x100;
    static readonly object s_lock = new();
    static IntPtr s_handle;

    [DllImport("libc", EntryPoint = "dlopen")] static extern IntPtr dlopen(string path, int flags);
    [DllImport("libc", EntryPoint = "dlsym")] static extern IntPtr dlsym(IntPtr handle, string name);
    [DllImport("libc", EntryPoint = "dlerror")] static extern IntPtr dlerror();

    /// <summary>The dlopen handle of LuaJIT, loading it on first use.</summary>
    public static IntPtr Handle
    {
        get
        {
            if (s_handle != IntPtr.Zero) return s_handle;
            lock (s_lock)
            {
                if (s_handle == IntPtr.Zero) s_handle = Load();
                return s_handle;
            }
        }
    }

    static IntPtr Load()
    {
        string path = Environment.GetEnvironmentVariable(PathVariable) is { Length: > 0 } custom ? custom : BesideProgram(FileName) ?? DefaultPath;
        if (!File.Exists(path) && Path.IsPathRooted(path))
            throw new DllNotFoundException(
                $"LuaJIT not found at '{path}': install the Debian package {DebianPackage} (apt-get install {DebianPackage}) or set {PathVariable} to the library's path");
        var handle = MachineCodeRoom.LoadBesideFreeSpace(path, () => dlopen(path, RTLD_NOW | RTLD_GLOBAL));
        if (handle == IntPtr.Zero)
            throw new DllNotFoundException(
                $"cannot load LuaJIT from '{path}' ({LastError()}): install the Debian package {DebianPackage} or set {PathVariable}");
        MachineCodeRoom.ReserveNearLuaJit(path);
        // [DllImport(Name)] anywhere in this assembly gets the same, globally visible handle.
        NativeLibrary.SetDllImportResolver(typeof(LuaJitLibrary).Assembly, Resolve);
        return handle;
    }

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path) => name == Name ? s_handle : IntPtr.Zero;

    /// <summary>Address of a LuaJIT export; throws naming the symbol when it is absent.</summary>
    public static IntPtr Symbol(string name)
    {
        var p = dlsym(Handle, name);
        if (p == IntPtr.Zero) throw new EntryPointNotFoundException($"LuaJIT has no symbol '{name}'");
        return p;
    }

    /// <summary>Opens another native library globally (a Lua C module) and returns the address of one of its exports.</summary>
    public static IntPtr ModuleSymbol(string libraryPath, string symbol, string debianPackage)
    {
        _ = Handle;
        if (!File.Exists(libraryPath))
            throw new DllNotFoundException($"'{libraryPath}' not found: install the Debian package {debianPackage}");
        var lib = dlopen(libraryPath, RTLD_NOW | RTLD_GLOBAL);
        if (lib == IntPtr.Zero) throw new DllNotFoundException($"cannot load '{libraryPath}': {LastError()}");
        var p = dlsym(lib, symbol);
        if (p == IntPtr.Zero) throw new EntryPointNotFoundException($"'{libraryPath}' has no symbol '{symbol}'");
        return p;
    }

    /// <summary>The file of that name beside the program (a published player's folder), or null.</summary>
    public static string? BesideProgram(string fileName)
    {
        var path = Path.Combine(AppContext.BaseDirectory, fileName);
        return File.Exists(path) ? path : null;
    }

    static string LastError() => Marshal.PtrToStringUTF8(dlerror()) ?? "unknown error";
}
