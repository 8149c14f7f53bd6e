// What scripts see of the UI toolkit's interactive side: buttons and their click listeners, toggles and groups, sliders,
// input fields, scroll views, canvas groups, the event system and the pointer event data handed to handlers.
using System.Numerics;
using Plume.Engine;

namespace Plume.Lua;

// Declares, through attributes on a class with no body, which widget members scripts can reach and
// under what names. In each "a=B" string the left side is the script's name and the right side the
// C# member; a string without "=" uses one name for both, so renaming a C# member means changing
// its string here too. Names are case-sensitive: on InputField, onSubmit is the OnSubmitted member
// while OnSubmit is a separate one. Each closed form of the generic UiEvent has its own entry and
// a distinct Name, such as UiEventBool for UiEvent<bool>. PointerEventData alone here is marked
// Constructible.
[LuaClass(typeof(UiEvent), "AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "listenerCount=ListenerCount")]
[LuaClass(typeof(UiEvent<bool>), "AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "listenerCount=ListenerCount",
    Name = "UiEventBool")]
[LuaClass(typeof(UiEvent<string>), "AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "listenerCount=ListenerCount",
    Name = "UiEventString")]
[LuaClass(typeof(UiEvent<Vector2>), "AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "listenerCount=ListenerCount",
    Name = "UiEventVector2")]
[LuaClass(typeof(UiEvent<float>), "AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "listenerCount=ListenerCount",
    Name = "UiEventFloat")]
[LuaClass(typeof(Selectable), "interactable=Interactable", "transition=Transition", "targetGraphic=TargetGraphic",
    "currentSelectionState=CurrentSelectionState", "isPointerInside=IsPointerInside", "isPointerDown=IsPointerDown",
    "IsInteractable", "OnPointerEnter", "OnPointerExit", "OnPointerDown", "OnPointerUp")]
[LuaEnum(typeof(Selectable.TransitionKind), Name = "Transition")]
[LuaEnum(typeof(Selectable.SelectionState))]
[LuaClass(typeof(Button), "onClick=OnClick", "OnPointerClick", "OnSubmit")]
[LuaClass(typeof(Toggle), "isOn=IsOn", "graphic=Graphic", "group=Group", "onValueChanged=OnValueChanged", "SetIsOnWithoutNotify",
    "OnPointerClick", "OnSubmit")]
[LuaClass(typeof(Slider), "minValue=MinValue", "maxValue=MaxValue", "wholeNumbers=WholeNumbers", "value=Value",
    "normalizedValue=NormalizedValue", "direction=Direction", "fillRect=FillRect", "handleRect=HandleRect",
    "onValueChanged=OnValueChanged", "SetValueWithoutNotify", "OnDrag")]
[LuaEnum(typeof(Slider.SliderDirection), Name = "Direction")]
[LuaClass(typeof(InputField), "text", "textComponent=TextComponent", "placeholder=Placeholder", "characterLimit=CharacterLimit",
    "isFocused=IsFocused", "onValueChanged=OnValueChanged", "onSubmit=OnSubmitted", "OnSubmit")]
[LuaClass(typeof(ToggleGroup), "allowSwitchOff=AllowSwitchOff", "toggles=Toggles", "NotifyToggleOn", "AnyTogglesOn",
    "GetFirstActiveToggle", "SetAllTogglesOff", "EnsureValidState")]
[LuaClass(typeof(ScrollView), "content=Content", "viewport=Viewport", "horizontal=Horizontal", "vertical=Vertical",
    "movementType=MovementType", "elasticity=Elasticity", "inertia=Inertia", "decelerationRate=DecelerationRate",
    "scrollSensitivity=ScrollSensitivity", "onValueChanged=OnValueChanged", "velocity=Velocity", "isDragging=IsDragging",
    "viewRect=ViewRect", "normalizedPosition=NormalizedPosition", "horizontalNormalizedPosition=HorizontalNormalizedPosition",
    "verticalNormalizedPosition=VerticalNormalizedPosition", "StopMovement", "OnBeginDrag", "OnDrag", "OnEndDrag", "OnScroll")]
[LuaEnum(typeof(MovementType))]
[LuaClass(typeof(CanvasGroup), "alpha=Alpha", "interactable=Interactable", "blocksRaycasts=BlocksRaycasts",
    "ignoreParentGroups=IgnoreParentGroups")]
[LuaClass(typeof(EventSystem), "current=Current", "pixelDragThreshold=PixelDragThreshold", "enabled=Enabled",
    "pointer=Pointer", "currentSelected=CurrentSelected", "isPointerOverUi=IsPointerOverUi", "SetSelected", "RaycastAll")]
[LuaClass(typeof(BaseEventData), "used=Used", "selectedNode=SelectedNode", "Use")]
[LuaClass(typeof(PointerEventData), "position=Position", "delta=Delta", "pressPosition=PressPosition", "scrollDelta=ScrollDelta",
    "button=Button", "clickCount=ClickCount", "clickTime=ClickTime", "pointerPress=PointerPress", "rawPointerPress=RawPointerPress",
    "pointerEnter=PointerEnter", "pointerDrag=PointerDrag", "hovered=Hovered", "eligibleForClick=EligibleForClick",
    "dragging=Dragging", "useDragThreshold=UseDragThreshold", "IsPointerMoving", "IsScrolling", Constructible = true)]
[LuaEnum(typeof(PointerButton))]
public static partial class EngineWidgetBindings;
