-- Sound from Lua: clips made from samples, a source's members and its clock, one-shots, play-at-point, the
-- listener, and the errors of bad values.
local T = {}

local function clip(name, frames, rate, level)
  local data = {}
  for i = 1, frames do data[i] = level end
  local c = AudioClip.Create(name, frames, 1, rate)
  c:SetData(data, 0)
  return c
end

function T.clips_report_their_shape_and_samples()
  local c = clip("dc", 4000, 8000, 0.5)
  expect.eq(c.length, 0.5, "length")
  expect.eq(c.channels, 1, "channels")
  expect.eq(c.frequency, 8000, "frequency")
  expect.eq(c.samples, 4000, "samples")
  expect.fails(function() AudioClip.Create("bad", 10, 0, 8000) end, "1 to 8 channels", "no channels")
end

function T.a_source_plays_seeks_pauses_and_stops_on_the_mixer_clock()
  local node = Node.New("Speaker")
  local s = node:AddComponent(AudioSource)
  s.playOnAwake = false
  s.clip = clip("dc", 16000, 8000, 0.5)
  s.loop = false
  s.volume = 0.5
  s.time = 0.5
  s:Play()
  expect.eq(s.isPlaying, true, "playing")
  local mixed = AudioSettings.dspTime
  coroutine.step(30)
  expect.eq(string.format("%.2f", AudioSettings.dspTime - mixed), "0.50", "the mixer went on half a second")
  expect.eq(string.format("%.2f", s.time), "1.00", "the time with it")
  s:Pause()
  coroutine.step(10)
  expect.eq(s.isPlaying, false, "paused")
  expect.eq(string.format("%.2f", s.time), "1.00", "the time stands")
  s:UnPause()
  coroutine.step(30)
  expect.eq(s.isPlaying, true, "resumed")
  s.mute = true
  s.pitch = 2
  coroutine.step(31)
  expect.eq(s.isPlaying, false, "ended at the clip's end")
  expect.eq(s.time, 0, "back at the top")
  expect.eq(AudioSettings.outputSampleRate, 48000, "the mixer's rate")
  Node.Destroy(node)
end

function T.one_shots_and_play_at_point()
  local node = Node.New("Speaker")
  local s = node:AddComponent(AudioSource)
  local blip = clip("blip", 800, 8000, 0.2)
  s:PlayOneShot(blip, 0.5)
  expect.eq(s.isPlaying, true, "a one-shot plays")
  expect.eq(s.clip, nil, "the source's clip is untouched")
  coroutine.step(7)
  expect.eq(s.isPlaying, false, "over after 0.1 s")
  local temp = AudioSource.PlayClipAtPoint(blip, Vector3.New(4, 5, 6), 0.7)
  expect.eq(temp.node.name, "One shot audio", "a node of its own")
  expect.eq(string.format("%.1f", temp.volume), "0.7", "at the volume")
  coroutine.step(9)
  expect.truthy(Node.FindByName("One shot audio") == nil, "removed when the clip ended")
  Node.Destroy(node)
end

function T.the_listener_scales_and_pauses_everything()
  AudioListener.volume = 0.25
  expect.eq(AudioListener.volume, 0.25, "master volume")
  AudioListener.volume = 3
  expect.eq(AudioListener.volume, 1, "clamped")
  AudioListener.pause = true
  local node = Node.New("Speaker")
  local s = node:AddComponent(AudioSource)
  s.clip = clip("dc", 8000, 8000, 0.5)
  s:Play()
  coroutine.step(10)
  expect.eq(s.time, 0, "nothing moves while the listener pauses")
  AudioListener.pause = false
  coroutine.step(6)
  expect.truthy(s.time > 0.09, "and goes on after")
  Node.Destroy(node)
end

function T.bad_values_are_errors_or_clamped()
  local node = Node.New("Speaker")
  local s = node:AddComponent(AudioSource)
  expect.fails(function() s.volume = 0 / 0 end, "NaN", "a NaN volume")
  expect.fails(function() s.pitch = 0 / 0 end, "NaN", "a NaN pitch")
  s.volume = 2
  expect.eq(s.volume, 1, "volume clamped to 1")
  s.pitch = -1
  expect.eq(s.pitch, 0, "pitch clamped to 0")
  s.time = 5
  expect.eq(s.time, 0, "no clip: no time to seek to")
  Node.Destroy(node)
end

return T
