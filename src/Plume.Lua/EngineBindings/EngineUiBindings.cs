// What scripts see of the UI toolkit's drawing side: canvases, graphics (images, raw images, text), layout groups and clipping.
using Plume.Engine;

namespace Plume.Lua;

// Lists the canvas, graphic, text and layout members open to scripts, from which the generator
// makes the Register method that EngineBindings calls second, after the core area.
// HorizontalLayoutGroup and VerticalLayoutGroup list nothing of their own, as spacing and the
// child sizing options are declared once on HorizontalOrVerticalLayoutGroup. Enums set no
// Namespace, so even nested ones such as GridLayoutGroup.Axis take a global name, and a new enum
// needs one not yet used. Name shortens two of them: FillMethodKind becomes FillMethod and
// ConstraintKind becomes Constraint. Text's "text" has no equals sign because the C# member has
// that same lower-case name.
[LuaClass(typeof(Canvas), "renderMode=RenderMode", "worldCamera=WorldCamera", "planeDistance=PlaneDistance",
    "overrideSorting=OverrideSorting", "sortingLayerName=SortingLayerName", "sortingOrder=SortingOrder", "scaleFactor=ScaleFactor",
    "rootCanvas=RootCanvas", "isRootCanvas=IsRootCanvas", "rectTransform=RectTransform", "ForceUpdateCanvases")]
[LuaEnum(typeof(CanvasRenderMode))]
[LuaClass(typeof(CanvasScaler), "uiScaleMode=UiScaleMode", "referenceResolution=ReferenceResolution",
    "matchWidthOrHeight=MatchWidthOrHeight", "scaleFactor=ScaleFactor")]
[LuaEnum(typeof(CanvasScaler.ScaleMode))]
[LuaClass(typeof(Graphic), "color=Color", "material=Material", "raycastTarget=RaycastTarget", "rectTransform=RectTransform", "canvas=Canvas",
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
[LuaClass(typeof(LayoutGroup), "padding=Padding", "childAlignment=ChildAlignment", "preferredWidth=PreferredWidth",
    "preferredHeight=PreferredHeight")]
[LuaClass(typeof(HorizontalOrVerticalLayoutGroup), "spacing=Spacing", "childForceExpandWidth=ChildForceExpandWidth",
    "childForceExpandHeight=ChildForceExpandHeight", "childControlWidth=ChildControlWidth", "childControlHeight=ChildControlHeight",
    "reverseArrangement=ReverseArrangement")]
[LuaClass(typeof(HorizontalLayoutGroup))]
[LuaClass(typeof(VerticalLayoutGroup))]
[LuaClass(typeof(GridLayoutGroup), "startCorner=StartCorner", "startAxis=StartAxis", "cellSize=CellSize", "spacing=Spacing",
    "constraint=Constraint", "constraintCount=ConstraintCount")]
[LuaEnum(typeof(GridLayoutGroup.Corner))]
[LuaEnum(typeof(GridLayoutGroup.Axis))]
[LuaEnum(typeof(GridLayoutGroup.ConstraintKind), Name = "Constraint")]
[LuaClass(typeof(RectOffset), "left=Left", "right=Right", "top=Top", "bottom=Bottom", "horizontal=Horizontal", "vertical=Vertical",
    Constructible = true)]
[LuaClass(typeof(ContentSizeFitter), "horizontalFit=HorizontalFit", "verticalFit=VerticalFit")]
[LuaEnum(typeof(ContentSizeFitter.FitMode))]
[LuaClass(typeof(LayoutElement), "ignoreLayout=IgnoreLayout", "minWidth=MinWidth", "minHeight=MinHeight",
    "preferredWidth=PreferredWidth", "preferredHeight=PreferredHeight", "flexibleWidth=FlexibleWidth",
    "flexibleHeight=FlexibleHeight", "layoutPriority=LayoutPriority")]
[LuaClass(typeof(DropShadow), "effectColor=EffectColor", "effectDistance=EffectDistance", "useGraphicAlpha=UseGraphicAlpha")]
[LuaClass(typeof(RectClipper), "rectTransform=RectTransform")]
[LuaClass(typeof(Mask), "showMaskGraphic=ShowMaskGraphic")]
public static partial class EngineUiBindings;
