-- Links from CNetManager to the hostile peer (its port is arg[3]), many open at once so that the peer's stalls overlap:
-- messages read at random widths in the callback, sends of hostile buffers and ids, Destroy from inside callbacks,
-- and frames run until the peer has closed. Each link is one input.
local F = require "common"
local port = arg[3]
local reads = { "ReadByte", "ReadShort", "ReadInt", "ReadLong", "ReadFloat", "ReadDouble", "ReadString", "ReadBytes", "ReadBuffer" }
local open_at_once = 24
-- The peer is done with a link within a few seconds; a link still open long after missed its close.
local give_up_after = 20

local live, started, done = {}, 0, 0

local function hostile_send(net, length, id)
  local b = ByteBuffer.New()
  pcall(b.WriteBuffer, b, F.bytes(math.random(0, length)))
  pcall(net.Send, net, b, id)
end

local function open()
  local link = { net = CNetManager.New(), closed = false, opened = os.time(), number = started }
  local net = link.net
  net:SetOnConnectCallback(OnServerConnect(function(code) if code ~= 0 then link.closed = true end end))
  net:SetCloseConnectCallback(OnServerCloseConnect(function() link.closed = true end))
  net:SetServerMessageCallback(OnServerMessage(function(msg)
    for _ = 1, math.random(0, 6) do pcall(msg[reads[math.random(1, #reads)]], msg) end
    local r = math.random(1, 60)
    if r == 1 then pcall(net.Destroy, net); link.closed = true
    elseif r == 2 then hostile_send(net, 64, F.value())
    elseif r == 3 then error("a failing message callback")
    end
  end))
  assert(net:ConnectServer("127.0.0.1", port), "connect did not start")
  return link
end

while done < F.count do
  while #live < open_at_once and started < F.count do
    started = started + 1
    live[#live + 1] = open()
  end
  for k = #live, 1, -1 do
    local link = live[k]
    pcall(link.net.Run, link.net)
    if not link.closed and math.random(1, 200) == 1 then hostile_send(link.net, 100, math.random(-10, 40000)) end
    if not link.closed and os.time() - link.opened > give_up_after then
      error(("link %d is still open %d s after it was made: its close was never reported"):format(link.number, give_up_after))
    end
    if link.closed then
      pcall(link.net.Destroy, link.net)
      pcall(link.net.Run, link.net)
      table.remove(live, k)
      done = done + 1
      F.progress(done)
    end
  end
  coroutine.step(1)
end
