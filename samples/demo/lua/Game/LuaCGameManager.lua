-- What the host forwards once the scripts run: pause, focus and deep links, one log line each.
LuaCGameManager = {}

local function heard(what)
  print("LuaCGameManager." .. what)
  if FirstScreen then FirstScreen.ShowLifecycle(what) end
end

function LuaCGameManager.OnApplicationPause(paused) heard("OnApplicationPause " .. tostring(paused)) end

function LuaCGameManager.OnApplicationFocus(focused) heard("OnApplicationFocus " .. tostring(focused)) end

function LuaCGameManager.HandlerDeepLink(url) heard("HandlerDeepLink " .. tostring(url)) end

function LuaCGameManager.HandlerTidelData(kind, text)
  heard("HandlerTidelData " .. kind)
  if ServicesScreen then ServicesScreen.PushData(kind, text) end
end
