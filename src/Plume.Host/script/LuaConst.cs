// Class-wide settings the script runtime reads; the folder values are fixed the first time each is read.
using Plume.Engine;

namespace Plume.Host;

public static class LuaConst
{
    static string? s_luaDir, s_runekoDir, s_luaResDir;

    static ApplicationState App => Engine.Engine.Require().Application;

    /// <summary>The editor's script folder; nothing reads it on a device.</summary>
    public static string luaDir => s_luaDir ??= App.DataPath + "/Script/Lua";
    /// <summary>The editor's folder of the runtime's own scripts; nothing reads it on a device.</summary>
    public static string runekoDir => s_runekoDir ??= App.DataPath + "/Script/runeko/Lua";
    public const string osDir = "Android";
    public static string luaResDir => s_luaResDir ??= string.Format("{0}/{1}/Lua", App.PersistentDataPath, osDir);
    public static string zbsDir => luaResDir + "/mobdebug/";
    /// <summary>The socket library is not opened.</summary>
    public const bool openLuaSocket = false;
    /// <summary>No remote debugger; chunks are named "@" + module path.</summary>
    public const bool openLuaDebugger = false;
}
