// Installs the host's module source as the loader of require and dofile.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

/// <summary>
/// Connects Lua's file reading to the host's source: Install stores the source on the state and
/// hands ReadFile to loader.lua, which calls back with a path.
/// </summary>
public static unsafe class ModuleLoader
{
    public static void Install(LuaState lua, ILuaModuleSource source)
    {
        lua.CheckThread();
        // Attached before the script runs, because ReadFile is static and can reach the source
        // only through the state.
        lua.Attach(source);
        lua.RunRuntimeScript("loader.lua", &ReadFile);
    }

    // readfile(path) -> bytes, or nil and the source's reason text.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int ReadFile(nint L)
    {
        var lua = LuaState.Of(L);
        try
        {
            string path = LuaMarshal.CheckString(L, 1) ?? throw new LuaArgumentException("bad argument #1 (string expected, got nil)");
            var source = lua.Find<ILuaModuleSource>() ?? throw new InvalidOperationException("no module source is installed");
            var bytes = source.ReadFile(path);
            // Only null means not found: an empty file gives a zero-length array and still returns
            // one result.
            if (bytes != null) { LuaMarshal.PushBytes(L, bytes); return 1; }
            lua_pushnil(L);
            LuaMarshal.PushString(L, source.FindFileError(path));
            return 2;
        }
        catch (Exception ex) { return lua.Fail(L, ex, "require"); }
    }
}
