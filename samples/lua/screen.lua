-- A small screen built from Lua: `./plume lua samples/lua/screen.lua` runs it headless, clicks its button with the
-- scripted pointer (Input.scripted) and describes the screen in print; `./plume lua --screenshot screen.png
-- samples/lua/screen.lua` draws it in a window (under Xvfb: xvfb-run -a) and keeps the last frame.
local canvas = Node.NewRect("Canvas")
canvas:AddComponent(Canvas)
local scaler = canvas:AddComponent(CanvasScaler)
scaler.referenceResolution = Vector2(1280, 720)

local function rect(name, parent, size, pos)
  local node = Node.NewRect(name, parent)
  node.transform.sizeDelta = size
  node.transform.anchoredPosition = pos or Vector2.zero
  return node
end

local panel = rect("Panel", canvas, Vector2(600, 400))
panel:AddComponent(Image).color = Color(0.15, 0.18, 0.25, 1)

local title = rect("Title", panel, Vector2(560, 60), Vector2(0, 140)):AddComponent(Text)
title.text = "欢迎 Welcome"
title.fontSize = 36
title.alignment = TextAnchor.MiddleCenter
title.color = Color.white

local button = rect("Start", panel, Vector2(220, 70), Vector2(0, -120)):AddComponent(Button)
button.node:AddComponent(Image).color = Color(0.3, 0.6, 0.3, 1)
local label = rect("Label", button.node, Vector2(220, 70)):AddComponent(Text)
label.text = "Start"
label.fontSize = 26
label.color = Color.white
label.alignment = TextAnchor.MiddleCenter

local presses = 0
button.onClick:AddListener(function()
  presses = presses + 1
  label.text = "Started ×" .. presses
  Tween.LocalScale(panel.transform, 1.1, 0.2):SetEase(Ease.OutQuad):SetLoops(2, LoopMode.Yoyo)
end)

-- The scripted pointer clicks the button's centre, headless and in a window alike (screen pixels from the
-- bottom-left, as the button's transform.position reads).
Input.scripted:ClickNode(button)
while Input.scripted.pending do coroutine.step() end
assert(presses == 1, "the click reached the button")
coroutine.wait(0.5)

local function describe(node, depth)
  local parts = {}
  for _, c in ipairs(node.components) do
    local name = tostring(c):match("%((%w+)%)") or "?"
    if c:Equals(node:GetComponent(Text)) then name = name .. " \"" .. c.text .. "\"" end
    parts[#parts + 1] = name
  end
  local r = node.transform.rect
  print(string.format("%s%s  %dx%d  [%s]", string.rep("  ", depth), node.name, r.width, r.height, table.concat(parts, ", ")))
  for i = 0, node.childCount - 1 do describe(node:GetChild(i), depth + 1) end
end

describe(canvas, 0)
print("clicks heard:", presses, "panel scale after the tween:", panel.transform.localScale)
