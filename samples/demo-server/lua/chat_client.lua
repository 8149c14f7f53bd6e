-- A script-side client of the demo game server: connects, logs in, echoes, says hello in the chat room and prints
-- what the server sends for a few seconds. Run it beside `./plume server`:
--   ./plume lua samples/demo-server/lua/chat_client.lua [PORT] [NAME] [SECONDS]
-- The bodies are the messages of ../proto/demo.proto, encoded and decoded with pb.
local port, name, seconds = arg[1] or "7650", arg[2] or "lua", tonumber(arg[3] or "6")
local LOGIN, ECHO, CHAT, PUSH, ERROR = 1, 2, 3, 4, 99

-- the message types, from the descriptor set that protoc wrote for ../proto/demo.proto
local pb = require "pb"
local here = arg[0]:match("^(.*)[/\\]") or "."
local schema = assert(io.open(here .. "/../proto/demo.pb", "rb"), "no proto/demo.pb beside this sample")
assert(pb.load(schema:read("*a")))
schema:close()

local net = CNetManager.New()
local function send(id, type, message)
  local buffer = ByteBuffer.New()
  buffer:WriteBuffer(assert(pb.encode("plume.demo." .. type, message)))
  net:Send(buffer, id)
end
local reply_types = { [LOGIN] = "LoginReply", [ECHO] = "EchoReply", [CHAT] = "ChatMessage", [PUSH] = "ServerPush", [ERROR] = "ErrorReply" }

net:SetOnConnectCallback(OnServerConnect(function(code)
  if code ~= 0 then print("could not connect to 127.0.0.1:" .. port) return end
  print("connected; logging in as " .. name)
  send(LOGIN, "LoginRequest", { name = name })
end))
net:SetCloseConnectCallback(OnServerCloseConnect(function() print("the server closed the link") end))
net:SetServerMessageCallback(OnServerMessage(function(msg)
  local id = msg:ReadInt()
  local body = msg:ReadBytes()
  if not reply_types[id] then print("message " .. id) return end
  local m = assert(pb.decode("plume.demo." .. reply_types[id], body))
  if id == LOGIN then
    print(string.format("%s (%d online)", m.welcome, m.online))
    send(ECHO, "EchoRequest", { text = "echo from " .. name })
    send(CHAT, "ChatSend", { text = "hello from " .. name })
  elseif id == ECHO then print("echo: " .. m.text)
  elseif id == CHAT then print(string.format("[%s] %s", m.from, m.text))
  elseif id == PUSH then print(string.format("push #%d, %d online", m.seq, m.online))
  else print("refused: " .. m.reason) end
end))

assert(net:ConnectServer("127.0.0.1", port), "a connection is already open")
local started = os.time()
while os.time() - started < seconds do
  net:Run()
  coroutine.step()
end
net:Destroy()
print("done")
