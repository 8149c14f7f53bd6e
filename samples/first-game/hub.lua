-- Two modules that do not know each other, told of a change through the hub: Send calls every listener of the
-- message's number, in the order they were added, before it returns.
local GOLD_CHANGED = 1001
local heard = {}
local function hud(gold) heard[#heard + 1] = "the top bar shows " .. gold end
local function coins(gold) heard[#heard + 1] = "a coin sound for " .. gold end

NotifySystem.Listening(GOLD_CHANGED, hud)
NotifySystem.Listening(GOLD_CHANGED, coins)
NotifySystem.Send(GOLD_CHANGED, 150)
NotifySystem.RemoveListening(GOLD_CHANGED, coins)   -- the same function that was added
NotifySystem.Send(GOLD_CHANGED, 120)
print(table.concat(heard, "; "))
NotifySystem.RemoveMessage(GOLD_CHANGED)
print("anyone left: " .. tostring(NotifySystem.HasListening(GOLD_CHANGED, hud)))
