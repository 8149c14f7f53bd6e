-- An entity module: counts the contact and trigger events it is forwarded by name, keeping the last argument of each.
HitBox = {}
HitBox.__index = HitBox
function HitBox.New(cls) return setmetatable({ heard = {}, args = {} }, cls) end
local names = { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit", "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit" }
for _, n in ipairs(names) do
  for _, suffix in ipairs({ "", "2D" }) do
    HitBox[n .. suffix] = function(self, arg)
      self.heard[n .. suffix] = (self.heard[n .. suffix] or 0) + 1
      self.args[n .. suffix] = arg
    end
  end
end
