// What scripts see of the procedural shapes and the UI utilities.
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(CircleImage), "Segements", "FillPercent", "segements", "fillPercent")]
[LuaClass(typeof(RoundRectangleImage), "segements", "roundRectangleRadius", "fillPercent")]
[LuaClass(typeof(CustomImage), "AllPoints", ReadOnly = new[] { "AllPoints" })]
[LuaClass(typeof(BrokenLineImage), "Width", "Height", "AllPoints", ReadOnly = new[] { "AllPoints" })]
[LuaClass(typeof(HollowOutMask), "SetTarget", "ClearTargetList")]
[LuaClass(typeof(PointList), "Add", "Clear", "Count", "Insert", "RemoveAt", "get_Item", "set_Item")]
[LuaClass(typeof(UIUtils), "CreateGameObject", "AttachAndReset", "ScaleTextureBilinear", "SizeTextureBilinear", "GetCameraRawImage",
    "GetRectInCanvas", "DestroyChildren", "SetAllChildrenActive", "SetAllChildrenLayer", "TextureToSprite", "RotateTexture", "AddImage",
    "AngleToVector2D", "VectorAngle", "PrintScreenNextFrame", "PrintScreen", "ScreenPointToLocalPoint", "SetActive", "CopyStr",
    "GetCopyStr", "CopyWord")]
public static partial class GraphicsBindings;
