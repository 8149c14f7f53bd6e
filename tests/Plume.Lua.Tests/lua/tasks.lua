-- Stepped-task functions and the looper's beats, on the engine's frame loop.
local T = {}

local function frame() return Frames() end

function T.step_waits_frames()
  local f0 = frame()
  coroutine.step()
  expect.eq(frame(), f0 + 1, "one frame")
  coroutine.step(3)
  expect.eq(frame(), f0 + 4, "three more")
end

function T.wait_uses_game_seconds()
  local f0 = frame()
  coroutine.wait(0.1)
  local frames = frame() - f0
  expect.truthy(frames >= 6 and frames <= 7, "0.1 s at 60 frames per second, got " .. frames)
end

function T.fixed_update_and_end_of_frame()
  local f0 = frame()
  coroutine.waitforfixedupdate()
  expect.truthy(frame() - f0 <= 2, "a physics tick comes within two frames")
  local f1 = frame()
  coroutine.waitforendofframe()
  expect.eq(frame(), f1, "end of the same frame")
end

function T.started_coroutines_run_at_once_and_can_be_stopped()
  local log = {}
  local co = coroutine.start(function(a, b)
    log[#log + 1] = a + b
    coroutine.step()
    log[#log + 1] = "second"
    coroutine.step()
    log[#log + 1] = "third"
  end, 1, 2)
  expect.eq(type(co), "thread", "start returns the coroutine")
  expect.eq(log[1], 3, "ran to its first wait with its arguments")
  coroutine.step()
  expect.eq(log[2], "second")
  coroutine.stop(co)
  coroutine.step(2)
  expect.eq(log[3], nil, "stopped before its third step")
end

function T.only_the_running_coroutine_can_wait()
  local other = coroutine.create(function() end)
  expect.fails(function() coroutine.wait(0, other) end, "only the running coroutine can wait")
  for _, bad in ipairs({ 0 / 0, "1" }) do
    expect.fails(function() coroutine.wait(bad) end, "seconds must be a number, got " .. tostring(bad), "wait " .. tostring(bad))
  end
  local f = Frames()
  coroutine.wait(0)
  expect.eq(Frames(), f + 1, "a wait of 0 ends on the next frame")
end

function T.beats_call_listeners_every_tick()
  local counts, owner = { u = 0, l = 0, f = 0 }, {}
  local order = {}
  function owner:OnUpdate() counts.u = counts.u + 1; order[#order + 1] = "u" end
  local function late() counts.l = counts.l + 1; order[#order + 1] = "l" end
  local function fixed() counts.f = counts.f + 1 end
  UpdateBeat:Add(owner.OnUpdate, owner)
  LateUpdateBeat:Add(late)
  FixedUpdateBeat:Add(fixed)
  coroutine.step(10)
  UpdateBeat:Remove(owner.OnUpdate, owner)
  LateUpdateBeat:Remove(late)
  FixedUpdateBeat:Remove(fixed)
  expect.truthy(counts.u >= 9 and counts.u <= 10, "update beats " .. counts.u)
  expect.eq(counts.l, counts.u, "a late beat per update beat")
  expect.truthy(counts.f >= 7 and counts.f <= 9, "fixed beats at 50 per second: " .. counts.f)
  -- Tests resume after the frame tick, so the late beat of that frame comes first.
  expect.eq(order[1], "l") expect.eq(order[2], "u") expect.eq(order[3], "l")
  local snapshot = counts.u
  coroutine.step(2)
  expect.eq(counts.u, snapshot, "removed listeners are not called")
end

function T.events_survive_changes_while_running()
  local ev, calls = event("test"), {}
  local b
  local function a() calls[#calls + 1] = "a"; ev:Remove(b); ev:Add(function() calls[#calls + 1] = "late" end) end
  b = function() calls[#calls + 1] = "b" end
  ev:Add(a)
  ev:Add(b)
  ev()
  expect.eq(table.concat(calls, ","), "a", "removed during the run is skipped, added waits for the next run")
  expect.eq(ev:Count(), 2)
  local failing = event("failing")
  local after = false
  failing:Add(function() error("first") end)
  failing:Add(function() after = true end)
  expect.fails(function() failing() end, "failing listener failed: .*first")
  expect.truthy(after, "later listeners still ran")
end

function T.class_helper()
  local Base = class("Base")
  function Base:ctor(x) self.x = x end
  function Base:get() return self.x end
  local Derived = class("Derived", Base)
  function Derived:ctor(x) Base.ctor(self, x * 2) end
  expect.eq(Derived.New(4):get(), 8)
end

return T
