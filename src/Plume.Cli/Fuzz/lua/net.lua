-- One link per input to the hostile peer (its port is arg[3]): messages read at random widths in the callback, sends
-- of hostile buffers and ids, Destroy and reconnect from inside callbacks, and frames run until the peer has closed.
local F = require "common"
local port = arg[3]
local reads = { "ReadByte", "ReadShort", "ReadInt", "ReadLong", "ReadFloat", "ReadDouble", "ReadString", "ReadBytes", "ReadBuffer" }

F.run(function(i)
  local net = CNetManager.New()
  local closed, messages = false, 0
  net:SetOnConnectCallback(OnServerConnect(function(code) if code ~= 0 then closed = true end end))
  net:SetCloseConnectCallback(OnServerCloseConnect(function() closed = true end))
  net:SetServerMessageCallback(OnServerMessage(function(msg)
    messages = messages + 1
    for _ = 1, math.random(0, 6) do pcall(msg[reads[math.random(1, #reads)]], msg) end
    local r = math.random(1, 60)
    if r == 1 then pcall(net.Destroy, net); closed = true
    elseif r == 2 then
      local b = ByteBuffer.New()
      pcall(b.WriteBuffer, b, F.bytes(math.random(0, 64)))
      pcall(net.Send, net, b, F.value())
    elseif r == 3 then error("a failing message callback")
    end
  end))
  assert(net:ConnectServer("127.0.0.1", port), "connect did not start")
  for frame = 1, 100000 do
    pcall(net.Run, net)
    if closed then break end
    if math.random(1, 200) == 1 then
      local b = ByteBuffer.New()
      pcall(b.WriteBuffer, b, F.bytes(math.random(0, 100)))
      pcall(net.Send, net, b, math.random(-10, 40000))
    end
    coroutine.step(1)
  end
  pcall(net.Destroy, net)
  pcall(net.Run, net)
end)
