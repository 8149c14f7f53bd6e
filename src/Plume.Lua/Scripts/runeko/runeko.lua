-- The runtime's bootstrap module: events with Add and Remove, the looper's beats, and small helpers scripts expect.
local setmetatable, type, error, tostring, xpcall, traceback = setmetatable, type, error, tostring, xpcall, debug.traceback

local runeko = {}

-- ---- events -----------------------------------------------------------------------------------
-- Listeners added while an event runs are called from its next run; removed ones are skipped at once.

local Event = {}
Event.__index = Event

local function event(name)
  return setmetatable({ name = name or "event", fs = {}, selfs = {}, n = 0, running = 0, dirty = false }, Event)
end

local NONE = {}

function Event:Add(f, obj)
  if type(f) ~= "function" then error("Event.Add: function expected, got " .. type(f), 2) end
  local n = self.n + 1
  self.fs[n], self.selfs[n], self.n = f, obj == nil and NONE or obj, n
end

function Event:Remove(f, obj)
  local fs, selfs, key = self.fs, self.selfs, obj == nil and NONE or obj
  for i = 1, self.n do
    if fs[i] == f and selfs[i] == key then
      fs[i] = false
      self.dirty = true
      break
    end
  end
  if self.running == 0 then self:compact() end
end

function Event:Count()
  local c = 0
  for i = 1, self.n do if self.fs[i] then c = c + 1 end end
  return c
end

function Event:Clear()
  for i = 1, self.n do self.fs[i] = false end
  self.dirty = true
  if self.running == 0 then self:compact() end
end

function Event:compact()
  if not self.dirty then return end
  local fs, selfs, j = self.fs, self.selfs, 0
  for i = 1, self.n do
    if fs[i] then
      j = j + 1
      fs[j], selfs[j] = fs[i], selfs[i]
    end
  end
  for i = j + 1, self.n do fs[i], selfs[i] = nil, nil end
  self.n, self.dirty = j, false
end

local function handler(e) return traceback(tostring(e), 2) end

-- Every listener runs even when one fails; the first failure is raised after the others ran.
function Event:__call(...)
  local fs, selfs, n, failure = self.fs, self.selfs, self.n, nil
  self.running = self.running + 1
  for i = 1, n do
    local f = fs[i]
    if f then
      local obj, ok, err = selfs[i]
      if obj == NONE then ok, err = xpcall(f, handler, ...)
      else ok, err = xpcall(f, handler, obj, ...) end
      if not ok and not failure then failure = err end
    end
  end
  self.running = self.running - 1
  if self.running == 0 then self:compact() end
  if failure then error(self.name .. " listener failed: " .. failure, 0) end
end

function Event:__tostring() return "event " .. self.name end

runeko.event = event
_G.event = event

-- ---- the looper's beats ---------------------------------------------------------------------

UpdateBeat = UpdateBeat or event("UpdateBeat")
LateUpdateBeat = LateUpdateBeat or event("LateUpdateBeat")
FixedUpdateBeat = FixedUpdateBeat or event("FixedUpdateBeat")

-- The looper calls these: per frame with the frame's delta time, after the frame, per physics tick.
function runeko.Update(dt) runeko.deltaTime = dt; UpdateBeat() end
function runeko.LateUpdate() LateUpdateBeat() end
function runeko.FixedUpdate(dt) runeko.fixedDeltaTime = dt; FixedUpdateBeat() end

-- ---- class helpers ---------------------------------------------------------------------------

-- class(name[, base]): a Lua class table; Class.New(...) makes an instance and calls its ctor.
function runeko.class(name, base)
  local cls = { __cname = name, super = base }
  cls.__index = cls
  if base then setmetatable(cls, { __index = base }) end
  cls.New = function(...)
    local o = setmetatable({}, cls)
    if o.ctor then o:ctor(...) end
    return o
  end
  return cls
end
_G.class = _G.class or runeko.class

-- IsNil(v): nil, or a bound engine object that has been destroyed.
function runeko.IsNil(v)
  if v == nil then return true end
  if type(v) == "userdata" and v.Equals then return v:Equals(nil) end
  return false
end
_G.IsNil = runeko.IsNil

-- typeof(Class): the C# type behind a class table, where members take a type (node:GetComponent(typeof(Image))).
function runeko.typeof(cls) return System.Type.Of(cls) end
_G.typeof = _G.typeof or runeko.typeof

-- A method bound to its table, as a plain function.
function runeko.handler(f, obj)
  return function(...) return f(obj, ...) end
end

return runeko
