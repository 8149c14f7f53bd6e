return "Update/LuaGame"
