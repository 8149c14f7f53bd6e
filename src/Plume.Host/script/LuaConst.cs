// Class-wide settings the script runtime reads; fixed the first time any of them is read.
using Plume.Engine;

namespace Plume.Host;

public static class LuaConst
{
    /// <summary>The editor's script folder; nothing reads it on a device.</summary>
    public static readonly string luaDir = Engine.Engine.Require().Application.DataPath + "/Script/Lua";
    /// <summary>The editor's folder of the runtime's own scripts; nothing reads it on a device.</summary>
    public static readonly string runekoDir = Engine.Engine.Require().Application.DataPath + "/Script/runeko/Lua";
    public static readonly string osDir = "Android";
    public static readonly string luaResDir = string.Format("{0}/{1}/Lua", Engine.Engine.Require().Application.PersistentDataPath, osDir);
    public static readonly string zbsDir = luaResDir + "/mobdebug/";
    public static readonly bool openLuaSocket = false;
    public static readonly bool openLuaDebugger = false;
}
