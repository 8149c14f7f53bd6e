-- The entry module: the host requires it once the catalogue is ready and calls LuaGame.Start. The hot update runs
-- first (Update/HotUpdate); the game's screens are required only after it, so an update's versions are the ones used.
require "Game/LuaCGameManager"
require "Update/HotUpdate"

LuaGame = {}

local function startGame()
  require "UI/FirstScreen"
  FirstScreen.Show()
end

function LuaGame.Start()
  print("LuaGame.Start")
  HotUpdate.Run(startGame)
end

function LuaGame.Destroy()
  print("LuaGame.Destroy")
  HotUpdate.Stop()
  if FirstScreen then FirstScreen.Close() end
end
