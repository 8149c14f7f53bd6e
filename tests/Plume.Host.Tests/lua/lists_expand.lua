-- ExpandLoopScrollView and ExpandTipsLoopScrollView from Lua, clicked and dragged through the event system: group
-- layout and bind order, toggles that move the later groups, kept open states, sub-cell clicks, the tips panel.
local S = require("lists.support")
local T = {}

-- A 300x400 vertical list (top edge at screen y 560) with 300x50 cells, spacing 10, and a 300x40 header template.
local function groups(o)
  o = o or {}
  local root = S.canvas()
  local list, scroll, content = S.list(root, { component = ExpandLoopScrollView, w = 300, h = 400, cellW = 300, cellH = 50 })
  local header = S.topLeft("Button", content, 300, 40)
  header:AddComponent(Image)
  header:AddComponent(Button)
  S.topLeft("background", header, 300, 40)
  list.m_RowSpacing = 10
  list.m_IsExpand = o.open ~= false
  list.m_BackgroundMargin = 6
  local events, clicks, buttons = {}, {}, {}
  list:Init(function(h, cell, g, j)
    expect.eq(h.name, tostring(g - 1), "the header of group " .. g)
    if j > 0 then expect.eq(cell.name, (g - 1) .. "-" .. (j - 1), "a sub-cell is named group-index") else expect.truthy(IsNil(cell), "no cell for the header") end
    events[#events + 1] = g .. "." .. j
  end, function(h, cell, g, j) clicks[#clicks + 1] = h.name .. " " .. cell.name .. " " .. g .. " " .. j end,
  function(g, open, h) buttons[#buttons + 1] = g .. " " .. tostring(open) .. " " .. h.name end)
  local function take()
    local s = table.concat(events, " ")
    for i = #events, 1, -1 do events[i] = nil end
    return s
  end
  return root, list, content, take, clicks, buttons
end

local function y(node) return node.transform.anchoredPosition.y end

function T.groups_lay_out_headers_then_sub_cells()
  local root, list, content, take = groups()
  list:ShowList("2|3")
  expect.eq(take(), "1.1 1.2 1.-1 2.1 2.2 2.3 2.-1", "each group's visible sub-cells, then its header with -1")
  local ys = {}
  for _, name in ipairs({ "0", "0-0", "0-1", "1", "1-0", "1-1", "1-2" }) do ys[#ys + 1] = y(content:Find(name)) end
  expect.eq(table.concat(ys, " "), "-10 -60 -120 -180 -230 -290 -350", "group 1's header below group 0's two sub-cells")
  expect.eq(content.transform.sizeDelta.y, 400, "5 sub-cells of 60 and 2 headers of 50")
  expect.eq(content:GetChild(0).name, "1", "headers move to the front as they get their listener")
  Node.Destroy(root)
end

function T.a_header_click_closes_its_group_and_moves_the_later_ones()
  local root, list, content, take, clicks, buttons = groups()
  list:ShowList("2|3|1")
  take()
  expect.eq(y(content:Find("2")), -410, "group 2's header below the window")
  expect.eq(content.transform.sizeDelta.y, 510)
  local before = y(content:Find("0-1"))
  S.click(640, 360)   -- header 1 spans 180..220 below the top edge
  expect.eq(table.concat(buttons, " "), "2 false 1", "the header callback: group, its state after the toggle, header")
  expect.eq(take(), "3.1 2.-1", "group 2's first sub-cell came into the window; then the toggled header")
  expect.eq(y(content:Find("1")), -180, "the toggled header stays")
  expect.eq(y(content:Find("2")), -230, "the next header moved up by the group's length")
  expect.eq(y(content:Find("2-0")), -280)
  expect.eq(y(content:Find("0-1")), before, "group 0 is untouched")
  expect.eq(content:Find("1-0").activeSelf, false, "the closed group's cells went back to the pool")
  expect.eq(content.transform.sizeDelta.y, 330, "the content shrank by 3 x 60")
  expect.eq(content:Find("1/background").transform.sizeDelta, Vector2(300, 40), "a closed header's background has its own size")
  list:OnClickExpand(2)
  expect.eq(take(), "2.1 2.2 2.3 2.-1", "reopened from the script")
  expect.eq(content:Find("1/background").transform.sizeDelta, Vector2(300, 40 + 180 + 6), "open: the group's length and the margin")
  expect.eq(y(content:Find("2")), -410)
  Node.Destroy(root)
end

function T.open_states_survive_the_same_number_of_groups()
  local root, list, content, take = groups()
  list:ShowList("2|3|1")
  list:OnClickExpand(2)
  take()
  list:ShowList("1|4|1")
  expect.eq(take(), "1.1 1.-1 2.-1 3.1 3.-1", "three groups again: group 2 stays closed")
  list:ShowList("1|1")
  expect.eq(take(), "1.1 1.-1 2.1 2.-1", "two groups: all take m_IsExpand")
  Node.Destroy(root)

  root, list, content, take = groups({ open = false })
  list:ShowList("0|2")
  expect.eq(take(), "1.-1 2.-1", "closed groups show only headers")
  expect.eq(content.transform.sizeDelta.y, 100, "the first content length: headers only")
  expect.eq(y(content:Find("1")), -60, "group 1's header right after group 0's")
  list:OnClickExpand(1)
  expect.eq(take(), "1.-1", "opening an empty group binds only its header")
  expect.eq(content:Find("0/background").transform.sizeDelta, Vector2(300, 40), "a vertical group of length 0 keeps its background")
  expect.eq(y(content:Find("1")), -60, "and moves nothing")
  Node.Destroy(root)
end

function T.a_horizontal_empty_group_still_grows_its_header_background()
  local root = S.canvas()
  local list, scroll, content = S.list(root, { component = ExpandLoopScrollView, vertical = false, w = 400, h = 300, cellW = 50, cellH = 50 })
  local header = S.topLeft("Button", content, 40, 300)
  header:AddComponent(Image)
  header:AddComponent(Button)
  S.topLeft("background", header, 40, 300)
  list.m_ColSpacing = 10
  list.m_BackgroundMargin = 6
  list:Init(function() end)
  list:ShowList("0|2")
  expect.eq(content:Find("1").transform.anchoredPosition.x, 40 + 20, "header 1 right after header 0 (closed groups)")
  list:OnClickExpand(1)
  expect.eq(content:Find("0/background").transform.sizeDelta, Vector2(40 + 0 + 6, 300), "open with no sub-cells: only the margin")
  list:OnClickExpand(2)
  expect.eq(content:Find("1/background").transform.sizeDelta, Vector2(40 + 120 + 6, 300), "two sub-cells of 60 and the margin")
  Node.Destroy(root)
end

function T.sub_cell_clicks_and_scrolling()
  local root, list, content, take, clicks = groups()
  list:ShowList("3|3|3|3|3|3")
  take()
  S.click(640, 415)   -- sub-cell 0-1 spans 120..170 below the top edge
  expect.eq(table.concat(clicks, " "), "0 0-1 1 2", "the group click callback: header, cell, group, sub-cell")
  S.drag(640, 300, 0, 300)
  local bound = take()
  expect.truthy(bound:find("3.2") and not bound:find("-1"), "sub-cells entering are bound, headers are not: " .. bound)
  local gone = content:Find("0-0")
  expect.truthy(gone == nil or not gone.activeSelf, "sub-cells that left went back to the pool (and were reused)")
  expect.truthy(content:Find("0").activeSelf, "headers stay")
  Node.Destroy(root)
end

function T.bad_group_counts_are_reported()
  TestLog.Clear()
  local root, list, content, take = groups()
  list:ShowList("2|1")
  take()
  list:ShowList("1|x")
  expect.truthy(S.logHas("ExpandLoopScrollView on 'Canvas/List': ShowList%(\"1|x\"%) refused: group 2 count \"x\""), TestLog.Text())
  list:ShowList("2|-1")
  expect.truthy(S.logHas("group 2 count \"%-1\" is not a whole number of 0 or more"), TestLog.Text())
  expect.eq(S.active(content) ~= "", true, "the list keeps its groups")
  expect.truthy(content:Find("1-0").activeSelf, "and their cells")
  list:OnClickExpand(9)
  expect.truthy(S.logHas("OnClickExpand%(9%) is outside 1 to 2"), TestLog.Text())
  Node.Destroy(root)
end

-- A 300x400 grid of 100x50 cells, two per line, spacing 10, with a 200x80 tips panel and its arrow.
local function tips()
  local root = S.canvas()
  local list, scroll, content = S.list(root, { component = ExpandTipsLoopScrollView, w = 300, h = 400, cellW = 100, cellH = 50 })
  local panel = S.topLeft("Tips", content, 200, 80)
  panel:AddComponent(Image).raycastTarget = false
  local arrow = S.rect("Arrow", panel, 10, 10)
  list.m_Row = 2
  list.m_RowSpacing = 10
  list.m_TipsSpacing = 5
  list.m_ExpandTips = panel
  list.m_Arrow = arrow
  local clicks = {}
  list:Init(function() end, function(cell, i) clicks[#clicks + 1] = i end)
  return root, list, content, panel, arrow, clicks
end

function T.tips_open_under_the_clicked_line_and_close_on_a_second_click()
  local root, list, content, panel, arrow, clicks = tips()
  expect.eq(panel.activeSelf, false, "hidden at Init")
  expect.eq(panel.transform.sizeDelta, Vector2(300, 80), "as wide as the content")
  list:ShowList(12)
  expect.eq(y(content:Find("6")), -180, "line 3 before the panel opens")
  S.click(540, 415)   -- cell 4: line 2, column 0
  expect.eq(panel.activeSelf, true, "the panel opened")
  expect.eq(panel.transform.localPosition.y, -185, "under line 2: spacing 5 plus three lines of 60")
  expect.eq(y(content:Find("4")), -130, "lines up to the clicked one sit one spacing lower")
  expect.eq(y(content:Find("6")), -270, "line 3 moved below the panel")
  expect.eq(content.transform.sizeDelta.y, 360 + 85, "the content (6 lines, CeilToInt(11 / 2) gaps) grew by the panel and its spacing")
  expect.eq(arrow.transform.anchoredPosition.x, 50, "the arrow points at the clicked cell's middle")
  S.click(650, 405)   -- cell 5, same line
  expect.eq(panel.activeSelf, true, "another cell keeps it open")
  expect.eq(arrow.transform.anchoredPosition.x, 160, "and moves the arrow")
  S.click(650, 405)
  expect.eq(panel.activeSelf, false, "the same cell again closes it")
  expect.eq(y(content:Find("6")), -190, "line 3 back up")
  expect.eq(table.concat(clicks, " "), "5 6 6", "the click callback after each toggle")
  S.click(650, 405)
  expect.eq(panel.activeSelf, true)
  list:ShowList(12)
  expect.eq(panel.activeSelf, false, "ShowList closes the tips")
  Node.Destroy(root)
end

return T
