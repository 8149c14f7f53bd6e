-- The runtime's private Lua half: the trampolines that turn a C# failure into a Lua error once the C# frame has
-- returned, the class tables and instance metatables of bound types, and the helpers C# calls through pcall.
local ERR, objgc, objeq, objtostring = ...
local error, rawget, rawset, setmetatable, getmetatable, type, tostring, select =
      error, rawget, rawset, setmetatable, getmetatable, type, tostring, select
local format, gmatch, concat = string.format, string.gmatch, table.concat

local core = { ERR = ERR }

-- A C function reports failure by returning ERR and the message; the trampoline raises it at the script's line.
local function check(r, ...)
  if r == ERR then error((...), 2) end
  return r, ...
end

function core.wrap(cf)
  return function(...) return check(cf(...)) end
end

-- Fixed-arity trampolines skip the vararg path for members with one signature and at most one result.
local fixed = {}
function core.wrapfixed(cf, n)
  local make = fixed[n]
  if not make then
    local a = {}
    for i = 1, n do a[i] = "a" .. i end
    a = concat(a, ",")
    make = loadstring(format(
      "local cf, ERR, error = ... return function(%s) local r, e = cf(%s) if r == ERR then error(e, 2) end return r end", a, a),
      "=binder")
    fixed[n] = make
  end
  return make(cf, ERR, error)
end

function core.handler(e)
  return { e, debug.traceback("", 2) }
end

-- ---- dotted paths ------------------------------------------------------------------------

function core.getpath(path)
  local v = _G
  for part in gmatch(path, "[^%.]+") do
    if type(v) ~= "table" and type(v) ~= "userdata" then return nil end
    v = v[part]
    if v == nil then return nil end
  end
  return v
end

function core.setpath(path, value)
  local t, last = _G, nil
  for part in gmatch(path, "[^%.]+") do
    if last then
      local n = t[last]
      if n == nil then n = {}; t[last] = n end
      t = n
    end
    last = part
  end
  t[last] = value
end

-- ---- classes -----------------------------------------------------------------------------

local function readonly(name, k)
  error(format("property '%s' of %s is read-only", k, name), 3)
end

local function missing(name, k)
  error(format("%s has no field or property '%s'", name, k), 3)
end

-- One record per bound type: members of instances, members of the class table, and the metatable of instances.
function core.class(name)
  local methods, getters, setters = {}, {}, {}
  local sconsts, sgetters, ssetters = {}, {}, {}
  local meta, cls = { __name = name }, {}

  meta.__index = function(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g ~= nil then
      local v, e = g(o)
      if v == ERR then error(e, 2) end
      return v
    end
    return nil
  end
  meta.__newindex = function(o, k, v)
    local s = setters[k]
    if s == nil then
      if getters[k] ~= nil then readonly(name, k) else missing(name, k) end
    end
    local r, e = s(o, v)
    if r == ERR then error(e, 2) end
  end
  meta.__eq = objeq
  meta.__tostring = objtostring
  meta.__gc = objgc

  local rec = { name = name, methods = methods, getters = getters, setters = setters,
                sconsts = sconsts, sgetters = sgetters, ssetters = ssetters, meta = meta, cls = cls }
  setmetatable(cls, {
    __index = function(t, k)
      local c = sconsts[k]
      if c ~= nil then return c end
      local g = sgetters[k]
      if g ~= nil then
        local v, e = g()
        if v == ERR then error(e, 2) end
        return v
      end
      -- Instance methods are reachable from the class table too: Class.Method(obj, ...).
      local m = methods[k]
      if m ~= nil then return m end
      local base = rec.base
      if base then return base.cls[k] end
      return nil
    end,
    __newindex = function(t, k, v)
      local s = ssetters[k]
      if s == nil then
        if sconsts[k] ~= nil or sgetters[k] ~= nil then readonly(name, k) end
        rawset(t, k, v)   -- scripts may extend class tables with their own helpers
        return
      end
      local r, e = s(v)
      if r == ERR then error(e, 2) end
    end,
    __tostring = function() return name end,
  })
  return rec
end

-- Base members are copied into the derived class's tables (bases are linked root first), so every lookup is one step.
local function inherit(into, from)
  for k, v in pairs(from) do
    if rawget(into, k) == nil then rawset(into, k, v) end
  end
end

function core.setbase(rec, base)
  rec.base = base
  inherit(rec.methods, base.methods)
  inherit(rec.getters, base.getters)
  inherit(rec.setters, base.setters)
end

-- Places a class table: under a global table (created when missing), or as a field of its outer class.
function core.place(rec, outer, namespace)
  if outer then
    rawset(outer.cls, rec.name, rec.cls)
  elseif namespace and namespace ~= "" then
    local ns = core.getpath(namespace)
    if ns == nil then ns = {}; core.setpath(namespace, ns) end
    rawset(ns, rec.name, rec.cls)
  else
    rawset(_G, rec.name, rec.cls)
  end
end

return core
