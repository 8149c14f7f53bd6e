-- The service library, scene queries and background saves as scripts call them.
local T = {}
local dir = TEST_DIR

local function path(rel) return dir .. "/" .. rel end

function T.classes_and_constructors()
  expect.truthy(CLuaFunction.New() ~= nil, "CLuaFunction.New")
  local const = AppConst.New()
  expect.truthy(const ~= nil, "AppConst.New")
  expect.eq(AppConst.ExtName, ".vexpak", "constants on the class table")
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
  expect.fails(function() s:Write("a", 0, 1) end, "stream.bin' is closed")
  local append = CLuaFunction.CreateFileStream(file, 6, 2)
  expect.eq(append.Position, 5, "append starts at the end")
  append:Write("!", 0, 1)
  append:Close()
  expect.eq(#CLuaFunction.ReadByteFile(file), 6, "appended")
  local reader = CLuaFunction.CreateFileStream(file, 3, 1)
  expect.fails(function() reader:Write("x", 0, 1) end, "stream.bin' was opened for reading only", "read-only stream")
  reader:Close()
  expect.fails(function() CLuaFunction.CreateFileStream(file, 1, 2) end, "already exists", "create new over a file")
  expect.fails(function() CLuaFunction.CreateFileStream(file, 7, 2) end, "file mode must be 1 to 6")
  expect.fails(function() CLuaFunction.CreateFileStream(path("none/x"), 3, 1) end, "none")
end

function T.file_streams_read_seek_and_resize()
  local file = path("rw.bin")
  local s = CLuaFunction.CreateFileStream(file, 2, 3)
  expect.eq(s.CanRead and s.CanWrite and s.CanSeek, true, "read and write")
  s:Write("hello world", 0, 11)
  s:WriteByte(33)
  expect.eq(s.Length, 12, "length after WriteByte")
  expect.eq(s:Seek(0, 0), 0, "seek from the start")
  expect.eq(s:ReadByte(), string.byte("h"), "ReadByte")
  local buf = CLuaFunction.CreateByteArr(8)
  local n, filled = s:Read(buf, 2, 4)
  expect.eq(n, 4, "bytes read")
  expect.eq(filled, "\0\0ello\0\0", "read into the buffer at the offset")
  expect.eq(s.Position, 5, "position after the read")
  expect.eq(s:Seek(-1, 2), 11, "seek from the end")
  n, filled = s:Read(buf, 0, 8)
  expect.eq(n, 1, "only what is left")
  expect.eq(filled:sub(1, 1), "!", "the last byte")
  expect.eq(s:ReadByte(), -1, "-1 at the end")
  expect.eq(s:Seek(-6, 1), 6, "seek from the current position")
  s:SetLength(5)
  expect.eq(s.Length, 5, "shortened")
  expect.fails(function() s:Read(buf, 6, 4) end, "offset 6 and count 4 do not fit a buffer of 8 bytes", "a range past the buffer")
  expect.fails(function() s:Seek(0, 3) end, "seek origin must be 0", "an unknown origin")
  s:Close()
  s:Close()
  expect.eq(CLuaFunction.ConvertBytesToString(CLuaFunction.ReadByteFile(file)), "hello", "what is on disk")
  expect.fails(function() return s.Length end, "rw.bin' is closed", "a closed stream")
  local writer = CLuaFunction.CreateFileStream(file, 6, 2)
  for _, read in ipairs({ function() writer:ReadByte() end, function() writer:Read(buf, 0, 1) end }) do
    expect.fails(read, "rw.bin' was opened for writing only", "reading a write-only stream")
  end
  writer:Close()
  local reader = CLuaFunction.CreateFileStream(file, 3, 1)
  for _, write in ipairs({ function() reader:WriteByte(1) end, function() reader:SetLength(0) end }) do
    expect.fails(write, "rw.bin' was opened for reading only", "writing a read-only stream")
  end
  reader:Close()
end

function T.string_object_maps()
  local map = CLuaFunction.GetDictionaryStringObject()
  expect.eq(map.Count, 0, "new and empty")
  map:Add("gold", 30)
  map:Add("name", "玩家")
  map:set_Item("hero", Node.New("Hero"))
  map:set_Item("gold", 45)
  expect.eq(map.Count, 3, "three keys")
  expect.eq(map:get_Item("gold"), 45, "replaced by set_Item")
  expect.eq(map:get_Item("hero").name, "Hero", "an object value")
  expect.truthy(map:ContainsKey("name"), "ContainsKey")
  local found, value = map:TryGetValue("name")
  expect.eq(found, true, "TryGetValue finds")
  expect.eq(value, "玩家", "and gives the value")
  found, value = map:TryGetValue("none")
  expect.eq(found, false, "TryGetValue misses")
  expect.eq(value, nil, "with nil")
  expect.fails(function() map:get_Item("none") end, "the map has no key 'none'", "a missing key")
  expect.fails(function() map:Add("gold", 1) end, "gold", "adding a key twice")
  local walked = {}
  for _, key in ipairs(map:GetKeys()) do walked[#walked + 1] = key .. "=" .. tostring(map:get_Item(key)) end
  expect.eq(walked[1] .. " " .. walked[2], "gold=45 name=玩家", "walked in the order added")
  expect.eq(#walked, 3, "every entry walked")
  expect.eq(map:Remove("gold"), true, "removed")
  expect.eq(map:Remove("gold"), false, "already gone")
  map:Clear()
  expect.eq(map.Count, 0, "cleared")
  Node.Destroy(Node.FindByName("Hero"))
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

function T.network_reachability_comes_from_the_device_profile()
  for _, case in ipairs({ { "none", NetworkReachability.NotReachable },
                          { "carrier", NetworkReachability.ReachableViaCarrierDataNetwork },
                          { "wifi", NetworkReachability.ReachableViaLocalAreaNetwork } }) do
    TestDevice.Install('{ "network": "' .. case[1] .. '" }')
    expect.eq(Application.internetReachability, case[2], case[1] .. " reachability")
  end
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
  CLuaFunction.CreateDirectory(path("elsewhere"))
  os.execute("ln -s '" .. path("elsewhere") .. "' '" .. target .. "/link'")
  CLuaFunction.WriteAllBytes(path("link.pkg"), record("link/evil9", "no"))
  expect.fails(function() CLuaFunction.UnpackUpdateFile(path("link.pkg"), target) end, "symbolic link that leaves", "through a link")
  expect.eq(#CLuaFunction.GetAllFiles(path("elsewhere")), 0, "nothing written through the link")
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

function T.ui_hit_test_from_scripts_fills_the_list_front_to_back()
  local back = TestWorld.UiPanel("HitBack", 300, 300, 200, 100)
  local front = TestWorld.UiPanel("HitFront", 350, 320, 40, 40)
  coroutine.step()
  local list = CLuaFunction.GetRaycastResultList()
  local pointer = PointerEventData.New(EventSystem.current)
  pointer.position = Vector2(360, 330)
  EventSystem.current:RaycastAll(pointer, list)
  expect.eq(list.Count, 2, "both panels under the pointer")
  local first, second = list:get_Item(0), list:get_Item(1)
  expect.eq(first.node.name, "HitFront", "front-most first")
  expect.eq(second.node.name, "HitBack", "then the one behind")
  expect.eq(first.graphic, front, "the hit graphic")
  expect.eq(second.graphic, back, "the hit graphic behind")
  expect.truthy(first.depth > second.depth, "the front one draws later")
  expect.eq(first.distance, 0, "an overlay canvas has no distance")
  expect.eq(first.sortingOrder, 0, "the canvas's sorting order")
  expect.eq(first.index, 0, "place in the list")
  expect.eq(first.screenPosition, Vector2(360, 330), "where the pointer was")
  expect.fails(function() list:get_Item(2) end, "no hit at 2: the list holds 2 hits", "past the end")
  pointer.position = Vector2(5, 5)
  EventSystem.current:RaycastAll(pointer, list)
  expect.eq(list.Count, 0, "nothing under an empty corner")
  Node.Destroy(back.node)
  Node.Destroy(front.node)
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
