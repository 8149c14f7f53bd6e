LuaGame = {}
function LuaGame.Start() end
