-- The entry module of a built game: CGameMain requires "Update/LuaGame" once the catalogue is ready, then calls
-- LuaGame.Start.
local Score = require "Score"

LuaGame = {}

function LuaGame.Start()
  Score.Show()
end

function LuaGame.Destroy() end
