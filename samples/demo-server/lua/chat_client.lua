-- A script-side client of the demo game server: connects, logs in, echoes, says hello in the chat room and prints
-- what the server sends for a few seconds. Run it beside `./plume server`:
--   ./plume lua samples/demo-server/lua/chat_client.lua [PORT] [NAME] [SECONDS]
-- The bodies are the messages of ../proto/demo.proto, encoded here by hand: they only hold strings and varints.
local port, name, seconds = arg[1] or "7650", arg[2] or "lua", tonumber(arg[3] or "6")
local LOGIN, ECHO, CHAT, PUSH, ERROR = 1, 2, 3, 4, 99

local function varint(n)
  local out = {}
  repeat
    local b = n % 128
    n = math.floor(n / 128)
    out[#out + 1] = string.char(n > 0 and b + 128 or b)
  until n == 0
  return table.concat(out)
end

local function text_field(num, s) return string.char(num * 8 + 2) .. varint(#s) .. s end

-- the fields of a message as { [number] = string or number }
local function decode(s)
  local fields, i = {}, 1
  local function read_varint()
    local v, scale = 0, 1
    repeat
      local b = s:byte(i); i = i + 1
      v = v + (b % 128) * scale
      scale = scale * 128
    until b < 128
    return v
  end
  while i <= #s do
    local key = read_varint()
    local num, wire = math.floor(key / 8), key % 8
    if wire == 0 then fields[num] = read_varint()
    elseif wire == 2 then
      local len = read_varint()
      fields[num] = s:sub(i, i + len - 1)
      i = i + len
    else error("unexpected wire type " .. wire) end
  end
  return fields
end

local net = CNetManager.New()
local function send(id, body)
  local buffer = ByteBuffer.New()
  buffer:WriteBuffer(body)
  net:Send(buffer, id)
end

net:SetOnConnectCallback(OnServerConnect(function(code)
  if code ~= 0 then print("could not connect to 127.0.0.1:" .. port) return end
  print("connected; logging in as " .. name)
  send(LOGIN, text_field(1, name))
end))
net:SetCloseConnectCallback(OnServerCloseConnect(function() print("the server closed the link") end))
net:SetServerMessageCallback(OnServerMessage(function(msg)
  local id = msg:ReadInt()
  local f = decode(msg:ReadBytes())
  if id == LOGIN then
    print(string.format("%s (%d online)", f[2], f[3] or 0))
    send(ECHO, text_field(1, "echo from " .. name))
    send(CHAT, text_field(1, "hello from " .. name))
  elseif id == ECHO then print("echo: " .. (f[1] or ""))
  elseif id == CHAT then print(string.format("[%s] %s", f[1] or "?", f[2] or ""))
  elseif id == PUSH then print(string.format("push #%d, %d online", f[1] or 0, f[3] or 0))
  elseif id == ERROR then print("refused: " .. (f[2] or ""))
  else print("message " .. id) end
end))

assert(net:ConnectServer("127.0.0.1", port), "a connection is already open")
local started = os.time()
while os.time() - started < seconds do
  net:Run()
  coroutine.step()
end
net:Destroy()
print("done")
