-- The "shapes" screen: a line chart of made-up weekly scores (BrokenLineImage), round avatars (CircleImage over
-- textures made here), a rounded panel, and a copy button that puts an invite code on the clipboard. The first
-- time it opens, a tutorial overlay (HollowOutMask) darkens everything but the copy button, which alone can be
-- pressed until it has been.
require "UI/DemoUi"
require "UI/UIManager"
ShapesScreen = {}

local TUTORIAL_KEY = "ShapesTutorialSeen"
local canvas, copied, tutorial

-- (x, y) from the top-left of the parent (the 1280×720 screen for the canvas).
local rect = DemoUi.at

local function label(parent, text, size, colour, alignment)
  local node = Node.NewRect("Label", parent)
  node.transform.anchorMin, node.transform.anchorMax = Vector2(0, 0), Vector2(1, 1)
  node.transform.sizeDelta = Vector2(0, 0)
  local t = node:AddComponent(Text)
  t.text, t.fontSize, t.color = text, size, colour or Color.white
  t.alignment = alignment or TextAnchor.MiddleCenter
  t.raycastTarget = false
  return t
end

-- A small face as a texture: a coloured disc background with two eyes, row 0 at the bottom.
local function avatar(r, g, b)
  local n, rows = 64, {}
  for y = 0, n - 1 do
    local row = {}
    for x = 0, n - 1 do
      local eye = ((x - 22) ^ 2 + (y - 40) ^ 2 < 30) or ((x - 42) ^ 2 + (y - 40) ^ 2 < 30)
      local smile = y > 16 and y < 22 and math.abs(x - 32) < 14
      if eye or smile then row[#row + 1] = string.char(30, 30, 40, 255)
      else row[#row + 1] = string.char(r, g, b, 255) end
    end
    rows[#rows + 1] = table.concat(row)
  end
  return UIUtils.TextureToSprite(Texture.New(n, n, table.concat(rows)))
end

local function chart(parent)
  local panel = rect("ChartPanel", parent, 60, 110, 700, 360):AddComponent(RoundRectangleImage)
  panel.roundRectangleRadius = 18
  panel.color = Color(0.16, 0.18, 0.24, 1)
  local title = rect("ChartTitle", panel.node, 20, 10, 660, 36)
  label(title, "本周分数 Scores this week", 22, Color(1, 0.85, 0.4, 1), TextAnchor.MiddleLeft)
  local line = rect("Chart", panel.node, 20, 60, 660, 280):AddComponent(BrokenLineImage)
  line.color = Color(0.35, 0.6, 0.95, 0.9)
  local scores = { 42, 58, 51, 77, 66, 88, 73 }
  line.Width, line.Height = #scores - 1, 100
  line.AllPoints:Add(Vector2(0, 0))
  for i, s in ipairs(scores) do line.AllPoints:Add(Vector2(i - 1, s)) end
  line.AllPoints:Add(Vector2(#scores - 1, 0))
  line:SetVerticesDirty()
  for i, s in ipairs(scores) do
    local dot = rect("Dot" .. i, line.node, (i - 1) * 660 / (#scores - 1) - 6, 280 - s * 2.8 - 6, 12, 12):AddComponent(CircleImage)
    dot.color = Color.white
  end
end

local function avatars(parent)
  local names = { { "阿狸 Ali", 240, 150, 90 }, { "小波 Bo", 120, 200, 140 }, { "晨 Chen", 150, 160, 240 } }
  for i, a in ipairs(names) do
    local slot = rect("Avatar" .. i, parent, 820 + (i - 1) * 140, 120, 120, 160)
    local face = rect("Face", slot, 10, 0, 100, 100):AddComponent(CircleImage)
    face.sprite = avatar(a[2], a[3], a[4])
    face.Segements = 48
    local ring = rect("Name", slot, 0, 110, 120, 30)
    label(ring, a[1], 18)
  end
end

local function closeTutorial()
  if tutorial == nil then return end
  EngineObject.Destroy(tutorial.node)
  tutorial = nil
  Prefs.SetInt(TUTORIAL_KEY, 1)
  Prefs.Save()
end

local function build()
  canvas = Node.NewRect("ShapesScreen")
  canvas:AddComponent(Canvas).sortingOrder = 10
  canvas:AddComponent(CanvasScaler).referenceResolution = Vector2(1280, 720)
  local back = rect("Backdrop", canvas, 0, 0, 1280, 720)
  back:AddComponent(Image).color = Color(0.1, 0.11, 0.15, 1)
  label(rect("Title", canvas, 0, 20, 1280, 60), "图形 Shapes · chart, avatars, clipboard", 30, Color(1, 0.85, 0.4, 1))
  chart(canvas)
  avatars(canvas)

  local copy = rect("Copy", canvas, 840, 330, 380, 64)
  copy:AddComponent(RoundRectangleImage).color = Color(0.3, 0.65, 0.4, 1)
  copy:GetComponent(RoundRectangleImage).roundRectangleRadius = 16
  label(copy, "复制邀请码 Copy invite code", 22)
  copied = label(rect("Copied", canvas, 840, 404, 380, 40), "", 18, Color(0.85, 0.88, 0.92, 1))
  copy:AddComponent(Button).onClick:AddListener(function()
    UIUtils.CopyStr("PLUME-2027-邀请")
    copied.text = "已复制 copied: " .. UIUtils.GetCopyStr()
    NotifySystem.Send(Msg.Notice, "邀请码已复制 invite code copied")
    closeTutorial()
  end)

  local backButton = rect("Back", canvas, 840, 600, 180, 56)
  backButton:AddComponent(Image).color = Color(0.4, 0.42, 0.48, 1)
  label(backButton, "返回 Back", 22)
  backButton:AddComponent(Button).onClick:AddListener(UIManager.Closer("ShapesScreen"))

  if Prefs.GetInt(TUTORIAL_KEY, 0) ~= 1 then
    tutorial = rect("Tutorial", canvas, 0, 0, 1280, 720):AddComponent(HollowOutMask)
    tutorial.color = Color(0, 0, 0, 0.72)
    tutorial:SetTarget(copy.transform)
    label(rect("Hint", tutorial.node, 760, 450, 520, 50), "第一次？点上面复制 First time? Tap above", 20,
      Color(1, 0.9, 0.5, 1))
  end
  return canvas
end

UIManager.Register("ShapesScreen", { label = "图形 Shapes", build = build })
