// What scripts see of the script-driven components. The value holders are bound for their fields but keep no global
// table: scripts meet them only as elements of the value arrays.
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(CLuaTableBehaviour), "Awake=BindAndAwake", "Start=StartTable", "GetLuaTable", "CallFunc",
    "gameObjectParams", "floatParams", "stringParams", "arrayStringParams", "arrayFloatParams")]
[LuaClass(typeof(CEffect), "Awake=BindAndAwake", "OnTriggerEvent", "m_fEndDestroy")]
[LuaClass(typeof(CButtonSprite), "luatable", "normalColor", "downColor")]
[LuaClass(typeof(Injection), "name", "value")]
[LuaClass(typeof(FloatObject), "name", "value")]
[LuaClass(typeof(StringObject), "name", "value")]
[LuaClass(typeof(ArrayStringObject), "name", "value")]
[LuaClass(typeof(FloatStringObject), "name", "value")]
public static partial class ScriptComponentBindings
{
    static readonly string[] s_holders = { "Injection", "FloatObject", "StringObject", "ArrayStringObject", "FloatStringObject" };

    /// <summary>Registers the classes, then takes the value holders' tables out of the globals.</summary>
    public static void RegisterAll(LuaState lua)
    {
        Register(lua);
        foreach (var name in s_holders) lua.SetGlobal(name, null);
    }
}
