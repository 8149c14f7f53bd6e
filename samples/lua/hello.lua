-- A first look at the Lua runtime: `./plume lua samples/lua/hello.lua one two`.
print("hello from", _VERSION, jit.version, "args:", ...)
print("arg[0] =", arg[0], "#arg =", #arg)

local counter = SampleCounter.New(1)
counter:Add(41)
print("bound object:", counter, "value", counter.Value)

local json = require("cjson")
print("json:", json.encode({ answer = counter.Value }))

local frames = 0
UpdateBeat:Add(function() frames = frames + 1 end)
coroutine.wait(0.5)
print("waited half a second of game time:", frames, "frames")
coroutine.step(10)
print("and ten more frames:", frames)
