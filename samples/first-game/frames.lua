-- The frame loop as a script sees it: UpdateBeat listeners run every frame, coroutines wait in frames or in game
-- seconds, and a socket's result, found by a worker thread, reaches the script on the main thread when it asks.
local frames = 0
local function count() frames = frames + 1 end
UpdateBeat:Add(count)

-- This file runs as a coroutine too: a step lets one frame run.
coroutine.step(3)
print("UpdateBeat heard " .. frames .. " frames")

local woke
coroutine.start(function()
  coroutine.wait(0.5)   -- game time: 30 frames of 1/60 s in a headless run
  woke = frames
end)
while not woke do coroutine.step() end
print("a coroutine waited 0.5 s: " .. (woke - 3) .. " frames later")

-- A connection is tried on a worker; its result waits in the link's queue until Run delivers it, here from an
-- UpdateBeat listener, so the callback runs on the main thread between two frames like any other script code.
local net = CNetManager.New()
local result
net:SetOnConnectCallback(function(code) result = code end)
local function pump() net:Run() end
UpdateBeat:Add(pump)
net:ConnectServer("127.0.0.1", "1")   -- nothing listens on port 1
while result == nil do coroutine.step() end
UpdateBeat:Remove(pump)
net:Destroy()
print("the connection's answer arrived in an UpdateBeat listener: " .. (result == 0 and "connected" or "refused"))
UpdateBeat:Remove(count)
