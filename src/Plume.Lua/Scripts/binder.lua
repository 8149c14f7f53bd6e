-- The runtime's private Lua half: class tables and instance metatables of bound types, and the helpers C# calls through
-- pcall. Member lookup and the calls into C# are the native shim's C functions (luashim.c), made here by its makers.
local slot, makers, objeq, objtostring, finishfast = ...
local error, rawget, rawset, setmetatable, type, tostring = error, rawget, rawset, setmetatable, type, tostring
local format, gmatch = string.format, string.gmatch
local newaccess, newclassindex, newclassnewindex = makers()
local hasffi, ffi = pcall(require, "ffi")

local core = {}

-- Any value raised shows as tostring gives it (a table with __tostring, a number, a bound object).
function core.handler(e)
  if type(e) ~= "string" then
    local ok, text = pcall(tostring, e)
    e = ok and text or "(" .. type(e) .. " error object)"
  end
  return { e, debug.traceback("", 2) }
end

-- "file:line" where a function was defined, for errors raised far from it (a tween's callback).
function core.source(f)
  local info = debug.getinfo(f, "S")
  return info.short_src .. ":" .. info.linedefined
end

-- C# calls script functions on a thread of its own whose stack keeps the handler at 1 (LuaFunction.Call), so that a call
-- pushes only the function and its arguments. To scripts it is the main thread, as it always was for the host's calls.
local host, running = coroutine.create(core.handler), coroutine.running
core.host = host
function coroutine.running()
  local co = running()
  if co == host then return nil end
  return co
end

-- A trace event handler makes this LuaJIT (Debian 12's 2.1.0-beta3) walk off the bottom of a stack, and the process
-- die, whenever a trace is given up with no Lua function below it (a function the host calls, or a coroutine's body,
-- tail-calling a builtin); other events are safe.
if jit and jit.attach then
  local attach = jit.attach
  function jit.attach(f, what)
    if what == "trace" then
      error("trace event handlers are not available: this LuaJIT crashes when it gives up a trace outside Lua code", 2)
    end
    return attach(f, what)
  end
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

-- One record per bound type: members of instances, members of the class table, and the metatable of instances.
-- Methods are functions; getters and setters are C# function pointers that the shim's C functions call directly.
function core.class(name)
  local methods, getters, setters, fastsetters = {}, {}, {}, {}
  local sconsts, sgetters, ssetters = {}, {}, {}
  local meta, cls = { __name = name }, {}
  local rec = { name = name, methods = methods, getters = getters, setters = setters, fastsetters = fastsetters,
                sconsts = sconsts, sgetters = sgetters, ssetters = ssetters, meta = meta, cls = cls }

  -- Lua metamethods, so that LuaJIT compiles the lookups into the calling trace; the shim calls the accessor (a tail
  -- call, so that its errors name the script's line).
  local access = newaccess(slot)
  meta.__index = function(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g ~= nil then return access(o, g) end
    -- A misspelt member fails at the script's line instead of reading nil.
    error(format("%s has no member '%s'", name, tostring(k)), 2)
  end
  meta.__newindex = function(o, k, v)
    local f = fastsetters[k]
    if f ~= nil and type(v) == "table" then
      local r = f(o, v)
      if r == 0 then return end
      if r == 2 then return access(o, finishfast, v) end
    end
    local s = setters[k]
    if s ~= nil then return access(o, s, v) end
    if getters[k] ~= nil then error(format("property '%s' of %s is read-only", tostring(k), name), 2) end
    error(format("%s has no field or property '%s'", name, tostring(k)), 2)
  end
  meta.__eq = objeq
  meta.__tostring = objtostring
  setmetatable(cls, {
    __index = newclassindex(slot, sconsts, sgetters, methods, rec),
    __newindex = newclassnewindex(slot, ssetters, sconsts, sgetters, name),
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
  -- Only where the setter is the base's own: a derived class may bind another property under the name.
  for k, f in pairs(base.fastsetters) do
    if rec.setters[k] == base.setters[k] and rawget(rec.fastsetters, k) == nil then rec.fastsetters[k] = f end
  end
end

-- ---- fast setters ------------------------------------------------------------------------

-- A property of a value class (Vector2, Color...) also has an FFI setter, which LuaJIT calls from inside the script's
-- compiled code, where a C function call would end the trace. It takes (state slot, object, four numbers) and answers
-- 0 (set), 1 (not this way: the C setter then says what is wrong with the object or the value), or 2 (set or failed,
-- with script callbacks or the failure left for the C accessor call `finishfast`).
local fastentry = hasffi and ffi.typeof("int (*)(int, void *, double, double, double, double)")

-- The value's numbers as the C side reads a value table: raw fields; one of another type, or left out, is taken only
-- where it has a fallback (z and w 0, alpha 1), else nothing is returned and the C setter raises the error.
local function optional(v, k, default)
  local n = rawget(v, k)
  if type(n) == "number" then return n end
  return default
end
local readers = {
  Vector2 = function(v)
    local x, y = rawget(v, "x"), rawget(v, "y")
    if type(x) == "number" and type(y) == "number" then return x, y, 0, 0 end
  end,
  Vector3 = function(v)
    local x, y = rawget(v, "x"), rawget(v, "y")
    if type(x) == "number" and type(y) == "number" then return x, y, optional(v, "z", 0), 0 end
  end,
  Vector4 = function(v)
    local x, y = rawget(v, "x"), rawget(v, "y")
    if type(x) == "number" and type(y) == "number" then return x, y, optional(v, "z", 0), optional(v, "w", 0) end
  end,
  Color = function(v)
    local r, g, b = rawget(v, "r"), rawget(v, "g"), rawget(v, "b")
    if type(r) == "number" and type(g) == "number" and type(b) == "number" then return r, g, b, optional(v, "a", 1) end
  end,
  Rect = function(v)
    local x, y, w, h = rawget(v, "x"), rawget(v, "y"), rawget(v, "width"), rawget(v, "height")
    if type(x) == "number" and type(y) == "number" and type(w) == "number" and type(h) == "number" then return x, y, w, h end
  end,
}

-- Without the FFI every set takes the C setter. The state's slot comes as a number: LuaJIT does not compile a light
-- userdata passed as a pointer.
function core.fastsetter(rec, name, kind, address, slotnumber)
  if not hasffi then return end
  local read, set = readers[kind], ffi.cast(fastentry, address)
  rec.fastsetters[name] = function(o, v)
    local a, b, c, d = read(v)
    if a == nil then return 1 end
    return set(slotnumber, o, a, b, c, d)
  end
end

-- Class tables made here, so that placing one can tell them from plain tables.
local classtables = setmetatable({}, { __mode = "k" })

-- A nested class bound before its outer class waits in a plain table of the outer's name; the outer's class table
-- takes over its fields, so the order areas are registered in does not matter.
local function settle(t, key, cls)
  local old = rawget(t, key)
  if type(old) == "table" and not classtables[old] then
    for k, v in pairs(old) do
      if rawget(cls, k) == nil then rawset(cls, k, v) end
    end
  end
  rawset(t, key, cls)
end

-- Places a class table: under a global table (created when missing), or as a field of its outer class.
function core.place(rec, outer, namespace)
  classtables[rec.cls] = true
  if outer then
    settle(outer.cls, rec.name, rec.cls)
  elseif namespace and namespace ~= "" then
    -- Raw steps: a class table on the way raises on a missing name.
    local ns = _G
    for part in gmatch(namespace, "[^%.]+") do
      local n = rawget(ns, part)
      if n == nil then n = {}; rawset(ns, part, n) end
      ns = n
    end
    settle(ns, rec.name, rec.cls)
  else
    settle(_G, rec.name, rec.cls)
  end
end

return core
