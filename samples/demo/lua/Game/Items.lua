-- The items of the game: a name in both languages, the colour its star is tinted, a price in gold, and what using
-- one does (nil: it cannot be used).
Items = {
  list = {
    { id = "potion", name = "生命药水 Health potion", colour = { 0.9, 0.3, 0.35 }, price = 20, use = "恢复 healed 50 HP" },
    { id = "ether", name = "魔法药水 Mana potion", colour = { 0.35, 0.5, 0.95 }, price = 25, use = "恢复 restored 30 MP" },
    { id = "bread", name = "面包 Bread", colour = { 0.85, 0.65, 0.35 }, price = 5, use = "吃饱了 no longer hungry" },
    { id = "key", name = "铜钥匙 Copper key", colour = { 0.8, 0.55, 0.3 }, price = 40, use = "打开了宝箱 a chest opened" },
    { id = "gem", name = "宝石 Gem", colour = { 0.4, 0.9, 0.8 }, price = 100 },
    { id = "scroll", name = "卷轴 Scroll", colour = { 0.9, 0.9, 0.75 }, price = 30, use = "学会了火球 learnt Fireball" },
    { id = "feather", name = "羽毛 Feather", colour = { 0.95, 0.95, 1 }, price = 8 },
    { id = "ore", name = "铁矿 Iron ore", colour = { 0.55, 0.58, 0.62 }, price = 12 },
  },
  byId = {},
}

for i, item in ipairs(Items.list) do
  item.order = i
  Items.byId[item.id] = item
end

function Items.Get(id)
  return Items.byId[id] or error("Items: no item " .. tostring(id), 2)
end

function Items.Colour(item) return Color(item.colour[1], item.colour[2], item.colour[3], 1) end
