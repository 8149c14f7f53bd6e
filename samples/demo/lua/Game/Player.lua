-- The player's gold and bag, kept in the stored preferences as JSON. Every change is announced through the hub
-- (Msg.GoldChanged, Msg.BagChanged), so screens showing them listen instead of being called from here.
local cjson = require "cjson"
require "Game/Items"
require "Game/Msg"

Player = {}

local KEY = "Player"
local STARTER = { gold = 50, bag = { potion = 3, bread = 5, key = 1, feather = 2 } }

local state

local function save()
  Prefs.SetString(KEY, cjson.encode(state))
  Prefs.Save()
end

function Player.Load()
  local ok, saved = pcall(cjson.decode, Prefs.GetString(KEY, ""))
  if ok and type(saved) == "table" and type(saved.gold) == "number" and type(saved.bag) == "table" then
    state = saved
  else
    state = cjson.decode(cjson.encode(STARTER))
    save()
  end
end

function Player.Gold() return state.gold end

function Player.Count(id) return state.bag[id] or 0 end

-- The items held, in catalogue order.
function Player.Bag()
  local held = {}
  for _, item in ipairs(Items.list) do
    if Player.Count(item.id) > 0 then held[#held + 1] = item end
  end
  return held
end

function Player.AddGold(amount, why)
  state.gold = state.gold + amount
  save()
  NotifySystem.Send(Msg.GoldChanged, state.gold)
  if why then NotifySystem.Send(Msg.Notice, string.format("%s %+d 金币 gold", why, amount)) end
end

function Player.AddItem(id, n, why)
  local item = Items.Get(id)
  local count = Player.Count(id) + n
  if count < 0 then error("Player: only " .. Player.Count(id) .. " " .. id .. " held", 2) end
  state.bag[id] = count > 0 and count or nil
  save()
  NotifySystem.Send(Msg.BagChanged, id)
  if why then NotifySystem.Send(Msg.Notice, string.format("%s %s ×%d", why, item.name, math.abs(n))) end
end

-- Spends gold if there is enough; false otherwise.
function Player.Spend(amount)
  if state.gold < amount then return false end
  Player.AddGold(-amount)
  return true
end
