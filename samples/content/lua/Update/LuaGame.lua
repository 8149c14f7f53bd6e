LuaGame = {}
function LuaGame.Start() print("LuaGame.Start") end
