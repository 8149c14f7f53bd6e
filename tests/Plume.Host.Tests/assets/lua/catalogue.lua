-- The catalogue as scripts call it: start-up, lookups, sprites, unloading and the asynchronous queue.
local T = {}

local function wait_until(f)
  for _ = 1, 600 do
    if f() then return end
    coroutine.step()
  end
  error("condition not met", 2)
end

function T.a_set_game_module_completes_on_a_later_frame()
  local done = false
  CAssetManager.SetGameModule(function() done = true end)
  expect.eq(done, false, "completion waits for the relation file")
  wait_until(function() return done end)
end

function T.b_lookups()
  expect.eq(CAssetManager.GetLuaScript("main"), 'return "main"\n', "script bytes")
  expect.eq(CAssetManager.GetLuaScript("Update/Missing"), nil, "missing script")
  expect.eq(tostring(CAssetManager.GetAsset("UI/Title.txt")), "title", "text asset")
  expect.eq(CAssetManager.GetAsset("ui/none.txt"), nil, "missing asset")
  expect.eq(CAssetManager.GetAsset("base/atlas.png").width, 8, "texture without a type")
  expect.truthy(tostring(CAssetManager.GetAsset("base/atlas.png", TYPE_SPRITE)):find("Star"), "sprite by type")
  expect.truthy(tostring(CAssetManager.GetAssetSprite("star", "Base/Atlas.png")):find("star"), "atlas sprite")
  expect.eq(CAssetManager.GetAssetSprite("STAR", "base/atlas.png"), nil, "names match exactly")
  CAssetManager.UnloadAsset("UI/Title.txt")
  CAssetManager.UnloadAsset("base/atlas.png")
  CAssetManager.UnloadAsset("ui/none.txt")
  expect.fails(function() CAssetManager.GetAsset(nil) end, "strAssetUrl", "a nil URL")
end

function T.c_async_queue_in_call_order()
  local got = {}
  CAssetManager.LoadResAsync("base/note.txt", function(o) got[#got + 1] = "note:" .. tostring(o) end)
  CAssetManager.LoadResAsync("base/plain.png", function(o) got[#got + 1] = "plain:" .. tostring(o) end, true)
  CAssetManager.GetAssetSpriteAsync("Star", "base/atlas.png", function(o) got[#got + 1] = "atlas:" .. tostring(o) end)
  CAssetManager.LoadResAsync("base/nothing.txt", function(o) got[#got + 1] = "nothing:" .. tostring(o) end)
  wait_until(function() return #got == 4 end)
  expect.eq(got[1], "note:base note v1", "text asset")
  expect.truthy(got[2]:find("^plain:plain"), got[2])
  expect.truthy(got[3]:find("^atlas:Star"), got[3])
  expect.eq(got[4], "nothing:nil", "missing asset gives nil")
end

function T.d_clear_drops_callbacks()
  local got = {}
  CAssetManager.LoadResAsync("base/note.txt", function() got[#got + 1] = "dropped" end)
  CAssetManager.LoadResAsync("ui/title.txt", function() got[#got + 1] = "dropped" end)
  CAssetManager.ClearAsyncLoadingTask()
  CAssetManager.LoadResAsync("ui/title.txt", function() got[#got + 1] = "kept" end)
  wait_until(function() return #got > 0 end)
  for _ = 1, 10 do coroutine.step() end
  expect.eq(table.concat(got, ","), "kept", "only the request after the clear calls back")
  CAssetManager.StopCurAsyncLoading()
end

function T.e_clear_all_bundle()
  CAssetManager.ClearAllBundle()
  expect.eq(CAssetManager.GetAsset("ui/title.txt"), nil, "none after clearing")
  local done = false
  CAssetManager.SetGameModule(function() done = true end)
  wait_until(function() return done end)
  expect.truthy(CAssetManager.GetAsset("ui/title.txt") ~= nil, "found again")
end

return T
