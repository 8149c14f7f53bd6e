// What the scripts see of the list views: the recycling list and its expandable and paged forms, the snapping
// list with its event, the endless loop container with its two events, and the drag callback types.
using Plume.Lua;

namespace Plume.Host;

[LuaEnum(typeof(Scroll_Direction))]
[LuaClass(typeof(UILoopScrollView), "Init", "SetListenerCallBack", "SetOnBeginDragCallBack", "UpdateList", "UpdateCell", "ShowList",
    "UpdateContentSize", "ToItem", "UpdateSize", "DisposeAll", "OnClickCell", "OnClickExpand", "SetToPageIndex", "OnBeginDrag", "OnDrag",
    "OnEndDrag", "SetActive", "m_PointingFirstArrow", "m_PointingEndArrow", "m_Direction", "m_IsShowArrow", "m_endDragItemToTop", "m_Row",
    "m_RowSpacing", "m_ColSpacing", "m_CellGameObject", "btnList")]
[LuaCallback(typeof(OnDragBegin), "OnDragBegin")]
[LuaCallback(typeof(OnDrag), "OnDrag")]
[LuaCallback(typeof(OnDragEnd), "OnDragEnd")]
public static partial class ListBindings;
