-- The game-server link and the message buffer from Lua, against the demo game server (bodies encoded with pb).
local T = {}

local function pump(net, done, what)
  waitUntil(done, what, function() net:Run() end)
end

local function hex(s) return (s:gsub(".", function(c) return string.format("%02X", c:byte()) end)) end

function T.byte_buffer_layout()
  local b = ByteBuffer.New()
  b:WriteFloat(1.0); b:WriteInt(1); b:WriteShort(65535); b:WriteString("AB"); b:WriteBuffer("\0\1\2")
  b:WriteByte(200); b:WriteLong(-2); b:WriteDouble(0.5); b:WriteBytes("z")
  b:Flush()
  local bytes = b:ToBytes()
  expect.eq(type(bytes), "string", "ToBytes gives a byte string")
  expect.eq(hex(bytes:sub(1, 21)), "3F80000001000000FFFF0200414203000000000102", "layout")
  local r = ByteBuffer.New(bytes)
  expect.eq(r:ReadFloat(), 1.0); expect.eq(r:ReadInt(), 1); expect.eq(r:ReadShort(), 65535)
  expect.eq(r:ReadString(), "AB"); expect.eq(r:ReadBuffer(), "\0\1\2"); expect.eq(r:ReadByte(), 200)
  expect.eq(r:ReadLong(), -2); expect.eq(r:ReadDouble(), 0.5); expect.eq(r:ReadBytes(), "z")
  expect.fails(function() r:ReadByte() end, nil, "reading past the end")
  expect.fails(function() r:ToBytes() end, nil, "ToBytes on a reading buffer")
  expect.fails(function() ByteBuffer.New():ReadInt() end, nil, "reading a writing buffer")
  -- Integer parameters: truncated toward zero, low bits kept for the width.
  local w = ByteBuffer.New()
  w:WriteShort(-1); w:WriteByte(256); w:WriteByte(-1); w:WriteInt(2^32 + 7); w:WriteShort(1.9); w:WriteByte(-0.5)
  w:Flush()
  expect.eq(hex(w:ToBytes()), "FFFF00FF07000000010000", "integers as a mobile binding writes them")
  expect.fails(function() w:WriteInt(0 / 0) end, "bad argument #2 to 'ByteBuffer.WriteInt' (number has no integer representation: nan)")
  expect.fails(function() w:WriteShort(math.huge) end, "(number has no integer representation: inf)")
  local slice = ByteBuffer.New("xx\2\0hi", 2, 4)
  expect.eq(slice:ReadString(), "hi", "a slice reads from its index")
  r:Close()
  expect.fails(function() r:ReadInt() end, nil, "a closed buffer")
end

function T.classes_and_callback_constructors()
  for _, name in ipairs({ "OnServerConnect", "OnServerCloseConnect", "OnServerMessage" }) do
    expect.eq(type(_G[name]), "function", name)
  end
  expect.truthy(CNetManager.New and HttpDownLoad.New and ByteBuffer.New, "constructible classes have New")
  expect.eq(NotifySystem.New, nil, "NotifySystem has no New")
  expect.eq(CNetManager.GetIPv6("10.0.0.1", "80"), "10.0.0.1&&ipv4")
end

function T.login_echo_push_and_destroy()
  local pb = require "pb"
  assert(pb.load(TEST_DEMO_PB))
  local net = CNetManager.New()
  local connected, messages, closes = nil, {}, 0
  net:SetOnConnectCallback(OnServerConnect(function(code) connected = code end))
  net:SetServerMessageCallback(OnServerMessage(function(msg)
    local id = msg:ReadInt()
    messages[#messages + 1] = { id = id, body = msg:ReadBytes() }
  end))
  net:SetCloseConnectCallback(OnServerCloseConnect(function() closes = closes + 1 end))
  expect.truthy(net:ConnectServer("127.0.0.1", TEST_SERVER_PORT), "connect started")
  expect.truthy(net:IsConnect())
  expect.eq(net:ConnectServer("127.0.0.1", TEST_SERVER_PORT), false, "one link at a time")
  pump(net, function() return connected ~= nil end, "connect")
  expect.eq(connected, 0, "connected")

  local function send(id, body)
    local b = ByteBuffer.New()
    b:WriteBuffer(body)
    net:Send(b, id)
  end
  local function first(id)
    for _, m in ipairs(messages) do if m.id == id then return m end end
  end
  send(1, assert(pb.encode("plume.demo.LoginRequest", { name = "lua" })))
  pump(net, function() return first(1) end, "login reply")
  local reply = assert(pb.decode("plume.demo.LoginReply", first(1).body))
  expect.eq(reply.welcome, "welcome, lua")
  expect.eq(reply.online, 1)
  send(2, assert(pb.encode("plume.demo.EchoRequest", { text = "ping 你好" })))
  pump(net, function() return first(2) end, "echo")
  expect.eq(assert(pb.decode("plume.demo.EchoReply", first(2).body)).text, "ping 你好")
  send(3, assert(pb.encode("plume.demo.ChatSend", { text = "hello" })))
  pump(net, function() return first(3) end, "chat")
  local chat = assert(pb.decode("plume.demo.ChatMessage", first(3).body))
  expect.eq(chat.from, "server", "first the join notice")
  pump(net, function() return first(4) end, "server push")
  expect.truthy(assert(pb.decode("plume.demo.ServerPush", first(4).body)).seq >= 1, "push sequence number")

  local big = ByteBuffer.New()
  big:WriteBuffer(string.rep("x", 32762))
  expect.fails(function() net:Send(big, 2) end, "a message body of 32762 bytes is over the limit of 32761", "a body over 32,761 bytes")

  net:Destroy()
  expect.eq(net:IsConnect(), false)
  -- What arrived before Destroy may still come out of the next Run (a new connect drops it); nothing that arrives
  -- after it does. 300 frames are over 300 ms, longer than the server's push interval.
  net:Run()
  local before = #messages
  for _ = 1, 300 do net:Run(); coroutine.step() end
  expect.eq(closes, 0, "no close callback after Destroy")
  expect.eq(#messages, before, "nothing after Destroy")
end

function T.refused_connect_and_bad_address()
  local net = CNetManager.New()
  local code
  net:SetOnConnectCallback(function(c) code = c end)
  expect.fails(function() net:ConnectServer("localhost", "80") end, nil, "a name is not a numeric address")
  expect.truthy(net:ConnectServer("127.0.0.1", "1"))
  pump(net, function() return code ~= nil end, "connect result")
  expect.eq(code, 1, "refused")
  expect.eq(net:IsConnect(), false)
  net:SetOnConnectCallback(nil)
end

return T
