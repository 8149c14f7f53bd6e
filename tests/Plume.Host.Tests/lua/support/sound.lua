-- What the sound tests share: clips made from samples, and the mixer's stream recorded to a WAV file and read
-- back (32-bit float stereo as the engine writes it) at times marked with AudioSettings.dspTime.
local ffi = require "ffi"

local sound = {}

-- A mono clip whose every sample is value(t) at t seconds.
function sound.clip(name, seconds, rate, value)
  local frames = math.floor(seconds * rate + 0.5)
  local data = {}
  for i = 1, frames do data[i] = value((i - 1) / rate) end
  local clip = AudioClip.Create(name, frames, 1, rate)
  clip:SetData(data, 0)
  return clip
end

function sound.dc(name, seconds, level) return sound.clip(name, seconds, 8000, function() return level end) end

-- A clip that tells where it is: its sample at t seconds is t * slope.
function sound.ramp(name, seconds, slope) return sound.clip(name, seconds, 8000, function(t) return t * slope end) end

-- Starts recording; marks are seconds of mixed sound, read where a test does something.
function sound.record(path)
  local rec = { path = TestAudio.Record(path), origin = AudioSettings.dspTime }
  function rec.mark() return AudioSettings.dspTime end
  -- The left channel at `after` seconds past a mark, from the file as it stands now.
  function rec.at(mark, after)
    local f = assert(io.open(rec.path, "rb"))
    local bytes = f:read("*a")
    f:close()
    local base = ffi.cast("const char*", bytes)
    local rate = ffi.cast("const uint32_t*", base + 24)[0]
    local data = assert(bytes:find("data", 13, true), "no data chunk") + 7
    local frames = ffi.cast("const uint32_t*", base + data - 4)[0] / 8
    local i = math.floor((mark - rec.origin + after) * rate + 0.5)
    if i < 0 or i >= frames then error(string.format("no recorded frame %d (the file has %d)", i, frames), 2) end
    return ffi.cast("const float*", base + data)[2 * i]
  end
  return rec
end

function sound.near(actual, wanted, tolerance, what)
  if math.abs(actual - wanted) > tolerance then
    error(string.format("%s: expected %.4f (±%g), got %.4f", what or "value", wanted, tolerance, actual), 2)
  end
end

-- Steps frames until `seconds` of game time have passed.
function sound.wait(seconds)
  local until_ = Time.time + seconds - 1e-6
  while Time.time < until_ do coroutine.step() end
end

-- A manager on a fresh node, with its two sources.
function sound.manager(name)
  local node = Node.New(name or "Sound")
  node:AddComponent(SoundManager)
  local sources = node:GetComponents(AudioSource)
  return node, sources[1], sources[2]
end

return sound
