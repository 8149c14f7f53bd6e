-- ScrollRectExtend from Lua: a 520 wide carousel of 200 wide cells (step 200 - 30 = 170) dragged through the event
-- system; where the content snaps, the button moves and the centring jump, the drag callbacks and the kept prefix.
local S = require("lists.support")
local T = {}

local function carousel(o)
  o = o or {}
  local root = S.canvas()
  local list, scroll, content, template = S.list(root, {
    scroll = ScrollRectExtend, vertical = false, w = 520, h = 320, cellW = 200, cellH = 300,
    movement = MovementType.Unrestricted, pivotTopLeft = true, noTemplate = o.noTemplate,
  })
  if template then template:SetActive(false) end
  return root, list, content, template
end

local function x(content) return content.transform.anchoredPosition.x end

local function waitMove(frames) coroutine.step(frames or 30) end

function T.defaults_and_layout_of_five_items()
  local root, list, content, template = carousel()
  expect.eq(list.m_bAutoMove, true, "snaps by default")
  expect.truthy(S.near(list.m_moveTime, 0.1, 1e-6), "0.1 s per step")
  expect.eq(list.m_paddingLeft, 106)
  expect.eq(list.m_Spacing, -30)
  expect.eq(list.mItemDisplayCount, 3)
  expect.eq(list.onAutoMoveEnd.listenerCount, 0, "the end event is created empty")
  expect.eq(ScrollRectExtend.AutoMoveEndEvent.New().listenerCount, 0, "and constructible")
  list.m_Spacing = 5
  local r = S.recorder()
  list:Init(template, r.bind)
  expect.eq(list.m_Spacing, -30, "Init resets the spacing")
  expect.eq(list.effectLength, 170, "step: template width plus spacing")
  local records = list:ShowList({ 0, 0, 0, 0, 0 })
  expect.eq(#records, 5, "one record per element")
  expect.eq(records[2].pos, Vector3(276, 0, 0), "item 1 one step after the left padding")
  expect.eq(content.transform.sizeDelta, Vector2(1092, 320), "106 + 5 x 170 + 30 + 106 wide, 320 high")
  expect.eq(r.take(), "1 2 3", "items 0 to 2 start inside the 520 wide list")
  expect.truthy(IsNil(records[4].obj), "item 3 starts at 616: no cell")
  list:ShowList({ 0 })
  expect.eq(content.transform.sizeDelta.x, 520, "never narrower than the list (412 for one item)")
  Node.Destroy(root)
end

function T.drag_end_snaps_by_whole_steps_halves_to_even()
  local root, list, content, template = carousel()
  list:Init(template, function() end)
  list:ShowList({ 0, 0, 0, 0, 0, 0, 0 })
  local cases = {
    { 255, 0, "1.5 steps round to 2" },
    { 85, -340, "half a step rounds to the even 0: back" },
    { 425, 0, "2.5 steps round to 2" },
    { -100, -510, "0.59 of a step to the left rounds to 1" },
  }
  for _, c in ipairs(cases) do
    list:SetRectPosByChooseIndex(4)
    expect.eq(x(content), -340, "centred on item 4")
    S.drag(640, 360, c[1], 0)
    waitMove()
    expect.eq(x(content), c[2], c[3])
  end
  Node.Destroy(root)
end

function T.a_drag_during_a_snap_measures_from_the_earlier_begin()
  local root, list, content, template = carousel()
  list:Init(template, function() end)
  list:ShowList({ 0, 0, 0, 0, 0, 0, 0 })
  list.m_moveTime = 3
  list:SetRectPosByChooseIndex(4)
  S.drag(640, 360, 100, 0)
  local stopped = x(content)
  expect.truthy(stopped >= -240 and stopped < -170, "the slow snap toward -170 is under way (" .. stopped .. ")")
  list.m_moveTime = 0.1
  S.drag(640, 360, 200, 0)
  waitMove()
  expect.eq(x(content), 0, "measured from -340, not from where the snap was stopped: two steps")
  list.m_bAutoMove = false
  S.drag(640, 360, -60, 0)
  waitMove()
  expect.eq(x(content), 0, "without auto move the content still goes to the last target")
  Node.Destroy(root)
end

function T.buttons_and_the_centring_jump()
  local root, list, content, template = carousel()
  list:Init(template, function() end)
  list:ShowList({ 0, 0, 0, 0, 0, 0, 0 })
  for _, c in ipairs({ { 1, 0 }, { 2, 0 }, { 3, -170 }, { 4, -340 } }) do
    list:SetRectPosByChooseIndex(c[1])
    expect.eq(x(content), c[2], "SetRectPosByChooseIndex(" .. c[1] .. ")")
  end
  list:MoveToTargetByBtnClick(true, 1)
  waitMove()
  expect.eq(x(content), -170, "left brings the earlier item in")
  list:MoveToTargetByBtnClick(false, 2)
  waitMove()
  expect.eq(x(content), -510, "right by two steps")
  Node.Destroy(root)
end

function T.drag_callbacks_and_recycling()
  local root, list, content, template = carousel()
  local r = S.recorder()
  list:Init(template, r.bind)
  list:ShowList({ 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })
  r.take()
  local seen = {}
  list:SetDragBeginCallBack(OnDragBegin(function() seen[#seen + 1] = "begin" end))
  list:SetDragCallBack(function() if seen[#seen] ~= "drag" then seen[#seen + 1] = "drag" end end)
  list:SetDragEndCallBack(OnDragEnd(function() seen[#seen + 1] = "end" end))
  S.drag(640, 360, -340, 0)
  waitMove()
  expect.eq(table.concat(seen, " "), "begin drag end", "the three drag callbacks in order")
  expect.eq(x(content), -340, "two steps to the left")
  expect.eq(r.take(), "4 5", "items 3 and 4 entered")
  expect.eq(S.active(content), "1 2 3 4", "item 0 left: it starts at 106 - 340 = -234, wholly left of the list")
  expect.eq(content:Find("4").transform.localPosition.y, 0, "an entering cell stands at local y 0")
  list:UpdateCell(4)
  expect.eq(r.take(), "4", "UpdateCell re-binds one visible item")
  list:UpdateList()
  expect.eq(r.take(), "2 3 4 5")
  list:DisposeAll()
  list:UpdateList()
  expect.eq(r.take(), "", "DisposeAll dropped the bind callback")
  Node.Destroy(root)
end

function T.a_longer_list_keeps_the_first_cells_and_the_same_length_keeps_the_place()
  local root, list, content, template = carousel()
  local r = S.recorder()
  list:Init(template, r.bind)
  list:ShowList({ 0, 0, 0, 0, 0 })
  r.take()
  local first = content:Find("0")
  list:SetRectPosByChooseIndex(3)
  S.settle()
  r.take()
  list:ShowList({ 0, 0, 0, 0, 0, 0, 0 })
  expect.eq(x(content), 0, "a new length starts at the left")
  expect.eq(r.take(), "1 2 3", "the kept cells are bound again")
  expect.eq(content:Find("0"), first, "item 0 keeps its cell")
  list:SetRectPosByChooseIndex(3)
  S.settle()
  r.take()
  list:ShowList({ 0, 0, 0, 0, 0, 0, 0 })
  expect.eq(x(content), -170, "the same length keeps the place")
  expect.eq(r.take(), "1 2 3 4")
  Node.Destroy(root)
end

function T.bad_input_is_reported()
  TestLog.Clear()
  local root, list, content = carousel({ noTemplate = true })
  S.drag(640, 360, -100, 0)
  expect.eq(x(content), -100, "before Init the list scrolls and does not snap")
  list:ShowList({ 0 })
  expect.truthy(S.logHas("ScrollRectExtend on 'Canvas/List': ShowList before Init"), TestLog.Text())
  list:Init(nil, function() end)
  expect.truthy(S.logHas("no cell template"), TestLog.Text())
  Node.Destroy(root)

  root, list, content = carousel()
  list:Init(content:Find("Cell"), function(cell, i) if i == 1 then error("bad cell") end end)
  list:ShowList({ 0, 0, 0 })
  expect.truthy(S.logHas("bind callback %(cell '0', 1%) failed: .*bad cell"), TestLog.Text())
  expect.eq(S.active(content), "0 1 2", "every cell is still shown")
  list:UpdateCell(7)
  expect.truthy(S.logHas("UpdateCell%(7%) is outside 1 to 3"), TestLog.Text())
  Node.Destroy(root)
end

return T
