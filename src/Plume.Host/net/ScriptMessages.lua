-- Received messages as script callbacks get them: a reading ByteBuffer kept in Lua, over a string of the message.
-- Its reads run here, where a C# object per message and a C# call per read would cost many times the message.
-- Anything else (a read that would fail, text that is not plain ASCII, any other member, the buffer handed to C#)
-- turns it into a C# ByteBuffer over what is left unread, which then serves every later call: the two never
-- disagree, and every error is the C# buffer's own.
local ByteBuffer = ...
local ffi = require("ffi")
local bit = require("bit")

local cast, fstring, sub, find = ffi.cast, ffi.string, string.sub, string.find
local setmetatable, tostring, tonumber, bswap = setmetatable, tostring, tonumber, bit.bswap
local New = ByteBuffer.New
local u8p = ffi.typeof("const uint8_t*")
local u16p = ffi.typeof("const uint16_t*")
local i32p = ffi.typeof("const int32_t*")
local i64p = ffi.typeof("const int64_t*")
local cellp = ffi.typeof("int32_t*")
-- floats are big-endian in a message
local f32 = ffi.new("union { int32_t i; float f; }")
local f64 = ffi.new("union { int32_t w[2]; double d; }")

local function real(self)
  local r = self.real
  if not r then
    r = New(sub(self.s, self.pos + 1, self.stop))
    self.real = r
  end
  return r
end

-- Where the next n bytes start, or nil when the C# buffer must serve the read.
local function take(self, n)
  local pos = self.pos
  if self.real or self.stop - pos < n then return nil end
  self.pos = pos + n
  return cast(u8p, self.s) + pos
end

local reads = {}

-- ByteBuffer's other members, looked up as on any ByteBuffer; called on a message, they get its C# buffer
-- through __object.
local probe = New()
setmetatable(reads, { __index = function(_, k) return probe[k] end })

function reads.ReadByte(self)
  local p = take(self, 1)
  if p == nil then local r = real(self) return r:ReadByte() end
  return p[0]
end

function reads.ReadShort(self)
  local p = take(self, 2)
  if p == nil then local r = real(self) return r:ReadShort() end
  return cast(u16p, p)[0]
end

function reads.ReadInt(self)
  local p = take(self, 4)
  if p == nil then local r = real(self) return r:ReadInt() end
  return cast(i32p, p)[0]
end

function reads.ReadLong(self)
  local p = take(self, 8)
  if p == nil then local r = real(self) return r:ReadLong() end
  return tonumber(cast(i64p, p)[0])
end

function reads.ReadFloat(self)
  local p = take(self, 4)
  if p == nil then local r = real(self) return r:ReadFloat() end
  f32.i = bswap(cast(i32p, p)[0])
  return f32.f
end

function reads.ReadDouble(self)
  local p = take(self, 8)
  if p == nil then local r = real(self) return r:ReadDouble() end
  local w = cast(i32p, p)
  f64.w[0] = bswap(w[1])
  f64.w[1] = bswap(w[0])
  return f64.d
end

local function bytes(self)
  local start = self.pos
  local p = take(self, 4)
  if p ~= nil then
    local n = cast(i32p, p)[0]
    if n >= 0 then
      local pos = self.pos
      local left = self.stop - pos
      if n > left then n = left end
      self.pos = pos + n
      return sub(self.s, pos + 1, pos + n)
    end
    self.pos = start
  end
  local r = real(self)
  return r:ReadBytes()
end
reads.ReadBytes = bytes
reads.ReadBuffer = bytes

function reads.ReadString(self)
  local start = self.pos
  local p = take(self, 2)
  if p ~= nil then
    local n = cast(u16p, p)[0]
    local pos = self.pos
    local left = self.stop - pos
    if n > left then n = left end
    local text = sub(self.s, pos + 1, pos + n)
    -- text beyond ASCII is decoded by C#, which replaces what is not UTF-8
    if find(text, "[\128-\255]") == nil then
      self.pos = pos + n
      return text
    end
    self.pos = start
  end
  local r = real(self)
  return r:ReadString()
end

local Message = {
  __index = reads,
  __object = real,
  __tostring = function(self) return tostring(real(self)) end,
}

-- A message is its bytes from pos to stop in s, a string that may hold other messages around it.
local function message(s, pos, stop)
  return setmetatable({ s = s, pos = pos, stop = stop, real = false }, Message)
end

-- A run of messages, one after the other at data; cell[0] counts those handed to fn, and the host sets cell[1]
-- to stop the run after the current call (the link or the callback changed, or Run was called from inside it).
-- The run is one string that its messages share: a string per message cost more than the rest of its delivery.
local function run(fn, self, data, count, cell)
  local base = cast(u8p, data)
  cell = cast(cellp, cell)
  local length = 0
  for _ = 1, count do length = length + 8 + cast(i32p, base + length + 4)[0] end
  local s = fstring(base, length)
  local at = 0
  for i = 1, count do
    local stop = at + 8 + cast(i32p, base + at + 4)[0]
    local msg = message(s, at, stop)
    at = stop
    cell[0] = i
    if self ~= nil then fn(self, msg) else fn(msg) end
    if cell[1] ~= 0 then return end
  end
end

-- One message of length bytes at data; a negative length stands for an event without bytes.
local function one(fn, self, data, length)
  local msg = nil
  if length >= 0 then msg = message(fstring(cast(u8p, data), length), 0, length) end
  if self ~= nil then fn(self, msg) else fn(msg) end
end

return run, one
