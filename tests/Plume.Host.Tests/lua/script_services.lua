-- The service library, scene queries and background saves as scripts call them.
local T = {}
local dir = TEST_DIR

local function path(rel) return dir .. "/" .. rel end

function T.classes_and_constructors()
  expect.truthy(CLuaFunction.New() ~= nil, "CLuaFunction.New")
  expect.eq(LuaUtils.New, nil, "LuaUtils has no New")
  expect.eq(CThread.New, nil, "CThread has no New")
  expect.eq(type(CThread.StartThread), "function", "StartThread")
end

function T.files_and_folders()
  CLuaFunction.CreateDirectory(path("a/b"))
  expect.truthy(CLuaFunction.DirectoryExists(path("a/b")), "folder made")
  CLuaFunction.WriteAllText(path("a/t.txt"), "中文 text")
  expect.eq(CLuaFunction.FileReadAllText(path("a/t.txt")), "中文 text", "text")
  CLuaFunction.WriteAllBytes(path("a/b/bin"), "\0\1\2\255")
  local bytes = CLuaFunction.ReadByteFile(path("a/b/bin"))
  expect.eq(#bytes, 4, "byte string length")
  expect.eq(bytes:byte(4), 255, "byte string content")
  expect.eq(#CLuaFunction.GetAllFiles(path("a")), 2, "all files")
  CLuaFunction.WriteBundle(path("a/bundle"), "xyz")
  CLuaFunction.WriteByteFile("pq", path("a/bundle"))
  expect.eq(CLuaFunction.ConvertBytesToString(CLuaFunction.ReadByteFile(path("a/bundle"))), "pq", "replaced")
  local s = CLuaFunction.CreateFileStream(path("a/stream"), 2, 3)
  expect.truthy(s ~= nil, "stream handed out")
  expect.truthy(CLuaFunction.FileExists(path("a/stream")), "stream file")
  CLuaFunction.ClearFolder(path("a"))
  expect.eq(#CLuaFunction.GetAllFiles(path("a")), 0, "cleared")
  expect.truthy(CLuaFunction.DirectoryExists(path("a")), "folder kept")
  expect.eq(CLuaFunction.LoadTexture(path("none.png"), 2, 2), nil, "missing texture")
  expect.fails(function() CLuaFunction.FileReadAllText(path("none.txt")) end, "none.txt")
end

function T.conversions()
  expect.eq(CLuaFunction.ConvertStrToInt10("10"), 16, "hex despite the name")
  local pieces = CLuaFunction.GetSplitResult("a,,b", ",")
  expect.eq(#pieces, 3, "three pieces")
  expect.eq(pieces[2], "", "empty middle piece")
  local ms, s = CLuaFunction.CurrentTimeStamp(true), CLuaFunction.CurrentTimeStamp(false)
  expect.truthy(math.abs(ms / 1000 - s) <= 2, "units agree")
  expect.truthy(CLuaFunction.floatIsNaN(0 / 0), "NaN")
  expect.eq(CLuaFunction.floatIsNaN(1), false, "not NaN")
  expect.eq(#CLuaFunction.CreateByteArr(3), 3, "zeroed bytes")
  expect.eq(CLuaFunction.StringToUnicode("A中"), "u0041u4e2d", "escapes")
  expect.eq(CLuaFunction.UnicodeToString("abc u0041"), "A", "leading text ignored")
  local text = "share 邀请码 😀 \n end"
  expect.eq(CLuaFunction.UnicodeToString(CLuaFunction.StringToUnicode(text)), text, "round trip")
  expect.fails(function() CLuaFunction.UnicodeToString("uu0041") end, "not hexadecimal")
  expect.fails(function() CLuaFunction.ConvertStrToInt10("zz") end)
end

local function record(name, data) return string.format("%02x%s%08x%s", #name, name, #data, data) end

function T.update_package_unpacks_and_refuses_hostile_names()
  local target = path("persistent")
  CLuaFunction.WriteAllBytes(path("update.pkg"), record("lua/main.lua", "return 42") .. record("assets/x/y.bytes", "\0\1"))
  CLuaFunction.UnpackUpdateFile(path("update.pkg"), target)
  expect.eq(CLuaFunction.FileReadAllText(target .. "/lua/main.lua"), "return 42", "unpacked")
  expect.eq(#CLuaFunction.ReadByteFile(target .. "/assets/x/y.bytes"), 2, "binary unpacked")
  CLuaFunction.WriteAllBytes(path("evil.pkg"), record("ok.txt", "fine") .. record("../evil.txt", "no"))
  expect.fails(function() CLuaFunction.UnpackUpdateFile(path("evil.pkg"), target) end, "record 2 at offset 20 %('%.%./evil%.txt'%).-refused")
  expect.truthy(CLuaFunction.FileExists(target .. "/ok.txt"), "earlier record kept")
  expect.eq(CLuaFunction.FileExists(dir .. "/evil.txt"), false, "nothing outside")
end

function T.scene_queries()
  expect.eq(LuaUtils.SafeFind(TEST_ROOT, "Title"), TEST_TITLE, "found by path")
  expect.eq(LuaUtils.SafeFind(TEST_ROOT, ""), TEST_ROOT, "empty path")
  expect.eq(LuaUtils.SafeFind(TEST_ROOT, "Nope"), nil, "missing")
  expect.truthy(LuaUtils.SafeGetComponent(TEST_ROOT, "Title", TEST_MARKER_TYPE) ~= nil, "component by path")
  expect.eq(LuaUtils.SafeGetComponent(TEST_ROOT, "", TEST_MARKER_TYPE), nil, "none on the root")
  expect.eq(LuaUtils.SafeGetComponent(nil, "", TEST_MARKER_TYPE), nil, "none node")
  expect.eq(#LuaUtils.SafeGetComponentsInChildren(TEST_ROOT, "", TEST_MARKER_TYPE), 1, "in children")
  LuaUtils.SetPos(TEST_TITLE, 1, 2, 3)
  local p = LuaUtils.GetObjPos(TEST_TITLE)
  expect.eq(p.x + p.y * 10 + p.z * 100, 321, "world position")
  expect.eq(LuaUtils.GetObjLocalPos(TEST_TITLE).z, 3, "local position")
  LuaUtils.SetObjRotate(TEST_ROOT, LuaUtils.GetObjRotate(TEST_TITLE))
  LuaUtils.SetPos(nil, 1, 2, 3)
end

function T.background_saves_land_in_call_order()
  local file = path("save/archive.json")
  CThread.StartThread(path("save"), file, string.rep("x", 3000000))
  CThread.StartThread(path("save"), file, "{\"level\":2}")
  waitUntil(function()
    return CLuaFunction.FileExists(file) and CLuaFunction.FileReadAllText(file) == "{\"level\":2}"
  end, "the later save to land")
end

return T
