-- The stepped-task functions scripts call: coroutine.start/wait/waitforfixedupdate/waitforendofframe/step/stop.
-- A started coroutine is resumed by a stepped task of the host's component; waits yield a private marker and kind.
local starttask, stoptask = ...
local create, resume, yield, running, status = coroutine.create, coroutine.resume, coroutine.yield, coroutine.running, coroutine.status
local traceback, error, type, select = debug.traceback, error, type, select

local WAIT = {}
local FRAMES, SECONDS, FIXED, ENDOFFRAME = 1, 2, 3, 4
local tasks = setmetatable({}, { __mode = "k" })   -- coroutine -> task id
local pending = setmetatable({}, { __mode = "k" }) -- coroutine -> arguments of its first resume
local unpack = unpack

local function current(co, what)
  local me = running()
  if me == nil then error(what .. " must be called inside a coroutine", 3) end
  if co ~= nil and co ~= me then error(what .. ": only the running coroutine can wait", 3) end
  return me
end

-- Called by the stepped task each time it runs: (true, kind, arg) while waiting, (true, 0) when finished,
-- (false, message) when the coroutine failed.
local function step(co)
  local ok, marker, kind, arg
  local args = pending[co]
  if args then
    pending[co] = nil
    ok, marker, kind, arg = resume(co, unpack(args, 1, args.n))
  else
    ok, marker, kind, arg = resume(co)
  end
  if not ok then
    tasks[co] = nil
    return false, traceback(co, tostring(marker))
  end
  if status(co) == "dead" then
    tasks[co] = nil
    return true, 0
  end
  if marker == WAIT then return true, kind, arg end
  return true, FRAMES, 1   -- a plain yield waits one frame
end

function coroutine.start(f, ...)
  local co = type(f) == "thread" and f or create(f)
  pending[co] = { n = select("#", ...), ... }
  tasks[co] = starttask(co)
  return co
end

function coroutine.wait(seconds, co)
  current(co, "coroutine.wait")
  seconds = seconds or 0
  -- NaN never comes due: the coroutine would wait for good
  if type(seconds) ~= "number" or seconds ~= seconds then
    error("coroutine.wait: seconds must be a number, got " .. tostring(seconds), 2)
  end
  yield(WAIT, SECONDS, seconds)
end

function coroutine.step(frames, co)
  current(co, "coroutine.step")
  yield(WAIT, FRAMES, frames or 1)
end

function coroutine.waitforfixedupdate(co)
  current(co, "coroutine.waitforfixedupdate")
  yield(WAIT, FIXED, 0)
end

function coroutine.waitforendofframe(co)
  current(co, "coroutine.waitforendofframe")
  yield(WAIT, ENDOFFRAME, 0)
end

function coroutine.stop(co)
  local id = tasks[co]
  if id then
    tasks[co] = nil
    stoptask(id)
  end
end

return step
