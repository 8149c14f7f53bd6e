-- Received messages as script callbacks get them: a reading ByteBuffer kept in Lua, over the message's bytes.
-- Its reads run here, where a C# object per message and a C# call per read would cost many times the message.
-- Anything else (a read that would fail, text that is not plain ASCII, infinities and NaNs, any other member, the
-- buffer handed to C#) turns it into a C# ByteBuffer over what is left unread, which then serves every later call:
-- the two never disagree, and every error is the C# buffer's own.
-- The reads use string.byte rather than the FFI: LuaJIT compiles both to plain loads, but a state whose compiler
-- is off (see State/JitGuard.cs in the Lua runtime) runs FFI code many times slower than string functions.
local ByteBuffer = ...
local ffi = require("ffi")

local byte, sub, find, ldexp, floor = string.byte, string.sub, string.find, math.ldexp, math.floor
local setmetatable, tostring = setmetatable, tostring
local New = ByteBuffer.New
local u8p = ffi.typeof("const uint8_t*")
local cellp = ffi.typeof("int32_t*")

local function real(self)
  local r = self.real
  if not r then
    r = New(sub(self.s, self.pos + 1, self.stop))
    self.real = r
  end
  return r
end

-- Where (1-based) the next n bytes start, or nil when the C# buffer must serve the read.
local function take(self, n)
  local pos = self.pos
  if self.real or self.stop - pos < n then return nil end
  self.pos = pos + n
  return pos + 1
end

-- Little-endian integers at p (1-based).
local function u16(s, p)
  local a, b = byte(s, p, p + 1)
  return a + b * 256
end

local function u32(s, p)
  local a, b, c, d = byte(s, p, p + 3)
  return a + b * 256 + c * 65536 + d * 16777216
end

local function i32(s, p)
  local v = u32(s, p)
  if v >= 2147483648 then v = v - 4294967296 end
  return v
end

local reads = {}

-- ByteBuffer's other members, looked up as on any ByteBuffer; called on a message, they get its C# buffer
-- through __object.
local probe = New()
setmetatable(reads, { __index = function(_, k) return probe[k] end })

-- A read of n bytes that always succeeds in Lua when they are there: decode(s, p) gives the value at p.
local function fixedRead(name, n, decode)
  reads[name] = function(self)
    local p = take(self, n)
    if p == nil then local r = real(self) return r[name](r) end
    return decode(self.s, p)
  end
end

fixedRead("ReadByte", 1, byte)
fixedRead("ReadShort", 2, u16)
fixedRead("ReadInt", 4, i32)
-- one rounding of the exact sum, as C# converts a long to a double
fixedRead("ReadLong", 8, function(s, p) return i32(s, p + 4) * 4294967296 + u32(s, p) end)

-- Floats are big-endian. Infinities and NaNs go to the C# buffer (a NaN's sign shows in its text).
function reads.ReadFloat(self)
  local pos = self.pos
  local p = take(self, 4)
  if p ~= nil then
    local a, b, c, d = byte(self.s, p, p + 3)
    local e = (a % 128) * 2 + floor(b / 128)
    if e ~= 255 then
      local m = (b % 128) * 65536 + c * 256 + d
      local v = e == 0 and ldexp(m, -149) or ldexp(m + 8388608, e - 150)
      return a >= 128 and -v or v
    end
    self.pos = pos
  end
  local r = real(self)
  return r:ReadFloat()
end

function reads.ReadDouble(self)
  local pos = self.pos
  local p = take(self, 8)
  if p ~= nil then
    local a, b, c, d, e, f, g, h = byte(self.s, p, p + 7)
    local x = (a % 128) * 16 + floor(b / 16)
    if x ~= 2047 then
      local hi = (b % 16) * 65536 + c * 256 + d
      local lo = e * 16777216 + f * 65536 + g * 256 + h
      local m = hi * 4294967296 + lo
      local v = x == 0 and ldexp(m, -1074) or ldexp(m + 4503599627370496, x - 1075)
      return a >= 128 and -v or v
    end
    self.pos = pos
  end
  local r = real(self)
  return r:ReadDouble()
end

local function bytes(self)
  local start = self.pos
  local p = take(self, 4)
  if p ~= nil then
    local n = i32(self.s, p)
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
    local n = u16(self.s, p)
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

-- A run of messages, one after the other in the length bytes at data; cell[0] counts those handed to fn, and the
-- host sets cell[1] to stop the run after the current call (the link or the callback changed, or Run was called
-- from inside it). The run is one string that its messages share: a string per message cost more than the rest
-- of its delivery.
local function run(fn, self, data, length, cell)
  local s = ffi.string(ffi.cast(u8p, data), length)
  cell = ffi.cast(cellp, cell)
  local at, handed = 0, 0
  while at < length do
    local stop = at + 8 + u32(s, at + 5)
    handed = handed + 1
    cell[0] = handed
    if self ~= nil then fn(self, message(s, at, stop)) else fn(message(s, at, stop)) end
    if cell[1] ~= 0 then return end
    at = stop
  end
end

-- One message of length bytes at data; a negative length stands for an event without bytes.
local function one(fn, self, data, length)
  local msg = nil
  if length >= 0 then msg = message(ffi.string(ffi.cast(u8p, data), length), 0, length) end
  if self ~= nil then fn(self, msg) else fn(msg) end
end

return run, one
