-- UILoopScrollView from Lua, dragged and flung through the event system with the queued pointer: which items are
-- bound and in which order, where cells stand after a jump, a snap and a count change, the arrows, bad input.
local S = require("lists.support")
local T = {}

local function vertical(o)
  local root = S.canvas()
  o.w, o.h = o.w or 300, o.h or 200
  o.cellW, o.cellH = o.cellW or 100, o.cellH or 50
  local list, scroll, content, template = S.list(root, o)
  return root, list, scroll, content, template
end

function T.grid_lines_positions_and_a_jump_past_the_end()
  local root, list, scroll, content = vertical({ h = 100 })
  list.m_Row = 3
  list.m_RowSpacing = 10
  local r = S.recorder()
  list:Init(r.bind)
  list:ShowList(7)
  expect.eq(r.take(), "1 2 3 4 5 6", "items of the two lines in the window, in index order, 1-based")
  expect.eq(content.transform.sizeDelta.y, 170, "3 lines: 2 gaps of 10 and 3 cells of 50")
  expect.eq(content:Find("3").transform.anchoredPosition, Vector2(0, -60), "item 3 opens line 1")
  expect.eq(content:Find("5").transform.anchoredPosition, Vector2(220, -60), "item 5 in column 2")
  expect.eq(content:Find("6"), nil, "item 6 (column 0, line 2) touches the bottom edge: no cell")
  list:ToItem(6)
  expect.eq(content.transform.anchoredPosition.y, 120, "the jump puts line 2 at the top, unclamped")
  expect.eq(r.take(), "7", "only item 6 is in the window then")
  S.settle()
  expect.eq(content.transform.anchoredPosition.y, 70, "the scroll view's own limits apply afterwards")
  expect.eq(r.take(), "4 5 6", "which brings line 1 back")
  expect.eq(S.active(content), "3 4 5 6")
  list:ToItem(0)
  expect.eq(content.transform.anchoredPosition.y, 0, "ToItem(0) jumps to the first item")
  expect.eq(r.take(), "1 2 3", "line 0 re-enters; line 1 stayed and is not bound again")
  Node.Destroy(root)
end

function T.a_cell_touching_the_edge_is_released_not_bound()
  local root, list, scroll, content = vertical({ h = 100 })
  local r = S.recorder()
  list:Init(r.bind)
  list:ShowList(10)
  expect.eq(r.take(), "1 2", "item 2 touches the bottom edge")
  S.drag(640, 360, 0, 50)
  expect.eq(content.transform.anchoredPosition.y, 50, "dragged up by exactly one cell")
  expect.eq(S.active(content), "1 2", "item 0 touches the top edge and went back to the pool")
  expect.eq(r.take(), "3", "only item 2 entered")
  Node.Destroy(root)
end

-- Every frame of two flings, down the list and back up: the bind callback runs once for each item whose cell
-- entered the window in that frame, and never for cells that stayed.
function T.flings_bind_exactly_the_cells_entering_each_frame()
  local root, list, scroll, content = vertical({ inertia = true })
  local r = S.recorder()
  list:Init(r.bind)
  list:ShowList(1000)
  r.take()
  local before, frames, moved = {}, 0, 0
  for n in S.active(content):gmatch("%d+") do before[n] = true end
  local function check()
    local now, entering = {}, {}
    for n in S.active(content):gmatch("%d+") do
      now[n] = true
      if not before[n] then entering[#entering + 1] = tonumber(n) + 1 end
    end
    table.sort(entering)
    local bound = r.take()
    expect.eq(bound, table.concat(entering, " "), "binds of frame " .. frames)
    if bound ~= "" then moved = moved + 1 end
    before = now
  end
  local function fling(dy)
    S.press(640, 360)
    S.moveTo(640, 360 + dy / 10, 1)
    S.moveTo(640, 360 + dy, 4)
    S.release()
    for _ = 1, 90 do
      coroutine.step()
      frames = frames + 1
      check()
    end
  end
  fling(200)
  local far = content.transform.anchoredPosition.y
  expect.truthy(far > 600, "the fling glided on after the release, to " .. far)
  fling(-150)
  expect.truthy(content.transform.anchoredPosition.y < far, "the second fling went back up")
  expect.truthy(moved > 10, "cells entered on many frames (" .. moved .. ")")
  expect.truthy(content.childCount <= 7, "the pool holds what the window needed at once, not more (" .. content.childCount .. ")")
  Node.Destroy(root)
end

function T.count_changes_while_scrolled()
  local root, list, scroll, content = vertical({})
  local r = S.recorder()
  list:Init(r.bind)
  list:ShowList(100)
  list:ToItem(20)
  S.settle()
  r.take()
  expect.eq(content.transform.anchoredPosition.y, 1000, "scrolled to item 20")
  list:ShowList(100)
  expect.eq(content.transform.anchoredPosition.y, 1000, "the same count keeps the place")
  expect.eq(r.take(), "21 22 23 24", "and binds the visible items again")
  list:ShowList(120)
  expect.eq(content.transform.anchoredPosition.y, 0, "a new count scrolls back to the start")
  expect.eq(r.take(), "1 2 3 4")
  list:ToItem(110)
  S.settle()
  r.take()
  list:ShowList(3)
  S.settle()
  expect.eq(content.transform.anchoredPosition.y, 0, "shrinking below the window starts at the top")
  expect.eq(content.transform.sizeDelta.y, 200, "the content is the window's height")
  expect.eq(S.active(content), "0 1 2", "three cells left")
  expect.eq(r.take(), "1 2 3")
  local cells = content.childCount
  list:ShowList(0)
  S.settle()
  expect.eq(S.active(content), "", "no cell is active for no items")
  expect.eq(content.transform.sizeDelta.y, 200, "the content is sized to the window")
  expect.eq(content.childCount, cells, "the pool keeps its cells")
  list:ShowList(8)
  expect.eq(r.take(), "1 2 3 4", "growing again binds from the start")
  expect.eq(content.childCount, cells, "from pooled cells")
  Node.Destroy(root)
end

function T.refresh_calls_rebind_the_visible_cells()
  local root, list, scroll, content = vertical({})
  local r = S.recorder()
  list:Init(r.bind)
  list:ShowList(10)
  r.take()
  list:UpdateCell(1)
  expect.eq(r.take(), "1", "UpdateCell takes a 1-based index")
  list:UpdateCell(9)
  expect.eq(r.take(), "", "an item outside the window has no cell to update")
  list:UpdateList()
  expect.eq(r.take(), "1 2 3 4", "UpdateList re-binds every visible cell")
  Node.Destroy(root)
end

function T.variable_sizes_stack_with_one_spacing_in()
  local root, list, scroll, content = vertical({})
  list.m_RowSpacing = 5
  local r = S.recorder()
  list:Init(r.bind)
  list:ShowList(3, { Vector2(100, 10), Vector2(100, 20), Vector2(100, 30) })
  expect.eq(r.take(), "1 2 3")
  local ys = {}
  for i = 0, 2 do ys[#ys + 1] = content:Find(tostring(i)).transform.anchoredPosition.y end
  expect.eq(table.concat(ys, " "), "-5 -20 -45", "each item one spacing below the last")
  expect.eq(content.transform.sizeDelta.y, 75, "content: sizes plus a spacing each, no window minimum")
  expect.eq(content:Find("2").transform.sizeDelta, Vector2(100, 30), "a cell takes its item's size")
  list:ShowList(3)
  expect.eq(content:Find("1").transform.anchoredPosition.y, -20, "ShowList(num) after sizes stays in variable-size mode")
  list:Init(r.bind)
  list:ShowList(3)
  expect.eq(content:Find("1").transform.anchoredPosition.y, -55, "Init turns it off")
  Node.Destroy(root)
end

function T.drag_end_snaps_the_item_past_the_top_edge()
  local root, list, scroll, content = vertical({ movement = MovementType.Unrestricted })
  list.m_endDragItemToTop = true
  list:Init(function() end)
  list:ShowList(20)
  S.drag(640, 300, 0, 177)
  local y = content.transform.anchoredPosition.y
  expect.truthy(y > 177 and y < 200, "the snap tween is moving the content (" .. y .. ")")
  coroutine.step(42)
  expect.truthy(content.transform.anchoredPosition.y < 199.9, "2 x 23 / 50 = 0.92 s is not over yet")
  coroutine.step(14)
  expect.eq(content.transform.anchoredPosition.y, 200, "past the middle of item 3: item 4 snaps to the top")

  list:ToItem(0)
  S.drag(640, 300, 0, 173)
  coroutine.step(60)
  expect.eq(content.transform.anchoredPosition.y, 150, "before the middle of item 3: item 3 snaps back")

  list:ToItem(0)
  S.drag(640, 300, 0, -40)
  coroutine.step(30)
  expect.eq(content.transform.anchoredPosition.y, -40, "pulled beyond the top: no snap")

  list:ShowList(3)
  S.drag(640, 300, 0, 30)
  coroutine.step(30)
  expect.eq(content.transform.anchoredPosition.y, 30, "all items fit in the window: no snap")

  list:ShowList(0)
  S.drag(640, 300, 0, 30)
  coroutine.step(30)
  expect.eq(content.transform.anchoredPosition.y, 30, "an empty list does not snap either")
  Node.Destroy(root)
end

function T.arrows_show_where_more_content_lies()
  local root, list, scroll, content = vertical({})
  local first, last = S.rect("First", root, 20, 20, 0, 200), S.rect("End", root, 20, 20, 0, -200)
  list.m_PointingFirstArrow = first
  list.m_PointingEndArrow = last
  list:Init(function() end)
  local function shown() return (first.activeSelf and "first" or "-") .. " " .. (last.activeSelf and "end" or "-") end
  list:ShowList(4)
  expect.eq(shown(), "- -", "content no longer than the window plus 10 hides both")
  list:ShowList(20)
  S.settle()
  expect.eq(shown(), "- end", "at the top only the end arrow")
  S.drag(640, 360, 0, 400)
  expect.eq(shown(), "first end", "in the middle both")
  list:ToItem(19)
  S.settle()
  expect.eq(shown(), "first -", "at the bottom only the first arrow")
  Node.Destroy(root)
end

function T.click_new_cell_scrolled_and_drag_callbacks()
  local root, list, scroll, content, template = vertical({})
  local made, clicks, events = {}, {}, {}
  list:Init(function(cell, i) events[#events + 1] = "b" .. i end, function(cell, i) clicks[#clicks + 1] = cell.name .. ":" .. i end,
    function(cell) made[#made + 1] = cell end)
  expect.eq(#made, 1, "the template is announced at set-up")
  expect.eq(made[1], template, "as the first cell")
  list:SetListenerCallBack(function() events[#events + 1] = "s" end)
  local began = 0
  list:SetOnBeginDragCallBack(function() began = began + 1 end)
  list:ShowList(30)
  expect.eq(#made, 4, "one call per distinct cell node: the template and three copies")
  events = {}
  S.click(540, 360 + 100 - 75)   -- item 1: x 490..590, 50..100 below the top edge at 460
  expect.eq(table.concat(clicks, " "), "1:2", "the click callback gets the cell and its 1-based item")
  S.drag(640, 300, 0, 60)
  expect.eq(began, 1, "the drag-began callback")
  expect.eq(events[1], "s", "the scrolled callback comes before the recycling pass")
  local text = table.concat(events, " ")
  expect.truthy(text:find("s b5") and text:find("b6"), "cells bound after the scroll change: " .. text)
  list:Init(function() end)
  events, began = {}, 0
  S.drag(640, 300, 0, 20)
  expect.eq(#events + began, 0, "Init cleared the scrolled and drag-began callbacks")
  expect.eq(#made, content.childCount, "one announcement per cell node")
  Node.Destroy(root)
end

function T.horizontal_list_lays_out_columns_of_rows()
  local root, list, scroll, content = vertical({ vertical = false, h = 120 })
  list.m_Row = 2
  list.m_ColSpacing = 10
  local r = S.recorder()
  list:Init(r.bind)
  list:ShowList(20)
  expect.eq(r.take(), S.range(1, 6), "three columns of two in the 300 wide window")
  expect.eq(content:Find("3").transform.anchoredPosition, Vector2(110, -60), "item 3: column 1, row 1")
  expect.eq(content.transform.sizeDelta.x, 10 * 10 + 10 * 100, "10 columns; the gaps are CeilToInt(19 / 2)")
  list:ToItem(6)
  expect.eq(content.transform.anchoredPosition.x, -330, "leading edge of column 3 at the left edge")
  expect.eq(S.active(content), S.range(6, 11), "columns 3 to 5 shown")
  list:ToItem(0)
  S.drag(640, 360, -100, 0)
  expect.eq(content.transform.anchoredPosition.x, -100, "dragged left by one cell")
  expect.eq(S.active(content), S.range(2, 7), "column 0 touches the left edge and went back")
  Node.Destroy(root)
end

function T.bad_input_is_reported_and_the_list_stays_usable()
  TestLog.Clear()
  local root, list, scroll, content = vertical({ name = "Bag" })
  local r = S.recorder()
  list:Init(function(cell, i)
    if i == 2 then error("no icon for item 2") end
    r.bind(cell, i)
  end)
  list:ShowList(10)
  expect.eq(r.take(), "1 3 4", "the other cells are still bound")
  expect.truthy(S.logHas("UILoopScrollView on 'Canvas/Bag': callback %(cell '1', 2%) failed: .*no icon for item 2"), TestLog.Text())
  expect.eq(S.active(content), "0 1 2 3", "the failing item keeps its cell")

  list:ShowList(-1)
  expect.truthy(S.logHas("ShowList%(%-1%) refused"), "negative count: " .. TestLog.Text())
  expect.eq(S.active(content), "0 1 2 3", "the list keeps its items")
  list:ShowList(5000000)
  expect.truthy(S.logHas("ShowList%(5000000%) refused: the count must be 0 to 1000000; the list keeps its 10 items"), TestLog.Text())
  -- An integer parameter keeps a number's low 32 bits, as a mobile binding does: 1e12 arrives as -727379968.
  list:ShowList(1e12)
  expect.truthy(S.logHas("ShowList%(%-727379968%) refused"), "a count beyond an integer: " .. TestLog.Text())
  expect.fails(function() list:ShowList(0 / 0) end, "ShowList", "no integer at all")
  list:ToItem(10)
  expect.truthy(S.logHas("ToItem%(10%) is outside 0 to 9"), TestLog.Text())
  expect.eq(content.transform.anchoredPosition.y, 0, "the list stays where it is")
  list:UpdateCell(0)
  expect.truthy(S.logHas("UpdateCell%(0%) is outside 1 to 10"), TestLog.Text())
  S.drag(640, 360, 0, 120)
  expect.eq(content.transform.anchoredPosition.y, 120, "the list still scrolls")

  list.m_Row = 0
  list:ShowList(4)
  expect.truthy(S.logHas("'Canvas/Bag': m_Row is 0; it must be at least 1, so 1 is used"), TestLog.Text())
  expect.eq(S.active(content), "0 1 2 3", "laid out one per line")

  local empty = vertical({ name = "Empty", noTemplate = true })
  local emptyList = empty:Find("Empty"):GetComponent(UILoopScrollView)
  emptyList:Init(function() end)
  expect.truthy(S.logHas("UILoopScrollView on 'Canvas/Empty': no cell template"), TestLog.Text())
  emptyList:ShowList(3)
  expect.truthy(S.logHas("ShowList before Init"), TestLog.Text())
  Node.Destroy(root)
  Node.Destroy(empty)
end

function T.bound_names_match_the_catalogue()
  local ok, new = pcall(function() return UILoopScrollView.New end)
  expect.truthy(not ok or new == nil, "a component is not constructible")
  expect.eq(type(OnDragBegin), "function", "drag callback constructors")
  expect.eq(type(OnDrag), "function")
  expect.eq(type(OnDragEnd), "function")
  local root, list = vertical({})
  expect.eq(tostring(list.m_Direction), "Vertical")
  expect.eq(list.m_IsShowArrow, true, "defaults")
  expect.eq(list.m_Row, 1)
  expect.eq(list.m_endDragItemToTop, false)
  expect.eq(#list.btnList, 0)
  UILoopScrollView.SetActive(root, false)
  expect.eq(root.activeSelf, false, "SetActive on a node")
  UILoopScrollView.SetActive(nil, true)
  Node.Destroy(root)
end

return T
