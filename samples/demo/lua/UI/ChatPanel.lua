-- The chat panel: a link to the demo server on 127.0.0.1, logged in under the name field's text, messages in and
-- out as pb-encoded bodies, the link state shown, and a new connection tried every few seconds while there is none.
require "Game/Msg"

ChatPanel = {}

local HOST, RETRY_SECONDS, MAX_LINES = "127.0.0.1", 2, 14
local port = 7650
local LOGIN, ECHO, CHAT, PUSH, ERROR = 1, 2, 3, 4, 99
local REPLY = { [LOGIN] = "LoginReply", [ECHO] = "EchoReply", [CHAT] = "ChatMessage", [PUSH] = "ServerPush", [ERROR] = "ErrorReply" }

local pb = require "pb"
local net, panel, stateText, lines, nameField, messageField
local shown = {}
local connected, pending, loggedIn, retryIn = false, false, false, 0

-- Retries repeat the same states every few seconds: the log gets each state once until the link changes.
local lastLogged
local function setState(s)
  stateText.text = "状态 state: " .. s
  if s ~= lastLogged then print("ChatPanel: " .. s) end
  lastLogged = s
end

local function add(line)
  shown[#shown + 1] = line
  if #shown > MAX_LINES then table.remove(shown, 1) end
  lines.text = table.concat(shown, "\n")
end

local function send(id, type, message)
  local buffer = ByteBuffer.New()
  buffer:WriteBuffer(assert(pb.encode("plume.demo." .. type, message)))
  net:Send(buffer, id)
end

local function login()
  if not connected then return end
  local name = nameField.text
  if name == "" then name = "player" .. math.random(100, 999); nameField.text = name end
  send(LOGIN, "LoginRequest", { name = name })
end

local function say(text)
  if text == "" then return end
  if not loggedIn then add("(not logged in) " .. text) return end
  send(CHAT, "ChatSend", { text = text })
  messageField.text = ""
end

local function connect()
  if not lastLogged or not lastLogged:find("retrying", 1, true) then setState("connecting to " .. HOST .. ":" .. port) end
  pending = net:ConnectServer(HOST, tostring(port))
end

local function onMessage(msg)
  local id = msg:ReadInt()
  local body = msg:ReadBytes()
  local type = REPLY[id]
  if not type then add("message " .. id) return end
  local m = assert(pb.decode("plume.demo." .. type, body))
  if id == LOGIN then
    loggedIn = true
    setState(string.format("logged in as %s (%d online)", nameField.text, m.online))
    add(m.welcome)
    NotifySystem.Send(Msg.Notice, "聊天室 chat: " .. nameField.text .. " logged in")
    say("大家好 hello from " .. nameField.text)
  elseif id == CHAT then add(string.format("[%s] %s", m.from, m.text))
  elseif id == PUSH then stateText.text = string.format("状态 state: logged in as %s · push #%d, %d online", nameField.text, m.seq, m.online)
  elseif id == ECHO then add("echo: " .. m.text)
  else add("refused: " .. m.reason) end
end

local function tick()
  net:Run()
  if connected or pending then return end
  retryIn = retryIn - Time.deltaTime
  if retryIn <= 0 then connect() end
end

function ChatPanel.Open(node, deepLink)
  panel = node
  assert(pb.load(CAssetManager.GetAsset("proto/demo.pb.bytes").bytes))
  stateText = node:Find("State"):GetComponent(Text)
  lines = node:Find("Messages/Lines"):GetComponent(Text)
  nameField = node:Find("Name"):GetComponent(InputField)
  messageField = node:Find("Message"):GetComponent(InputField)
  -- A launch link like plume://chat?name=alice&port=7650 names the player (and the server's port).
  local name = deepLink and deepLink:match("[?&]name=([%w_%-]+)")
  if name then nameField.text = name end
  port = tonumber(deepLink and deepLink:match("[?&]port=(%d+)")) or port
  messageField.onSubmit:AddListener(say)
  node:Find("Send"):GetComponent(Button).onClick:AddListener(function() say(messageField.text) end)
  node:Find("Login"):GetComponent(Button).onClick:AddListener(login)

  net = CNetManager.New()
  net:SetOnConnectCallback(OnServerConnect(function(code)
    pending = false
    if code ~= 0 then
      retryIn = RETRY_SECONDS
      setState("no server at " .. HOST .. ":" .. port .. ", retrying")
      return
    end
    connected = true
    setState("connected")
    if name or nameField.text ~= "" then login() end
  end))
  net:SetCloseConnectCallback(OnServerCloseConnect(function()
    connected, loggedIn, retryIn = false, false, RETRY_SECONDS
    setState("disconnected, retrying")
  end))
  net:SetServerMessageCallback(OnServerMessage(onMessage))
  UpdateBeat:Add(tick)
  connect()
end

function ChatPanel.Close()
  if not net then return end
  UpdateBeat:Remove(tick)
  net:Destroy()
  net = nil
end
