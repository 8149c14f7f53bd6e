// What scripts see of the rich texts, the text effects and the story text, with the link callback type.
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(RichText), "ReplaceSpace", "SetVerticesDirty", "OnPointerClick", "OnPointerDown", "OnPointerUp", "spritePathFormat",
    "onHrefClick", "preferredWidth", "preferredHeight", "HexToColor", ReadOnly = new[] { "preferredWidth", "preferredHeight" })]
[LuaClass(typeof(LinkImageText), "SetVerticesDirty", "OnPointerClick", "funLoadSprite", "onHrefClick")]
[LuaClass(typeof(HrefClickEvents), "AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "listenerCount=ListenerCount")]
[LuaCallback(typeof(HrefClickEvent), "HrefClickEvent")]
[LuaClass(typeof(TextGradient), "ModifyMesh", "GradientDir", "ColorArray")]
[LuaEnum(typeof(TextGradient.EGradientDir))]
[LuaClass(typeof(GradientColor), "ModifyMesh", "ModifyVertices", "Refresh", "Direction", "ColorTop", "ColorBottom", "ColorLeft",
    "ColorRight", "IsBeAffectedBySelfColor", "IsGradientAlpha")]
[LuaEnum(typeof(GradientColor.DIRECTION))]
[LuaClass(typeof(GraphicOutline), "ModifyMesh", "bevelAngleCoefficient")]
[LuaClass(typeof(BoldTextEffect), "ModifyMesh", "Alpha", "Strength", "TextComp")]
[LuaClass(typeof(CircleText), "ModifyMesh", "radius", "spaceCoff")]
[LuaClass(typeof(TextSpacing), "ModifyMesh", "Spacing")]
[LuaEnum(typeof(TextSpacing.HorizontalAligmentType))]
[LuaClass(typeof(CommonStoryText), "ModifyMesh", "PlayAni", "StopAni", "ShowText", "OnTextAniComplete", "m_fInterval")]
[LuaClass(typeof(TextNonBreakingSpace))]
[LuaClass(typeof(CTextLineFeed))]
public static partial class TextBindings;
