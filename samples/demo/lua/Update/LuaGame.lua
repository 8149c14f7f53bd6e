-- The entry module: the host requires it once the catalogue is ready and calls LuaGame.Start.
require "Game/LuaCGameManager"
require "UI/FirstScreen"

LuaGame = {}

function LuaGame.Start()
  print("LuaGame.Start")
  FirstScreen.Show()
end

function LuaGame.Destroy()
  print("LuaGame.Destroy")
  FirstScreen.Close()
end
