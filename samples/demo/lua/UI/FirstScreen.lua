-- The first screen, built from the template in the "screens" bundle: the game's icon and title (Game/Branding), the
-- player's gold and bag (kept up to date through the hub), a button that loads a sprite from the "icons" bundle on
-- later frames, the instance-mode spinner, a counter driven by UpdateBeat, the last lifecycle call heard, the chat
-- panel, the music with click sounds (UI/SoundScreen), and the menu of the other screens (one entry per screen
-- module required here).
require "Game/Branding"
require "Game/Player"
require "UI/ChatPanel"
require "UI/Notices"
require "UI/ScreenMenu"
require "UI/UIManager"
require "UI/InventoryScreen"
require "UI/ServicesScreen"
require "UI/ShapesScreen"
require "UI/SoundScreen"
require "UI/TextScreen"
require "UI/ListsScreen"
require "UI/EffectsScreen"
require "UI/CharacterScreen"
require "UI/SceneScreen"

FirstScreen = {}

local TEMPLATE = "ui/screens/FirstScreen.node.json"
local SPRITE = "ui/icons/star.png"

local root, counter, lifecycle, beats, hud

local function text(path) return root:Find(path):GetComponent(Text) end

local function count()
  beats = beats + 1
  counter.text = string.format("UpdateBeat 计数 count: %d", beats)
end

local function loadSprite()
  local state = text("Showcase/SpriteState")
  state.text = "加载中 loading…"
  CAssetManager.GetAssetSpriteAsync(SPRITE, "", function(sprite)
    if sprite == nil then
      state.text = "没有图片 no sprite at " .. SPRITE
      return
    end
    local icon = root:Find("Showcase/Icon")
    icon:GetComponent(Image).sprite = sprite
    icon:SetActive(true)
    state.text = "已加载 loaded " .. SPRITE
    print("FirstScreen: sprite loaded " .. SPRITE)
  end)
end

local function showHud()
  local held = 0
  for _, item in ipairs(Player.Bag()) do held = held + Player.Count(item.id) end
  hud.text = string.format("金币 Gold %d · 背包 Bag %d", Player.Gold(), held)
end

-- The game's icon at the top-left corner, beside the title.
local function showIcon()
  local icon = Node.NewRect("BrandIcon", root)
  local t = icon.transform
  t.anchorMin, t.anchorMax, t.pivot = Vector2(0, 1), Vector2(0, 1), Vector2(0, 1)
  t.sizeDelta, t.anchoredPosition = Vector2(64, 64), Vector2(40, -18)
  local image = icon:AddComponent(Image)
  image.sprite = CAssetManager.GetAssetSprite(Branding.icon, "")
  image.raycastTarget = false
end

function FirstScreen.Show()
  local template = CAssetManager.GetAsset(TEMPLATE)
  if template == nil then error("FirstScreen: no template " .. TEMPLATE) end
  root = template:Instantiate()
  root.name = "FirstScreen"
  text("Title").text = Branding.title
  showIcon()
  Player.Load()
  Notices.Start()
  hud = text("Hud")
  showHud()
  NotifySystem.Listening(Msg.GoldChanged, showHud)
  NotifySystem.Listening(Msg.BagChanged, showHud)
  counter = text("Showcase/Counter")
  lifecycle = text("Showcase/Lifecycle")
  lifecycle.text = "等待生命周期 waiting for lifecycle calls"
  beats = 0
  UpdateBeat:Add(count)
  root:Find("Showcase/LoadSprite"):GetComponent(Button).onClick:AddListener(loadSprite)
  ChatPanel.Open(root:Find("Chat"), MonoSingleton_CGameMain.instance.deepLink)
  ScreenMenu.Build(root)
  UIManager.ListenForBackKey()
  SoundScreen.StartMusic(root)
  print("FirstScreen: shown")
end

function FirstScreen.ShowLifecycle(what)
  if lifecycle then lifecycle.text = "最近 last: " .. what end
end

function FirstScreen.Close()
  UpdateBeat:Remove(count)
  UIManager.StopListening()
  NotifySystem.RemoveListening(Msg.GoldChanged, showHud)
  NotifySystem.RemoveListening(Msg.BagChanged, showHud)
  ChatPanel.Close()
end
