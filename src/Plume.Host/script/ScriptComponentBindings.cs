// What scripts see of the script-driven components. The value holders are bound for their fields but keep no global
// table: scripts meet them only as elements of the value arrays.
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(CLuaTableBehaviour), "Awake=BindAndAwake", "Start=StartTable", "GetLuaTable", "CallFunc",
    "gameObjectParams", "floatParams", "stringParams", "arrayStringParams", "arrayFloatParams")]
[LuaClass(typeof(CEffect), "Awake=BindAndAwake", "OnTriggerEvent", "m_fEndDestroy")]
[LuaClass(typeof(CButtonSprite), "luatable", "normalColor", "downColor")]
[LuaClass(typeof(Injection), "name", "value", NoTable = true)]
[LuaClass(typeof(FloatObject), "name", "value", NoTable = true)]
[LuaClass(typeof(StringObject), "name", "value", NoTable = true)]
[LuaClass(typeof(ArrayStringObject), "name", "value", NoTable = true)]
[LuaClass(typeof(FloatStringObject), "name", "value", NoTable = true)]
public static partial class ScriptComponentBindings;
