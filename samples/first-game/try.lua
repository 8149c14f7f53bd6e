-- Runs the score screen with `plume lua`: three clicks on the button, then checks the text and the stored best.
local Score = require "Score"

local screen = Score.Show()
local before = screen.best
for _ = 1, 3 do Input.scripted:ClickNode(screen.button) end
while Input.scripted.pending do coroutine.step() end
assert(screen.text.text == "Score: 3", "the button heard three clicks, not " .. screen.text.text)
assert(Prefs.GetInt("best", 0) == math.max(before, 3), "the best score is stored")
print("best before this run: " .. before .. ", now: " .. Prefs.GetInt("best", 0))
