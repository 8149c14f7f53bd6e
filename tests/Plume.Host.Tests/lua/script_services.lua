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
  expect.truthy(CLuaFunction.FileExists(path("a/stream")), "stream file")
  s:Close()
  CLuaFunction.ClearFolder(path("a"))
  expect.eq(#CLuaFunction.GetAllFiles(path("a")), 0, "cleared")
  expect.truthy(CLuaFunction.DirectoryExists(path("a")), "folder kept")
  expect.eq(CLuaFunction.LoadTexture(path("none.png"), 2, 2), nil, "missing texture")
  expect.fails(function() CLuaFunction.FileReadAllText(path("none.txt")) end, "none.txt")
end

function T.file_streams_the_scripts_own()
  local file = path("stream.bin")
  local s = CLuaFunction.CreateFileStream(file, 2, 3)
  s:Write("abc", 0, 3)
  s:Write("xyz", 1, 2)
  expect.eq(s.Length, 5, "length")
  expect.eq(s.Position, 5, "position after writes")
  s.Position = 1
  s:Write("Q\0", 0, 2)
  s:Flush()
  s:Close()
  expect.eq(CLuaFunction.ConvertBytesToString(CLuaFunction.ReadByteFile(file)), "aQ\0yz", "overwritten in place")
  expect.fails(function() s:Write("a", 0, 1) end, "closed file")
  local append = CLuaFunction.CreateFileStream(file, 6, 2)
  expect.eq(append.Position, 5, "append starts at the end")
  append:Write("!", 0, 1)
  append:Close()
  expect.eq(#CLuaFunction.ReadByteFile(file), 6, "appended")
  local reader = CLuaFunction.CreateFileStream(file, 3, 1)
  expect.fails(function() reader:Write("x", 0, 1) end, "not support writing", "read-only stream")
  reader:Close()
  expect.fails(function() CLuaFunction.CreateFileStream(file, 1, 2) end, "already exists", "create new over a file")
  expect.fails(function() CLuaFunction.CreateFileStream(file, 7, 2) end, "file mode must be 1 to 6")
  expect.fails(function() CLuaFunction.CreateFileStream(path("none/x"), 3, 1) end, "none")
end

function T.installer_hands_a_java_file_to_the_activity()
  TestDevice.Install("{}")
  local apk = path("update.apk")
  CLuaFunction.WriteAllBytes(apk, "PK")
  CLuaFunction.InstallAPK(apk, true)
  local calls = TestDevice.Calls("installApk")
  expect.eq(#calls, 1, "one install request")
  expect.eq(calls[1], "java.io.File(" .. apk .. ")", "a java.io.File of the path")
  expect.eq(TestDevice.LiveReferences(), 0, "the activity and the file are released")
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

function T.raycasts_hit_the_nearest_collider_within_distance_and_layers()
  local near = TestWorld.Box("Near", 0, 0, 5, 0)
  local far = TestWorld.Box("Far", 0, 0, 10, 3)
  TestWorld.Box("Aside", 4, 0, 7, 0)
  local ray = Ray.New(Vector3.New(0, 0, 0), Vector3.New(0, 0, 2))
  expect.eq(ray.direction, Vector3.New(0, 0, 1), "direction normalised")
  expect.eq(ray:GetPoint(3), Vector3.New(0, 0, 3), "point along the ray")
  local hit = LuaUtils.Raycast(ray)
  expect.eq(hit.collider, near, "nearest collider")
  expect.truthy(hit.transform ~= nil, "its transform")
  expect.eq(hit.distance, 4.5, "distance to the face")
  expect.eq(hit.point, Vector3.New(0, 0, 4.5), "hit point")
  expect.eq(hit.normal, Vector3.New(0, 0, -1), "face normal")
  local cases = {
    { 4.5, -1, near, 4.5 },
    { 4, -1, nil, 0 },
    { 100, bit.lshift(1, 3), far, 9.5 },
    { 100, bit.bnot(1), far, 9.5 },
    { 9, bit.lshift(1, 3), nil, 0 },
    { 100, bit.lshift(1, 5), nil, 0 },
  }
  for i, c in ipairs(cases) do
    local h = LuaUtils.Raycast(ray, c[1], c[2])
    expect.eq(h.collider, c[3], "case " .. i .. " collider")
    expect.eq(h.distance, c[4], "case " .. i .. " distance")
  end
  local miss = LuaUtils.Raycast(Ray.New(Vector3.New(0, 0, 0), Vector3.New(0, 0, -1)))
  expect.eq(miss.collider, nil, "nothing behind")
  expect.eq(miss.transform, nil, "no transform on an empty record")
  expect.eq(miss.distance, 0, "empty record distance")
  expect.eq(miss.point, Vector3.New(0, 0, 0), "empty record point")
  expect.fails(function() ray.origin = Vector3.New(1, 1, 1) end, "origin", "a ray is a value")
end

function T.raycast_result_lists_are_filled_by_the_ui_hit_test()
  local list = CLuaFunction.GetRaycastResultList()
  expect.eq(list.Count, 0, "new and empty")
  expect.truthy(list ~= CLuaFunction.GetRaycastResultList(), "a new list each call")
  TestWorld.UiPanel("Back", 10, 10, 200, 100)
  TestWorld.UiPanel("Front", 50, 20, 40, 40)
  coroutine.step()
  TestWorld.UiHits(60, 30, list)
  expect.eq(list.Count, 2, "both panels under the point")
  expect.eq(TestWorld.HitName(list, 1) .. "," .. TestWorld.HitName(list, 2), "Front,Back", "front to back")
  TestWorld.UiHits(150, 30, list)
  expect.eq(list.Count, 1, "refilled, not appended")
  list:Clear()
  expect.eq(list.Count, 0, "cleared")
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
