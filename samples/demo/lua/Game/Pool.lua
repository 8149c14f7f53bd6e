-- A pool of nodes made from one function: Get hands out an idle node (activated) or makes one, Release puts a node
-- back (deactivated). Toasts, rows and markers that come and go every few seconds are made once and reused.
Pool = class("Pool")

function Pool:ctor(make)
  self.make = make
  self.idle = {}
  self.made = 0
end

function Pool:Get()
  local node = table.remove(self.idle)
  -- A pooled node destroyed by someone else is replaced by a fresh one.
  while node ~= nil and IsNil(node) do node = table.remove(self.idle) end
  if node == nil then
    node = self.make()
    self.made = self.made + 1
  end
  node:SetActive(true)
  return node
end

function Pool:Release(node)
  node:SetActive(false)
  self.idle[#self.idle + 1] = node
end

-- How many nodes are out of the pool now.
function Pool:Active() return self.made - #self.idle end
