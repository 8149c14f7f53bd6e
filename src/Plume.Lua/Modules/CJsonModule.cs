// Debian's native lua-cjson, opened on the state and stored in _LOADED as "cjson" and "cjson.safe".
using Plume.Lua.Native;
using static Plume.Lua.Native.LuaApi;

namespace Plume.Lua;

public static unsafe class CJsonModule
{
    public const string LibraryPath = "/usr/lib/x86_64-linux-gnu/lua/5.1/cjson.so";
    /// <summary>The module's file name beside a published player, where it is looked for first.</summary>
    public const string FileName = "cjson.so";
    public const string DebianPackage = "lua-cjson";

    static string ModulePath => LuaJitLibrary.BesideProgram(FileName) ?? LibraryPath;

    public static void Open(LuaState lua)
    {
        lua.CheckThread();
        var open = (delegate* unmanaged[Cdecl]<nint, int>)LuaJitLibrary.ModuleSymbol(ModulePath, "luaopen_cjson", DebianPackage);
        var openSafe = (delegate* unmanaged[Cdecl]<nint, int>)LuaJitLibrary.ModuleSymbol(ModulePath, "luaopen_cjson_safe", DebianPackage);
        nint L = lua.Handle;
        int top = lua_gettop(L);
        fixed (byte* loaded = "_LOADED\0"u8)
            lua_getfield(L, LUA_REGISTRYINDEX, loaded);
        Store(lua, L, open, "cjson");
        Store(lua, L, openSafe, "cjson.safe");
        lua_settop(L, top);
    }

    // The opener runs under pcall (it allocates and may raise); the table it leaves goes into _LOADED (at -1).
    static void Store(LuaState lua, nint L, delegate* unmanaged[Cdecl]<nint, int> opener, string name)
    {
        int top = lua_gettop(L);
        lua_pushcclosure(L, opener, 0);
        if (lua_pcall(L, 0, 1, 0) != LUA_OK)
        {
            string msg = LuaMarshal.ToStringValue(L, -1);
            lua_settop(L, top);
            throw new LuaException($"opening {name} failed: {msg}", "");
        }
        LuaMarshal.RawSetField(L, top, name);
        lua_settop(L, top);
    }
}
