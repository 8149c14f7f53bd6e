-- Sound from Lua: a clip made from samples, a source playing it with a one-shot on top, and the clock that
-- positions follow. `./plume lua --audio-out tone.wav samples/lua/sound.lua` writes what was mixed.
local rate = 48000
local function tone(name, seconds, hz, level)
  local data = {}
  for i = 1, math.floor(seconds * rate) do data[i] = level * math.sin(2 * math.pi * hz * (i - 1) / rate) end
  local clip = AudioClip.Create(name, #data, 1, rate)
  clip:SetData(data, 0)
  return clip
end

local node = Node.New("Speaker")
local source = node:AddComponent(AudioSource)
source.clip = tone("a440", 1.0, 440, 0.4)
source:Play()
coroutine.wait(0.25)
source:PlayOneShot(tone("e660", 0.25, 660, 0.3), 0.8)
print(string.format("at %.2f s: time %.2f, playing %s", AudioSettings.dspTime, source.time, tostring(source.isPlaying)))
coroutine.wait(1)
print(string.format("at %.2f s: time %.2f, playing %s", AudioSettings.dspTime, source.time, tostring(source.isPlaying)))
