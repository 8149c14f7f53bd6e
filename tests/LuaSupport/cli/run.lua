-- Runs one test file through the harness from `plume lua` (or a published player's --lua), for runs outside xunit:
-- prints each failure and a count, and raises when any test failed, so the run exits 1.
-- usage: plume lua tests/LuaSupport/cli/run.lua FILE (its own folder, so the test projects do not take it for a test file)
local file = assert(arg[1], "name the test file to run")
local here = debug.getinfo(1, "S").source:match("^@(.*/)") or "./"
local results = assert(loadfile(here .. "../harness.lua"))(file)
while not results.done do coroutine.step() end
for _, failure in ipairs(results.failures) do print(failure) end
local name = file:match("[^/]*$")
print(string.format("%s: %d tests passed, %d failed", name, results.passed, #results.failures))
if #results.failures > 0 or results.passed == 0 then error(name .. " failed", 0) end
