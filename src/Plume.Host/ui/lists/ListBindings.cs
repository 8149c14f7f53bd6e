// What the scripts see of the list views: the recycling list and its expandable and paged forms, the snapping
// list with its event, the endless loop container with its two events, and the drag callback types.
using Plume.Lua;

namespace Plume.Host;

// Describes the script-side surface of the list views by attributes alone; the class under them
// has no members here. Each LuaClass entry pairs a C# type with the member names meant for
// scripts, and an entry such as "listenerCount=ListenerCount" pairs two spellings of one member.
// The names are plain strings, so the compiler does not tie them to the members, and a rename in a
// list view has to be repeated here. Being public is not enough to be listed: ScrollRectExtend's
// ScrollRectListener, GetPoolsObj and SetPoolsObj are left out. The LuaCallback entries name the
// three delegate types that its drag setters take.
[LuaEnum(typeof(Scroll_Direction))]
[LuaClass(typeof(UILoopScrollView), "Init", "SetListenerCallBack", "SetOnBeginDragCallBack", "UpdateList", "UpdateCell", "ShowList",
    "UpdateContentSize", "ToItem", "UpdateSize", "DisposeAll", "OnClickCell", "OnClickExpand", "SetToPageIndex", "OnBeginDrag", "OnDrag",
    "OnEndDrag", "SetActive", "m_PointingFirstArrow", "m_PointingEndArrow", "m_Direction", "m_IsShowArrow", "m_endDragItemToTop", "m_Row",
    "m_RowSpacing", "m_ColSpacing", "m_CellGameObject", "btnList")]
[LuaClass(typeof(CellInfo), "pos", "obj")]
[LuaClass(typeof(ExpandLoopScrollView), "Init", "ShowList", "OnClickCell", "OnClickExpand", "m_ExpandButton", "m_BackgroundMargin", "m_IsExpand")]
[LuaClass(typeof(ExpandTipsLoopScrollView), "Init", "ShowList", "OnClickCell", "m_ExpandTips", "m_Arrow", "m_TipsSpacing")]
[LuaClass(typeof(FlipPageLoopScrollView), "ShowList", "SetToPageIndex", "OnBeginDrag", "OnEndDrag", "SetPageCallBack", "m_OnePageCount",
    "m_SlideSpeed", "m_IsMaxRange", "m_IsOpenNavIcon", "m_IconSize", "m_IconSpacing", "m_SelectIcon", "m_NormalIcon", "m_ObjNavigation")]
[LuaClass(typeof(ScrollRectExtend), "Init", "UpdateList", "UpdateCell", "ShowList", "OnBeginDrag", "OnDrag", "OnEndDrag",
    "MoveToTargetByBtnClick", "SetRectPosByChooseIndex", "SetDragBeginCallBack", "SetDragCallBack", "SetDragEndCallBack", "DisposeAll",
    "m_bAutoMove", "m_moveTime", "m_paddingLeft", "m_paddingRight", "m_Row", "m_Spacing", "m_SelectIcon", "m_NormalIcon", "m_ObjNavigation",
    "m_CellItem", "onAutoMoveEnd", "mItemDisplayCount", "effectLength")]
[LuaClass(typeof(ScrollRectExtend.AutoMoveEndEvent), Constructible = true)]
[LuaClass(typeof(CInfinityLoopComponent), "SetAmount", "AutoMoveTo", "onDragMove", "onAutoMoveTo")]
[LuaClass(typeof(CInfinityLoopComponent.AutoMoveToEvent), "AddListener", "RemoveListener", "RemoveAllListeners", "Invoke",
    "listenerCount=ListenerCount", Constructible = true)]
[LuaClass(typeof(CInfinityLoopComponent.DragMoveEvent), "AddListener", "RemoveListener", "RemoveAllListeners", "Invoke",
    "listenerCount=ListenerCount", Constructible = true)]
[LuaCallback(typeof(OnDragBegin), "OnDragBegin")]
[LuaCallback(typeof(OnDrag), "OnDrag")]
[LuaCallback(typeof(OnDragEnd), "OnDragEnd")]
public static partial class ListBindings;
