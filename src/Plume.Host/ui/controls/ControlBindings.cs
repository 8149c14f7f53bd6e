// What scripts see of the selection controls and pointer helpers, with the listener's callback type.
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(RadioButton), "OnPointerClick", "IsTrue", "TrueOption", "FalseOption", "OnValueChanged", "SetValue", "RefreshActive")]
[LuaClass(typeof(Tab), "OnPointerClick", "TargetPage", "IsChangeActive", "RefreshActive")]
[LuaClass(typeof(TabGroup), "CurrentActivityPage", "CurrentSelectTab")]
[LuaClass(typeof(UIEventListener), "OnPointerClick", "OnPointerEnter", "OnPointerExit", "OnPointerDown", "OnPointerUp",
    "OnClick", "OnMouseEnter", "OnMouseExit", "OnMouseDown", "OnMouseUp")]
[LuaCallback(typeof(UIEventListener.UIEventProxy), "UIEventProxy", Outer = typeof(UIEventListener))]
[LuaClass(typeof(UIBtnScaleEffect), "OnPointerDown", "OnPointerUp", "_defaultScale", "_target", "_downScale", "_downDuration", "_upDuration")]
[LuaClass(typeof(ClickPassDown), "OnPointerDown", "OnPointerUp", "OnPointerClick", "PassOnce")]
[LuaClass(typeof(ClipProxy), "Cull", "SetClipRect", "_manualMaskables", "_maskableList", "onCull", "onSetClipRect")]
[LuaClass(typeof(ClipProxy.ClipEvent), "AddListener", "RemoveListener", "RemoveAllListeners", "listenerCount=ListenerCount")]
public static partial class ControlBindings;
