-- Notices: any module sends NotifySystem.Send(Msg.Notice, text) and a toast shows the text at the top of the screen
-- for a few seconds, over every screen. Toast nodes come from a Pool, so a burst of notices makes a few nodes once.
require "Game/Msg"
require "Game/Pool"
require "UI/DemoUi"

Notices = { SECONDS = 2.5, MAX = 4 }

local canvas, pool
local shown = {}

local function make()
  local node = DemoUi.rect("Toast", canvas, Vector2(0.5, 1), Vector2(0.5, 1), Vector2(620, 44), Vector2(0, 0))
  local back = DemoUi.fill(node, Color(0.16, 0.18, 0.26, 1))
  back.raycastTarget = false
  local text = DemoUi.label(node, "", 20, Color(1, 0.9, 0.55, 1))
  text.raycastTarget = false
  return node
end

local function layout()
  for i, toast in ipairs(shown) do
    toast.node.transform.anchoredPosition = Vector2(0, -90 - (i - 1) * 52)
  end
end

local function hide(toast)
  for i, t in ipairs(shown) do
    if t == toast then
      table.remove(shown, i)
      pool:Release(toast.node)
      layout()
      return
    end
  end
end

local function show(text)
  if #shown >= Notices.MAX then hide(shown[1]) end
  local toast = { node = pool:Get() }
  toast.node:Find("Label"):GetComponent(Text).text = tostring(text)
  shown[#shown + 1] = toast
  layout()
  print("Notice: " .. tostring(text))
  coroutine.start(function()
    coroutine.wait(Notices.SECONDS)
    hide(toast)
  end)
end

function Notices.Start()
  if canvas ~= nil then return end
  canvas = Node.NewRect("Notices")
  canvas:AddComponent(Canvas).sortingOrder = 100
  canvas:AddComponent(CanvasScaler).referenceResolution = Vector2(1280, 720)
  pool = Pool.New(make)
  Notices.pool = pool
  NotifySystem.Listening(Msg.Notice, show)
end

function Notices.Shown()
  local texts = {}
  for i, t in ipairs(shown) do texts[i] = t.node:Find("Label"):GetComponent(Text).text end
  return texts
end
