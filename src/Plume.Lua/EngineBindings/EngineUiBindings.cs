// What scripts see of the UI toolkit: canvases, graphics (images, raw images, text) and their settings.
using Plume.Engine;

namespace Plume.Lua;

[LuaClass(typeof(Canvas), "renderMode=RenderMode", "worldCamera=WorldCamera", "planeDistance=PlaneDistance",
    "overrideSorting=OverrideSorting", "sortingLayerName=SortingLayerName", "sortingOrder=SortingOrder", "scaleFactor=ScaleFactor",
    "rootCanvas=RootCanvas", "isRootCanvas=IsRootCanvas", "rectTransform=RectTransform")]
[LuaEnum(typeof(CanvasRenderMode))]
[LuaClass(typeof(CanvasScaler), "uiScaleMode=UiScaleMode", "referenceResolution=ReferenceResolution",
    "matchWidthOrHeight=MatchWidthOrHeight", "scaleFactor=ScaleFactor")]
[LuaEnum(typeof(CanvasScaler.ScaleMode))]
[LuaClass(typeof(Graphic), "color=Color", "raycastTarget=RaycastTarget", "rectTransform=RectTransform", "canvas=Canvas",
    "mainTexture=MainTexture", "SetAllDirty", "SetVerticesDirty", "SetLayoutDirty")]
[LuaClass(typeof(MaskableGraphic), "maskable=Maskable")]
[LuaClass(typeof(Image), "sprite=Sprite", "overrideSprite=OverrideSprite", "type=Type", "preserveAspect=PreserveAspect",
    "fillCenter=FillCenter", "fillMethod=FillMethod", "fillAmount=FillAmount", "fillClockwise=FillClockwise",
    "fillOrigin=FillOrigin", "SetNativeSize")]
[LuaEnum(typeof(Image.ImageType))]
[LuaEnum(typeof(Image.FillMethodKind), Name = "FillMethod")]
[LuaClass(typeof(RawImage), "texture=Texture", "uvRect=UvRect", "SetNativeSize")]
[LuaClass(typeof(Text), "text", "font=Font", "fontSize=FontSize", "fontStyle=FontStyle", "lineSpacing=LineSpacing",
    "alignment=Alignment", "horizontalOverflow=HorizontalOverflow", "verticalOverflow=VerticalOverflow",
    "supportRichText=SupportRichText", "preferredWidth=PreferredWidth", "preferredHeight=PreferredHeight")]
[LuaEnum(typeof(TextAnchor))]
[LuaEnum(typeof(FontStyle))]
[LuaEnum(typeof(HorizontalWrapMode))]
[LuaEnum(typeof(VerticalWrapMode))]
[LuaClass(typeof(Font), "FromFile")]
public static partial class EngineUiBindings;
