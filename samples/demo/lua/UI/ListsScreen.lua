-- The "lists" screen: the five list views built and filled from Lua. A 10,000-item inventory grid (an icon and a
-- count per cell) in UILoopScrollView, a grouped list that opens and closes (ExpandLoopScrollView), a pager with its
-- page icons (FlipPageLoopScrollView), a snapping carousel (ScrollRectExtend) and an endless loop
-- (CInfinityLoopComponent). The status line says what the last callback reported.
require "UI/DemoUi"
require "UI/UIManager"

ListsScreen = { ITEMS = 10000 }

local STAR, DOT_ON, DOT_OFF = "ui/icons/star.png", "ui/icons/dot-on.png", "ui/icons/dot-off.png"
local PANEL, CELL, INK, GOLD = Color(0.17, 0.18, 0.22, 1), Color(0.25, 0.3, 0.42, 1), Color(0.92, 0.92, 0.95, 1), Color(1, 0.85, 0.4, 1)
local canvas, status

local function show(text)
  status.text = text
  print("ListsScreen: " .. text)
end

local at, fill = DemoUi.at, DemoUi.fill


local function label(parent, text, size, colour, alignment)
  local t = DemoUi.label(parent, text, size, colour, alignment)
  t.raycastTarget = false
  return t
end

-- A clipped panel holding a scroll view on one axis and its content; returns the panel, its content and the view.
local function scrollPanel(name, x, y, w, h, vertical, viewClass)
  local panel = at(name, canvas, x, y, w, h)
  fill(panel, PANEL)
  panel:AddComponent(RectClipper)
  local content = at("Content", panel, 0, 0, w, h)
  local view = panel:AddComponent(viewClass or ScrollView)
  view.horizontal, view.vertical = not vertical, vertical
  view.content = content.transform
  return panel, content, view
end

local function heading(text, x, y) label(at("Heading", canvas, x, y or 76, 300, 28), text, 17, GOLD, TextAnchor.MiddleLeft) end

local function textOf(node) return node:Find("Label"):GetComponent(Text) end

-- 10,000 items, four to a line; a cell is bound only while it is in the window.
local function inventory()
  heading("背包 Inventory · 10,000", 24)
  local panel, content = scrollPanel("Inventory", 24, 108, 382, 520, true)
  local cell = at("Cell", content, 0, 0, 88, 88)
  fill(cell, CELL)
  cell:AddComponent(Button)
  local icon = at("Icon", cell, 14, 6, 60, 60)
  local image = fill(icon, Color.white)
  image.sprite = CAssetManager.GetAssetSprite(STAR, "")
  image.raycastTarget = false
  local count = at("Count", cell, 4, 62, 80, 24)
  label(count, "", 16, INK, TextAnchor.MiddleRight)
  label(at("Number", cell, 2, 2, 60, 18), "", 12, Color(0.75, 0.78, 0.85, 1), TextAnchor.MiddleLeft)
  local list = panel:AddComponent(UILoopScrollView)
  list.m_Direction = Scroll_Direction.Vertical
  list.m_Row = 4
  list.m_RowSpacing = 10
  list.m_endDragItemToTop = true
  list:Init(function(node, i)
    node:Find("Number"):Find("Label"):GetComponent(Text).text = tostring(i)
    node:Find("Count"):Find("Label"):GetComponent(Text).text = "×" .. ((i * 37) % 99 + 1)
  end, function(node, i) show("背包 inventory: item " .. i .. " clicked") end)
  list:ShowList(ListsScreen.ITEMS)
  ListsScreen.inventory = list
end

-- Six groups of different sizes; a header click opens or closes its group.
local function groups()
  heading("分组 Groups", 424)
  local panel, content = scrollPanel("Groups", 424, 108, 240, 520, true)
  local cell = at("Cell", content, 0, 0, 112, 40)
  fill(cell, Color(0.3, 0.5, 0.4, 1))
  cell:AddComponent(Button)
  label(cell, "", 15, INK)
  local header = at("Button", content, 0, 0, 240, 36)
  fill(header, Color(0.3, 0.32, 0.38, 1))
  header:AddComponent(Button)
  fill(at("background", header, 0, 0, 240, 36), Color(1, 1, 1, 0.05)).raycastTarget = false
  label(header, "", 16, GOLD, TextAnchor.MiddleLeft)
  local counts = { 3, 6, 2, 8, 4, 5 }
  local list = panel:AddComponent(ExpandLoopScrollView)
  list.m_Direction = Scroll_Direction.Vertical
  list.m_Row = 2
  list.m_RowSpacing = 6
  list.m_IsExpand = true
  list:Init(function(head, node, g, j)
    if j < 0 then textOf(head).text = "第 " .. g .. " 组 Group " .. g .. " (" .. counts[g] .. ")"
    else textOf(node).text = g .. "-" .. j end
  end, function(head, node, g, j) show("分组 groups: item " .. g .. "-" .. j .. " clicked") end,
  function(g, open) show("分组 groups: group " .. g .. (open and " opened" or " closed")) end)
  list:ShowList(table.concat(counts, "|"))
  ListsScreen.groups = list
end

-- Five pages, one visible; the icons under them mark the page.
local function pager()
  heading("翻页 Pager", 684)
  local panel, content = scrollPanel("Pager", 684, 108, 240, 280, false)
  local cell = at("Cell", content, 0, 0, 240, 280)
  fill(cell, Color(0.35, 0.55, 0.95, 1))
  label(cell, "", 22, INK)
  at("m_ObjNavigation", panel, 120, 262, 0, 0)
  local list = panel:AddComponent(FlipPageLoopScrollView)
  list.m_IsOpenNavIcon = true
  list.m_IconSize = 14
  list.m_IconSpacing = 22
  list.m_SelectIcon = CAssetManager.GetAssetSprite(DOT_ON, "")
  list.m_NormalIcon = CAssetManager.GetAssetSprite(DOT_OFF, "")
  list:SetPageCallBack(function(page) show("翻页 pager: page " .. page) end)
  local colours = { Color(0.35, 0.55, 0.95, 1), Color(0.6, 0.35, 0.5, 1), Color(0.35, 0.55, 0.35, 1) }
  list:Init(function(node, i)
    textOf(node).text = "第 " .. i .. " 页\nPage " .. i
    node:GetComponent(Image).color = colours[(i - 1) % #colours + 1]
  end)
  list:ShowList(5)
  ListsScreen.pager = list
end

-- A carousel of 12 cards that snaps by whole steps; the two buttons move one card either way.
local function carousel()
  heading("轮播 Carousel", 944)
  local panel, content, view = scrollPanel("Carousel", 944, 108, 312, 240, false, ScrollRectExtend)
  local card = at("Card", content, 0, 0, 140, 220)
  fill(card, Color(0.55, 0.4, 0.3, 1))
  label(card, "", 20, INK)
  card:SetActive(false)
  view:Init(card, function(node, i)
    textOf(node).text = "卡 " .. i .. "\nCard " .. i
    node:GetComponent(Image).color = i % 2 == 0 and Color(0.55, 0.4, 0.3, 1) or Color(0.45, 0.35, 0.55, 1)
  end)
  view:SetDragEndCallBack(OnDragEnd(function() show("轮播 carousel: snapping by " .. view.effectLength .. " per card") end))
  view:ShowList({ 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })
  for k, side in ipairs({ { "◀", true }, { "▶", false } }) do
    local button = at(side[2] and "Left" or "Right", canvas, 944 + (k - 1) * 162, 356, 150, 40)
    fill(button, Color(0.3, 0.32, 0.38, 1))
    label(button, side[1], 20, INK)
    button:AddComponent(Button).onClick:AddListener(function() view:MoveToTargetByBtnClick(side[2], 1) end)
  end
  ListsScreen.carousel = view
end

-- Eight rows standing for 1,000 entries: a row that leaves one end is moved to the other and takes the next entry.
local function endless()
  heading("无尽 Endless · 1,000", 684, 394)
  local panel = at("Endless", canvas, 684, 424, 240, 204)
  fill(panel, PANEL)
  local view = panel:AddComponent(ScrollView)
  view.horizontal = false
  local viewport = at("Viewport", panel, 0, 0, 240, 204)
  viewport:AddComponent(RectClipper)
  view.viewport = viewport.transform
  local content = at("Content", viewport, 0, 0, 240, 204)
  content.transform.anchorMax = Vector2(1, 1)
  local grid = content:AddComponent(GridLayoutGroup)
  grid.cellSize = Vector2(240, 40)
  grid.spacing = Vector2(0, 4)
  grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount
  grid.constraintCount = 1
  for i = 0, 7 do
    local row = at("Row" .. i, content, 0, 0, 240, 40)
    fill(row, CELL)
    label(row, "第 " .. (i + 1) .. " 条 Entry " .. (i + 1), 16, INK, TextAnchor.MiddleLeft)
  end
  view.content = content.transform
  local loop = content:AddComponent(CInfinityLoopComponent)
  loop.onDragMove:AddListener(function(slot, index)
    textOf(content:GetChild(slot)).text = "第 " .. (index + 1) .. " 条 Entry " .. (index + 1)
  end)
  loop.onAutoMoveTo:AddListener(function(slots)
    for slot, index in ipairs(slots) do textOf(content:GetChild(slot - 1)).text = "第 " .. (index + 1) .. " 条 Entry " .. (index + 1) end
  end)
  loop:SetAmount(1000)
  ListsScreen.endless = loop
end

local function build()
  canvas = DemoUi.screen("ListsScreen", "列表 Lists · recycling, groups, pages, carousel, endless")
  status = label(at("State", canvas, 24, 650, 900, 50), "拖动列表 drag a list", 20, Color(0.85, 0.88, 0.92, 1), TextAnchor.MiddleLeft)
  inventory()
  groups()
  pager()
  carousel()
  endless()
  local close = at("Back", canvas, 1080, 656, 176, 44)
  fill(close, Color(0.4, 0.42, 0.48, 1))
  label(close, "返回 Back", 20, INK)
  close:AddComponent(Button).onClick:AddListener(UIManager.Closer("ListsScreen"))
  return canvas
end

UIManager.Register("ListsScreen", { label = "列表 Lists", build = build, onOpen = function() show("拖动列表 drag a list") end })
