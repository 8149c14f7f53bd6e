-- Runs one test file inside the host: every function of the table it returns, in name order, as one stepped task
-- (so tests can wait frames); failures are collected into `results` for the xunit case to report.
local file = ...
local results = { done = false, passed = 0, failures = {} }

expect = {}
function expect.eq(actual, wanted, what)
  if actual ~= wanted then
    error(string.format("%s: expected %s, got %s", what or "value", tostring(wanted), tostring(actual)), 2)
  end
end
function expect.truthy(v, what) if not v then error((what or "value") .. " should be true", 2) end end
-- expect.fails(f, text, what): f must raise an error whose message contains text, as written ("read-only",
-- "(number expected, got nil)"); a Lua pattern works too ("listener failed: .*first"). Returns the message.
function expect.fails(f, text, what)
  local ok, err = pcall(f)
  if ok then error((what or "call") .. " should fail", 2) end
  err = tostring(err)
  if text and not string.find(err, text, 1, true) and not string.find(err, text) then
    error(string.format("%s failed with '%s', which lacks '%s'", what or "call", err, text), 2)
  end
  return err
end

-- Steps frames until done() holds, calling tick() (say, a link's Run) before each check. The bound is wall-clock
-- time: sockets, downloads and worker threads run in real time, however fast or slow the frames go.
function waitUntil(done, what, tick)
  local started = os.time()
  while true do
    if tick then tick() end
    if done() then return end
    if os.time() - started > 20 then error("timed out waiting for " .. what, 2) end
    coroutine.step()
  end
end

coroutine.start(function()
  coroutine.step()   -- tests start inside the frame loop, where stepped tasks resume
  local tests = dofile(file)
  local names = {}
  for name, f in pairs(tests) do if type(f) == "function" then names[#names + 1] = name end end
  table.sort(names)
  for _, name in ipairs(names) do
    local ok, err = xpcall(tests[name], function(e) return debug.traceback(tostring(e), 2) end)
    if ok then results.passed = results.passed + 1
    else results.failures[#results.failures + 1] = name .. ": " .. err end
  end
  results.done = true
end)

return results
