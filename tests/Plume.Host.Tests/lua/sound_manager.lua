-- SoundManager from Lua: its two sources, music switches with fades and the saved position, effects, the
-- ramps and their callbacks, and the errors before a manager exists. What is heard is read from the mixer's
-- stream, recorded to a WAV file.
local sound = require "support.sound"
local T = {}

local rec = sound.record(TEST_DIR .. "/sound_manager.wav")

local function finish(node)
  SoundManager.StopMusic()
  Node.Destroy(node)
  coroutine.step()
end

function T.a_before_a_manager_exists_some_calls_do_nothing_and_others_fail()
  local clip = sound.dc("dc", 1, 0.5)
  SoundManager.PauseBgm()
  SoundManager.StopMusic()
  SoundManager.ContinuePlayBgm()
  SoundManager.PlayMusic(clip, true, 0, 0)
  SoundManager.PlaySoundEffect(clip)
  SoundManager.SoundEffectVolume = 0.3
  expect.eq(SoundManager.SoundEffectVolume, 0, "the effect volume without an effect source")
  expect.fails(function() SoundManager.PlaySound(clip, 1) end, "no music source", "PlaySound")
  expect.fails(function() SoundManager.SetAudioPitch(1, 0, nil) end, "no music source", "SetAudioPitch")
  expect.fails(function() SoundManager.BgmVolume = 0.5 end, "no music source", "writing BgmVolume")
  local called = false
  expect.fails(function() SoundManager.SetAudioVolume(0.5, 0, function() called = true end) end, "no music source", "SetAudioVolume")
  expect.truthy(called, "SetAudioVolume with no duration calls back before it sets the volume")
end

function T.creation_adds_a_looping_music_source_and_an_effect_source()
  local node, music, effect = sound.manager()
  expect.eq(#node:GetComponents(AudioSource), 2, "sources on the node")
  expect.eq(music.loop, true, "music loops")
  expect.eq(music.playOnAwake, false, "music waits")
  expect.eq(effect.loop, false, "effects do not loop")
  expect.eq(effect.playOnAwake, false, "effects wait")
  SoundManager.BgmVolume = 0.7
  expect.eq(string.format("%.2f", music.volume), "0.70", "BgmVolume is the music's volume")
  SoundManager.SoundEffectVolume = 0.4
  expect.eq(string.format("%.2f", effect.volume), "0.40", "SoundEffectVolume is the effect source's")
  expect.eq(string.format("%.2f", SoundManager.SoundEffectVolume), "0.40")
  SoundManager.BgmVolume = 1
  finish(node)
end

function T.music_of_the_clip_already_playing_only_changes_its_loop_flag()
  local node, music = sound.manager()
  local a = sound.dc("a", 5, 0.5)
  SoundManager.PlayMusic(a, true, 0, 0)
  sound.wait(0.5)
  local before = music.time
  SoundManager.PlayMusic(a, false, 0, 3)
  expect.eq(music.loop, false, "the loop flag follows")
  expect.eq(music.isPlaying, true, "still playing")
  sound.wait(0.2)
  expect.truthy(music.time > before + 0.15, "the music went on without a restart or a jump")
  finish(node)
end

-- A manager playing clip a (level 0.5) at music volume 0.8, and a clip b (level 0.25) to switch to.
local function fadeable()
  local node, music = sound.manager()
  local a, b = sound.dc("a", 30, 0.5), sound.dc("b", 30, 0.25)
  SoundManager.BgmVolume = 0.8
  SoundManager.PlayMusic(a, true, 0, 0)
  return node, music, a, b
end

function T.a_fade_falls_linearly_to_zero_then_the_new_clip_starts_at_the_old_volume()
  local node, music, a, b = fadeable()
  sound.wait(0.5)
  local start = rec.mark()
  SoundManager.PlayMusic(b, true, 2, 0)
  expect.eq(music.clip, a, "the old clip plays on while it fades")
  sound.wait(2.2)
  expect.eq(music.clip, b, "the new clip after the fade")
  expect.eq(string.format("%.2f", music.volume), "0.80", "at the old volume, no fade-in")
  sound.wait(0.3)
  for _, t in ipairs({ 0.05, 0.25, 0.5, 0.75, 1.0, 1.25, 1.5, 1.75, 1.95 }) do
    sound.near(rec.at(start, t), 0.4 * (1 - t / 2), 0.012, string.format("heard %.2f s into the fade", t))
  end
  sound.near(rec.at(start, 2.3), 0.25 * 0.8, 1e-4, "the new clip at 0.8")
  SoundManager.BgmVolume = 1
  finish(node)
end

function T.pausing_during_a_fade_cancels_it_and_the_new_clip_never_starts()
  local node, music, a, b = fadeable()
  coroutine.step()
  SoundManager.PlayMusic(b, true, 2, 0)
  sound.wait(1)
  SoundManager.PauseBgm()
  local paused = rec.mark()
  expect.eq(string.format("%.2f", music.volume), "0.80", "the volume is the music volume again")
  expect.eq(music.isPlaying, false, "paused")
  sound.wait(1.5)
  expect.eq(music.clip, a, "the fade's completion never ran")
  expect.eq(rec.at(paused, 0.2), 0, "silence while paused")
  SoundManager.ContinuePlayBgm()
  local resumed = rec.mark()
  coroutine.step()
  sound.near(rec.at(resumed, 0.005), 0.4, 1e-4, "the old clip resumes at the music volume")
  SoundManager.BgmVolume = 1
  finish(node)
end

function T.stopping_saves_the_position_that_the_next_play_of_that_clip_resumes()
  local node, music = sound.manager()
  local tune = sound.ramp("tune", 20, 0.04)
  local other = sound.ramp("other", 20, 0.04)
  SoundManager.PlayMusic(tune, true, 0, 0)
  while music.time < 12.5 do coroutine.step() end
  local stoppedAt = music.time
  SoundManager.StopMusic()
  expect.eq(music.isPlaying, false, "stopped")
  sound.wait(0.5)
  SoundManager.PlayMusic(tune, true, 0, 3)
  local resumed = rec.mark()
  sound.near(music.time, stoppedAt, 1e-3, "the source's time")
  sound.wait(0.2)
  sound.near(rec.at(resumed, 0.01), (stoppedAt + 0.01) * 0.04, 2e-3, "heard from where it stopped")
  SoundManager.StopMusic()
  SoundManager.PlayMusic(other, true, 0, 2)
  local started = rec.mark()
  sound.near(music.time, 2, 1e-3, "another clip starts at its own time")
  sound.wait(0.2)
  sound.near(rec.at(started, 0.01), 2.01 * 0.04, 2e-3, "heard from 2 s")
  finish(node)
end

function T.set_audio_volume_at_once_calls_back_first_and_scales_by_the_music_volume()
  local node, music = sound.manager()
  SoundManager.PlayMusic(sound.dc("a", 5, 0.5), true, 0, 0)
  SoundManager.BgmVolume = 0.6
  local seen
  SoundManager.SetAudioVolume(0.5, 0, function() seen = music.volume end)
  expect.eq(string.format("%.2f", seen), "0.60", "the callback ran before the volume changed")
  expect.eq(string.format("%.2f", music.volume), "0.30", "0.5 of 0.6")
  SoundManager.SetAudioVolume(-1, 0, nil)
  expect.eq(music.volume, 0, "a negative share is 0")
  expect.eq(string.format("%.2f", SoundManager.BgmVolume), "0.60", "the setting is kept")
  SoundManager.BgmVolume = 1
  finish(node)
end

function T.volume_ramps_are_linear_and_call_back_once_at_the_end()
  local node, music = sound.manager()
  SoundManager.BgmVolume = 1
  SoundManager.PlayMusic(sound.dc("a", 30, 0.5), true, 0, 0)
  coroutine.step()
  local calls = 0
  local start = rec.mark()
  SoundManager.SetAudioVolume(0.2, 1, function() calls = calls + 1 end)
  sound.wait(0.5)
  sound.near(music.volume, 0.6, 0.02, "half way from 1 to 0.2")
  expect.eq(calls, 0, "not yet")
  sound.wait(0.7)
  expect.eq(calls, 1, "called once at the end")
  expect.eq(string.format("%.2f", music.volume), "0.20", "at the target")
  for _, t in ipairs({ 0.1, 0.4, 0.7, 0.95 }) do
    sound.near(rec.at(start, t), 0.5 * (1 - 0.8 * t), 0.01, string.format("heard %.2f s into the ramp", t))
  end
  finish(node)
end

function T.pitch_changes_at_once_or_ramps_and_is_heard_as_speed()
  local node, music = sound.manager()
  SoundManager.PlayMusic(sound.ramp("tune", 20, 0.04), true, 0, 0)
  coroutine.step()
  local seen
  SoundManager.SetAudioPitch(2, 0, function() seen = music.pitch end)
  expect.eq(seen, 2, "the pitch is set before the callback")
  local fast = rec.mark()
  sound.wait(0.5)
  local slope = (rec.at(fast, 0.4) - rec.at(fast, 0.1)) / 0.3
  sound.near(slope, 0.08, 0.002, "pitch 2 plays the ramp twice as fast")
  local done = false
  SoundManager.SetAudioPitch(1, 1, function() done = true end)
  sound.wait(0.5)
  sound.near(music.pitch, 1.5, 0.03, "half way down")
  sound.wait(0.6)
  expect.truthy(done, "called at the end")
  expect.eq(music.pitch, 1, "at the target")
  finish(node)
end

function T.pausing_or_stopping_cancels_every_ramp()
  local node, music = sound.manager()
  SoundManager.BgmVolume = 0.9
  SoundManager.PlayMusic(sound.dc("a", 30, 0.5), true, 0, 0)
  local called = false
  SoundManager.SetAudioVolume(0, 1, function() called = true end)
  SoundManager.SetAudioPitch(2, 1, function() called = true end)
  sound.wait(0.3)
  SoundManager.StopMusic()
  sound.wait(1)
  expect.eq(called, false, "no ramp completed")
  expect.eq(string.format("%.2f", music.volume), "0.90", "the volume is the setting again")
  expect.truthy(music.pitch > 1 and music.pitch < 2, "the pitch stays where the ramp was cut")
  SoundManager.BgmVolume = 1
  finish(node)
end

function T.effects_play_on_the_effect_source_or_at_the_camera()
  local node, music, effect = sound.manager()
  local click = sound.dc("click", 0.5, 0.5)
  SoundManager.PlaySoundEffect(nil)
  expect.eq(effect.isPlaying, false, "no clip, nothing")
  SoundManager.SoundEffectVolume = 1
  local first = rec.mark()
  SoundManager.PlaySoundEffect(click)
  expect.eq(effect.isPlaying, true, "on the effect source")
  expect.eq(effect.clip, nil, "as a one-shot: the source's clip is untouched")
  coroutine.step()
  SoundManager.PlaySoundEffect(click, true, 0.5)
  sound.wait(0.1)
  sound.near(rec.at(first, 0.05), 0.5 + 0.25, 1e-4, "two effects overlapping mix")

  SoundManager.SoundEffectVolume = 0.5
  local camera = Node.New("Main Camera")
  camera:AddComponent(Camera)
  camera.transform.position = Vector3.New(1, 2, 3)
  sound.wait(0.6)
  local second = rec.mark()
  SoundManager.PlaySoundEffect(click, false, 0.8)
  local temp = Node.FindByName("One shot audio")
  expect.truthy(temp ~= nil, "a temporary node plays it")
  expect.eq(tostring(temp.transform.position), tostring(Vector3.New(1, 2, 3)), "at the main camera")
  sound.wait(0.1)
  sound.near(rec.at(second, 0.05), 0.5 * 0.8, 1e-4, "not scaled by the effect volume")
  sound.wait(0.6)
  expect.truthy(Node.FindByName("One shot audio") == nil, "the node is gone when the clip ends")
  Node.Destroy(camera)
  finish(node)
end

function T.play_sound_is_a_one_shot_on_the_music_source()
  local node, music = sound.manager()
  SoundManager.BgmVolume = 0.5
  local start = rec.mark()
  SoundManager.PlaySound(sound.dc("voice", 3, 0.4), 0.5)
  expect.eq(music.isPlaying, true, "on the music source")
  sound.wait(0.2)
  sound.near(rec.at(start, 0.1), 0.4 * 0.5 * 0.5, 1e-4, "scaled by the music volume")
  SoundManager.StopMusic()
  local stopped = rec.mark()
  sound.wait(0.2)
  expect.eq(rec.at(stopped, 0.1), 0, "stopped with the music")
  SoundManager.BgmVolume = 1
  finish(node)
end

return T
