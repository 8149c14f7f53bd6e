-- An effect module (a path without '/'): instance mode, records what its clip events hand it.
Effect = {}
Effect.__index = Effect
function Effect.New(cls) return setmetatable({ events = {} }, cls) end
function Effect:OnTriggerEvent(e) self.events[#self.events + 1] = e end
