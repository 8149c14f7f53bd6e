-- An instance-mode module: New makes one table per component; methods get it as self.
ItemCell = { made = 0, calls = {} }
ItemCell.__index = ItemCell

function ItemCell.New(cls)
  ItemCell.made = ItemCell.made + 1
  return setmetatable({ id = ItemCell.made }, cls)
end

local function record(self, what) ItemCell.calls[#ItemCell.calls + 1] = self.id .. ":" .. what end

function ItemCell:Awake(node) self.node = node; record(self, "Awake") end
function ItemCell:Start(...) record(self, "Start:" .. select("#", ...)) end
function ItemCell:Destroy(...) record(self, "Destroy:" .. select("#", ...)) end
function ItemCell:Poke(a) record(self, "Poke:" .. tostring(a)) end
