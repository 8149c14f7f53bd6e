-- ByteBuffer over random and written bytes: random runs of reads of every width (and slices with random offsets),
-- writes of hostile numbers and strings, reads after Close.
local F = require "common"
local reads = { "ReadByte", "ReadShort", "ReadInt", "ReadLong", "ReadFloat", "ReadDouble", "ReadString", "ReadBytes", "ReadBuffer" }
local writes = { "WriteByte", "WriteShort", "WriteInt", "WriteLong", "WriteFloat", "WriteDouble", "WriteString", "WriteBytes", "WriteBuffer" }

F.run(function(i)
  local data = F.bytes(math.random(0, 40))
  local b
  local r = math.random(1, 3)
  if r == 1 then b = ByteBuffer.New(data)
  elseif r == 2 then
    local ok, v = pcall(ByteBuffer.New, data, F.value(), F.value())
    if not ok then v = ByteBuffer.New(data) end
    b = v
  else
    b = ByteBuffer.New()
    for _ = 1, math.random(1, 6) do pcall(b[writes[math.random(1, #writes)]], b, F.value()) end
    pcall(b.Flush, b)
    local ok, bytes = pcall(b.ToBytes, b)
    b = ByteBuffer.New(ok and bytes or data)
  end
  for _ = 1, math.random(1, 12) do
    if not pcall(b[reads[math.random(1, #reads)]], b) and math.random(1, 4) == 1 then break end
  end
  if math.random(1, 10) == 1 then
    pcall(b.Close, b)
    pcall(b.ReadInt, b)
  end
end, 500)
