-- The "controls and text" screen: a gradient title with an outline, tabs with their pages (a chat drawn with
-- RichText: coloured names, an inline icon from the "icons" bundle and a link; radio buttons for settings; a story
-- text that types itself out) and a text bent round a circle. What was clicked shows on the status line.
require "UI/DemoUi"
require "UI/UIManager"
TextScreen = {}

local canvas, status, story

local INK, PANEL, DIM, GOLD = Color(0.92, 0.92, 0.95, 1), Color(0.17, 0.19, 0.25, 1), Color(0.3, 0.32, 0.38, 1), Color(1, 0.85, 0.4, 1)

local CHAT = {
  "<color=#ffd24a>[世界 World]</color> <color=#7fd4ff>小明</color>: 今天一起打副本吗？<#star> Join at <a=dungeon><uline=color=#8ab4ff><color=#8ab4ff>the dungeon 副本</color></uline></a>!",
  "<color=#ffd24a>[世界 World]</color> <color=#ff9e7a>Alice</color>: 好的 <#star^36> see you at <a=gate><color=#8ab4ff>the north gate 北门</color></a>.",
  "<color=#9aa0b0>[系统 System]</color> <b>欢迎</b> to the <i>Plume</i> demo — 点击链接 click a link.",
}

local STORY = "夜深了，城里的灯一盏一盏熄灭。The night was deep, and one by one the lamps of the city went out. 只有钟楼上还亮着一点光。"

local at, fill = DemoUi.at, DemoUi.fill


local function label(node, text, size, colour, alignment, kind)
  local t = node:AddComponent(kind or Text)
  t.text, t.fontSize, t.color = text, size, colour or INK
  t.alignment = alignment or TextAnchor.MiddleLeft
  return t
end

local function heard(what)
  status.text = what
  print("TextScreen: " .. what)
end

local function title()
  local t = label(at("Title", canvas, 40, 20, 900, 80), "控件与文字 Controls & Text", 54, Color.white)
  local gradient = t.node:AddComponent(TextGradient)
  gradient.ColorArray = { Color(1, 0.92, 0.35, 1), Color(1, 0.5, 0.2, 1), Color(0.85, 0.25, 0.55, 1) }
  local outline = t.node:AddComponent(GraphicOutline)
  outline.effectColor = Color(0.1, 0.05, 0.2, 1)
  outline.effectDistance = Vector2(2, 2)
end

local function chatPage(page)
  fill(at("Back", page, 0, 0, 800, 300), PANEL)
  for i, line in ipairs(CHAT) do
    local t = label(at("Line" .. i, page, 16, 14 + (i - 1) * 86, 770, 80), "", 24, INK, TextAnchor.UpperLeft, RichText)
    t.spritePathFormat = "ui/icons/{0}.png"   -- before the text, whose sprites it finds
    t.text = line
    t.onHrefClick:AddListener(function(name)
      if name == "" then heard("聊天 chat line " .. i .. ": no link there") else heard("链接 link: " .. name) end
    end)
  end
end

local function settingsPage(page)
  local names = { "音乐 Music", "音效 Sound", "振动 Vibrate" }
  for i, name in ipairs(names) do
    local row = at("Setting" .. i, page, 0, (i - 1) * 70, 420, 56)
    fill(row, PANEL)
    label(at("Name", row, 16, 0, 280, 56), name, 22)
    local on = at("On", row, 340, 10, 64, 36)
    fill(on, Color(0.3, 0.7, 0.4, 1))
    label(at("Text", on, 10, 0, 54, 36), "开 ON", 16)
    local off = at("Off", row, 340, 10, 64, 36)
    fill(off, DIM)
    label(at("Text", off, 10, 0, 54, 36), "关 OFF", 16)
    local radio = row:AddComponent(RadioButton)
    radio.TrueOption, radio.FalseOption = on, off
    radio.IsTrue = i ~= 3
    radio.OnValueChanged = function(v) heard(name .. (v and ": 开 on" or ": 关 off")) end
  end
end

local function storyPage(page)
  fill(at("Back", page, 0, 0, 800, 220), PANEL)
  local t = label(at("Story", page, 20, 16, 760, 190), "", 26, INK, TextAnchor.UpperLeft)
  story = t.node:AddComponent(CommonStoryText)
  local again = at("Again", page, 0, 236, 200, 50)
  fill(again, Color(0.29, 0.56, 0.85, 1))
  label(at("Label", again, 16, 0, 180, 50), "重播 Replay", 20)
  again:AddComponent(Button).onClick:AddListener(function() TextScreen.TellStory() end)
  local skip = at("Skip", page, 220, 236, 200, 50)
  fill(skip, DIM)
  label(at("Label", skip, 16, 0, 180, 50), "跳过 Skip", 20)
  skip:AddComponent(Button).onClick:AddListener(function() story:ShowText() end)
end

local function tabs()
  local group = canvas:AddComponent(TabGroup)
  local pages = {}
  for i, entry in ipairs({ { "聊天 Chat", chatPage }, { "设置 Settings", settingsPage }, { "故事 Story", storyPage } }) do
    local node = at("Tab" .. i, canvas, 40 + (i - 1) * 210, 120, 200, 46)
    local back = fill(node, DIM)
    local mark = fill(at("Mark", node, 0, 42, 200, 4), GOLD)
    label(at("Label", node, 14, 0, 180, 46), entry[1], 20)
    local page = at("Page" .. i, canvas, 40, 186, 800, 320)
    entry[2](page)
    local tab = node:AddComponent(Tab)
    tab.targetGraphic, tab.graphic = back, mark
    tab.TargetPage = page
    tab.group = group
    tab.isOn = i == 1
    tab.onValueChanged:AddListener(function(on)
      if on then heard("标签 tab: " .. entry[1]) end
      if on and i == 3 then TextScreen.TellStory() end
    end)
    pages[i] = page
  end
end

local function circle()
  local holder = at("Circle", canvas, 1060, 360, 10, 10)
  holder.transform.pivot = Vector2(0, 0.5)
  local t = label(holder, "文字绕成一圈 · TEXT ON A CIRCLE · ", 24, GOLD)
  t.horizontalOverflow = HorizontalWrapMode.Overflow
  t.verticalOverflow = VerticalWrapMode.Overflow
  local ring = holder:AddComponent(CircleText)
  ring.radius = 120
  ring.spaceCoff = 1.3
end

local function build()
  canvas = Node.NewRect("TextScreen")
  local c = canvas:AddComponent(Canvas)
  c.overrideSorting, c.sortingOrder = true, 10
  canvas:AddComponent(CanvasScaler).referenceResolution = Vector2(1280, 720)
  local back = at("Backdrop", canvas, 0, 0, 1280, 720)
  back.transform.anchorMin, back.transform.anchorMax, back.transform.sizeDelta = Vector2(0, 0), Vector2(1, 1), Vector2(0, 0)
  fill(back, Color(0.09, 0.1, 0.14, 1))
  title()
  status = label(at("Status", canvas, 40, 650, 900, 40), "点一下 click something", 22, GOLD)
  tabs()
  circle()
  local close = at("Back", canvas, 1060, 640, 180, 50)
  fill(close, Color(0.4, 0.42, 0.48, 1))
  label(at("Label", close, 16, 0, 160, 50), "返回 Back", 20)
  close:AddComponent(Button).onClick:AddListener(UIManager.Closer("TextScreen"))
  return canvas
end

function TextScreen.TellStory()
  story:StopAni()
  story:PlayAni(STORY, function() heard("故事讲完了 the story is told") end)
end

UIManager.Register("TextScreen", { label = "文字 Text", build = build, onOpen = function() print("TextScreen: shown") end })
