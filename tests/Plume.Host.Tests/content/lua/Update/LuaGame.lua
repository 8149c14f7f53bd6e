-- The entry module: counts its loads and records the chunk each load came from.
LuaGame = LuaGame or { loads = {} }
LuaGame.loads[#LuaGame.loads + 1] = debug.getinfo(1, "S").source

function LuaGame.Start(...)
  LuaGame.started = select("#", ...)
  return "started", ...
end

function LuaGame.Fail(text)
  error("LuaGame failed: " .. text)
end
