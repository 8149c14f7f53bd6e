-- The bag: every item of the game in a grid (UILoopScrollView), the held ones bright with their count, the others
-- dim. A click picks an item for the panel on the right, where it can be used, sold or bought with gold. The
-- screen changes nothing itself on screen after a purchase: Player announces the change through the hub and the
-- screen's listeners redraw what it concerns.
require "Game/Player"
require "UI/DemoUi"
require "UI/UIManager"

InventoryScreen = {}

local STAR = "ui/icons/star.png"
local PANEL, CELL, PICKED = Color(0.17, 0.18, 0.22, 1), Color(0.25, 0.3, 0.42, 1), Color(0.95, 0.75, 0.3, 1)
local INK, DIM, GOLD = Color(0.92, 0.92, 0.95, 1), Color(0.55, 0.57, 0.62, 1), Color(1, 0.85, 0.4, 1)

local at, fill = DemoUi.at, DemoUi.fill
local list, picked, detail, goldText

local function label(parent, text, size, colour, alignment)
  local t = DemoUi.label(parent, text, size, colour, alignment)
  t.raycastTarget = false
  return t
end

local function textOf(node, path) return node:Find(path):Find("Label"):GetComponent(Text) end

local function fillCell(cell, i)
  local item = Items.list[i]
  local held = Player.Count(item.id)
  local tint = Items.Colour(item)
  if held == 0 then tint = Color(tint.r * 0.4, tint.g * 0.4, tint.b * 0.4, 1) end
  cell:Find("Icon"):GetComponent(Image).color = tint
  cell:GetComponent(Image).color = item == picked and PICKED or CELL
  textOf(cell, "Count").text = "×" .. held
  textOf(cell, "Count").color = held > 0 and INK or DIM
  textOf(cell, "Name").text = item.name:match("^(%S+)")
end

local function showDetail()
  local item = picked
  local held = Player.Count(item.id)
  detail.icon.color = Items.Colour(item)
  detail.name.text = item.name
  detail.about.text = (item.use and ("使用 use: " .. item.use) or "不能使用 cannot be used")
    .. string.format("\n持有 held: %d\n价格 price: %d 金币 gold · 售价 sells for %d", held, item.price, math.floor(item.price / 2))
  detail.use:SetActive(item.use ~= nil and held > 0)
  detail.sell:SetActive(held > 0)
end

local function pick(i)
  local before = picked
  picked = Items.list[i]
  if before then list:UpdateCell(before.order) end
  list:UpdateCell(i)
  showDetail()
  print("InventoryScreen: picked " .. picked.id)
end

local function use()
  Player.AddItem(picked.id, -1, "使用 used")
  NotifySystem.Send(Msg.Notice, picked.use)
end

local function sell()
  Player.AddItem(picked.id, -1)
  Player.AddGold(math.floor(picked.price / 2), "出售 sold " .. picked.name)
end

local function buy()
  if Player.Spend(picked.price) then
    Player.AddItem(picked.id, 1, "购买 bought")
  else
    NotifySystem.Send(Msg.Notice, "金币不够 not enough gold: watch an ad on the services screen")
  end
end

-- Hub listeners: whatever changed the bag or the gold, the screen shows it.
local function onBag(id)
  list:UpdateCell(Items.Get(id).order)
  if picked and picked.id == id then showDetail() end
end

local function onGold(gold) goldText.text = "金币 Gold: " .. gold end

local function button(name, parent, x, y, w, text, colour, onClick)
  local node = DemoUi.button(name, parent, x, y, w, 52, text, 20, onClick)
  node:GetComponent(Image).color = colour
  return node
end

local function grid(canvas)
  local panel = at("Bag", canvas, 40, 90, 610, 540)
  fill(panel, PANEL)
  panel:AddComponent(RectClipper)
  local content = at("Content", panel, 0, 0, 610, 540)
  local view = panel:AddComponent(ScrollView)
  view.horizontal, view.vertical = false, true
  view.content = content.transform
  local cell = at("Cell", content, 0, 0, 140, 150)
  fill(cell, CELL)
  cell:AddComponent(Button)
  local icon = fill(at("Icon", cell, 30, 10, 80, 80), Color.white)
  icon.sprite = CAssetManager.GetAssetSprite(STAR, "")
  icon.raycastTarget = false
  label(at("Count", cell, 6, 88, 128, 26), "", 20, INK, TextAnchor.MiddleRight)
  label(at("Name", cell, 6, 114, 128, 30), "", 17, INK)
  list = panel:AddComponent(UILoopScrollView)
  list.m_Direction = Scroll_Direction.Vertical
  list.m_Row = 4
  list.m_RowSpacing = 10
  list.m_ColSpacing = 10
  list:Init(fillCell, function(_, i) pick(i) end)
  list:ShowList(#Items.list)
end

local function panel(canvas)
  local node = at("Detail", canvas, 680, 90, 560, 540)
  fill(node, PANEL)
  detail = {}
  detail.icon = fill(at("Icon", node, 30, 30, 140, 140), Color.white)
  detail.icon.sprite = CAssetManager.GetAssetSprite(STAR, "")
  detail.name = label(at("Name", node, 190, 30, 350, 50), "", 26, GOLD, TextAnchor.MiddleLeft)
  detail.about = label(at("About", node, 190, 90, 350, 110), "", 18, INK, TextAnchor.UpperLeft)
  detail.about.horizontalOverflow = HorizontalWrapMode.Wrap
  detail.use = button("Use", node, 30, 240, 160, "使用 Use", Color(0.3, 0.65, 0.4, 1), use)
  detail.sell = button("Sell", node, 200, 240, 160, "出售 Sell", Color(0.85, 0.6, 0.2, 1), sell)
  button("Buy", node, 370, 240, 160, "购买 Buy", Color(0.29, 0.56, 0.85, 1), buy)
  label(at("Hint", node, 30, 320, 500, 80), "看广告赚金币：服务 → 激励视频\nEarn gold: Services → Rewarded video", 18, DIM)
end

local function build()
  local canvas = DemoUi.screen("InventoryScreen", "背包 Bag · items, gold, shop")
  grid(canvas)
  panel(canvas)
  goldText = label(at("Gold", canvas, 40, 650, 600, 50), "", 24, GOLD, TextAnchor.MiddleLeft)
  button("Back", canvas, 1060, 650, 180, "返回 Back", Color(0.4, 0.42, 0.48, 1), UIManager.Closer("InventoryScreen"))
  NotifySystem.Listening(Msg.BagChanged, onBag)
  NotifySystem.Listening(Msg.GoldChanged, onGold)
  return canvas
end

UIManager.Register("InventoryScreen", {
  label = "背包 Bag",
  build = build,
  onOpen = function()
    onGold(Player.Gold())
    pick(picked and picked.order or 1)
  end,
})
