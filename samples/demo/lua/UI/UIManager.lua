-- The screens of the game and which are open. A screen module registers itself once with a name, a menu label and
-- a build function; UIManager builds it on its first opening, keeps open screens stacked (the last opened is drawn
-- on top), runs the screen's onOpen/onClose, and announces both through the hub (Msg.ScreenOpened/ScreenClosed).
require "Game/Msg"
require "UI/ScreenMenu"

UIManager = { screens = {}, stack = {}, decorators = {} }

local BASE_ORDER = 10

-- def: { label = menu text (optional), build = function() -> canvas node, onOpen = f, onClose = f }
function UIManager.Register(name, def)
  def.name = name
  UIManager.screens[name] = def
  if def.label then ScreenMenu.Add(def.label, function() UIManager.Open(name) end) end
  return def
end

-- f(canvas) runs on every screen once it is built (the click sounds are added this way).
function UIManager.Decorate(f)
  UIManager.decorators[#UIManager.decorators + 1] = f
end

local function unstack(name)
  for i = #UIManager.stack, 1, -1 do
    if UIManager.stack[i] == name then table.remove(UIManager.stack, i) end
  end
end

function UIManager.IsOpen(name)
  for _, open in ipairs(UIManager.stack) do if open == name then return true end end
  return false
end

function UIManager.Top() return UIManager.stack[#UIManager.stack] end

function UIManager.Open(name)
  local screen = UIManager.screens[name] or error("UIManager: no screen " .. tostring(name), 2)
  if screen.canvas == nil then
    screen.canvas = screen.build()
    for _, f in ipairs(UIManager.decorators) do f(screen.canvas) end
  else
    screen.canvas:SetActive(true)
  end
  unstack(name)
  UIManager.stack[#UIManager.stack + 1] = name
  screen.canvas:GetComponent(Canvas).sortingOrder = BASE_ORDER + #UIManager.stack
  if screen.onOpen then screen.onOpen() end
  print("UIManager: opened " .. name)
  NotifySystem.Send(Msg.ScreenOpened, name)
  return screen.canvas
end

function UIManager.Close(name)
  local screen = UIManager.screens[name]
  if screen == nil or not UIManager.IsOpen(name) then return end
  unstack(name)
  screen.canvas:SetActive(false)
  if screen.onClose then screen.onClose() end
  print("UIManager: closed " .. name)
  NotifySystem.Send(Msg.ScreenClosed, name)
end

-- Closes the screen on top, as a phone's back key does; false when only the first screen is left.
function UIManager.Back()
  local top = UIManager.Top()
  if top == nil then return false end
  UIManager.Close(top)
  return true
end

-- A function for a screen's back button.
function UIManager.Closer(name) return function() UIManager.Close(name) end end

-- The phone's back key (Escape on the desktop) closes the screen on top. Not while something holds the pointer from
-- the game (a full-screen ad, which Escape closes itself), nor in the frame it gives it back.
local heardBefore = true
local function backKey()
  local events = EventSystem.current
  local hears = events == nil or events.enabled
  if hears and heardBefore and Input.GetKeyDown(Key.Escape) then UIManager.Back() end
  heardBefore = hears
end

function UIManager.ListenForBackKey() UpdateBeat:Add(backKey) end

function UIManager.StopListening() UpdateBeat:Remove(backKey) end
