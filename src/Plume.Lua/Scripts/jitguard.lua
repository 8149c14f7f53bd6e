-- LuaJIT keeps its machine code within a jump of its own code (on x86-64, within 1 GB of it). In a .NET process the
-- runtime may have reserved nearly all of that range, and then every new code area fails. LuaJIT answers such a failure
-- by flushing every trace, which also forgets which spots failed before, so it keeps recording and failing, each time
-- after dozens of mmap/munmap probes: the process seems to hang. A few failures with hardly anything compiled between
-- them turn the compiler off for the state, and the host is told.
local turnedoff = ...
local MCODEAL = 27        -- "failed to allocate mcode memory" (jit.vmdef.traceerr)
local LIMIT, RECOVERED = 3, 20
local failures, compiled = 0, 0

jit.attach(function(what, _, _, _, err)
  if what == "stop" then
    compiled = compiled + 1
    -- A full code area also fails once before LuaJIT starts over; compiling goes on after it.
    if compiled >= RECOVERED then failures = 0 end
  elseif what == "abort" and err == MCODEAL then
    failures, compiled = failures + 1, 0
    if failures == LIMIT then
      jit.off()
      turnedoff()
    end
  end
end, "trace")
