-- CInfinityLoopComponent from Lua: six 50-unit children in a 200-unit scroll view (its pivot at its top-left corner)
-- standing for a long run of items; which child moves and what onDragMove and onAutoMoveTo report.
local S = require("lists.support")
local T = {}

-- A scroll view whose top-left corner is at screen (540, 460), a viewport, and a content whose grid lays out the children.
local function loop(vertical, children)
  local root = S.canvas()
  local view = S.rect("Loop", root, 200, 200, -100, 100)
  view.transform.pivot = Vector2(0, 1)
  view:AddComponent(Image)
  local scroll = view:AddComponent(ScrollView)
  scroll.horizontal = not vertical
  scroll.vertical = vertical
  scroll.movementType = MovementType.Clamped
  scroll.inertia = false
  local viewport = S.topLeft("Viewport", view, 200, 200)
  viewport:AddComponent(RectClipper)
  scroll.viewport = viewport.transform
  local content = S.topLeft("Content", viewport, 200, 200)
  if vertical then content.transform.anchorMax = Vector2(1, 1) else content.transform.anchorMin = Vector2(0, 0) end
  local grid = content:AddComponent(GridLayoutGroup)
  grid.cellSize = vertical and Vector2(200, 50) or Vector2(50, 200)
  grid.constraint = vertical and GridLayoutGroup.Constraint.FixedColumnCount or GridLayoutGroup.Constraint.FixedRowCount
  grid.constraintCount = 1
  for i = 0, (children or 6) - 1 do
    local child = S.topLeft("Item" .. i, content, 50, 50)
    child:AddComponent(Image)
  end
  local component = content:AddComponent(CInfinityLoopComponent)
  scroll.content = content.transform
  local moves = {}
  component.onDragMove:AddListener(function(slot, index) moves[#moves + 1] = slot .. ":" .. index end)
  coroutine.step()   -- start-up runs on the component's first frame
  return root, component, content, moves
end

local function y(node) return node.transform.anchoredPosition.y end

function T.scrolling_forward_and_back_moves_one_child_across()
  local root, component, content, moves = loop(true)
  component:SetAmount(20)
  expect.eq(content.transform.sizeDelta.y, 1000, "20 items of 50")
  expect.eq(y(content:Find("Item5")), -250, "the grid's places")
  S.drag(640, 400, 0, 60)
  expect.eq(table.concat(moves, " "), "0:6", "child 0 left the top and took item 6")
  expect.eq(y(content:Find("Item0")), -300, "below the last child")
  S.drag(640, 400, 0, -30)
  expect.eq(table.concat(moves, " "), "0:6 0:0", "scrolling back brings it to the front with item 6 - 6")
  expect.eq(y(content:Find("Item0")), 0)
  Node.Destroy(root)
end

function T.a_jump_past_the_end_shows_the_last_items_and_a_smaller_count_starts_over()
  local root, component, content, moves = loop(true)
  component:SetAmount(20)
  local reported
  component.onAutoMoveTo:AddListener(function(list) reported = table.concat(list, " ") end)
  component:AutoMoveTo(99)
  expect.eq(reported, "18 19 14 15 16 17", "each slot's item: the last six items")
  expect.eq(y(content), 750, "the view starts at item 15, the last start that fills it")
  expect.eq(y(content:Find("Item3")), -750, "slot 3 shows item 15 at the top of the view")
  expect.eq(y(content:Find("Item0")), -900)
  component:AutoMoveTo(2)
  expect.eq(reported, "6 7 2 3 4 5", "a jump inside the run")
  component:SetAmount(4)
  expect.eq(y(content), 0, "fewer items: back to the start")
  expect.eq(y(content:Find("Item0")), 0, "children back in their places")
  expect.eq(content:Find("Item4").activeSelf, false, "children past the count are hidden")
  expect.eq(content:Find("Item3").activeSelf, true)
  expect.eq(content.transform.sizeDelta.y, 200, "fewer items than children: the view's own length")
  Node.Destroy(root)
end

function T.horizontal_loop_moves_the_leftmost_child_to_the_right()
  local root, component, content, moves = loop(false, 5)
  component:SetAmount(20)
  expect.eq(content.transform.sizeDelta.x, 1000)
  S.drag(600, 360, -60, 0)
  expect.eq(table.concat(moves, " "), "0:5", "child 0 passed the left edge and took item 5")
  expect.eq(content:Find("Item0").transform.anchoredPosition.x, 250, "after the rightmost child")
  Node.Destroy(root)
end

function T.events_are_constructible_and_bad_input_is_reported()
  local got = {}
  local drag = CInfinityLoopComponent.DragMoveEvent.New()
  drag:AddListener(function(a, b) got[#got + 1] = a + b end)
  drag:Invoke(2, 3)
  expect.eq(got[1], 5, "a two-argument event")
  local jump = CInfinityLoopComponent.AutoMoveToEvent.New()
  jump:AddListener(function(list) got[#got + 1] = #list end)
  jump:Invoke({ 1, 2, 3 })
  expect.eq(got[2], 3, "a list event")

  TestLog.Clear()
  local root, component, content, moves = loop(true)
  component:SetAmount(-1)
  expect.truthy(S.logHas("CInfinityLoopComponent on 'Canvas/Loop/Viewport/Content': SetAmount%(%-1%) refused"), TestLog.Text())
  component:SetAmount(20)
  S.topLeft("Extra", content, 10, 10)
  component:SetAmount(10)
  expect.truthy(S.logHas("mChildsAnchoredPosition no contain Extra"), TestLog.Text())
  S.drag(640, 400, 0, 60)
  expect.eq(table.concat(moves, " "), "0:6", "the loop still works")
  Node.Destroy(root)
end

return T
