-- Walks a written list of classes the way a game script meets them and returns every gap found, one line each:
-- a missing table, operation or property, a property writable where it should be read-only (or the reverse), "New"
-- where it should not be or missing where it should, a component that scripts could construct, missing metamethods,
-- a destroyed component that still counts as live.
local W = {}

-- The value at a dotted path: a global table, then fields of it (nested classes, classes under a global table).
function W.find(path)
  local first, rest = path:match("^([^.]+)%.?(.*)$")
  local v = rawget(_G, first)
  for part in rest:gmatch("[^.]+") do
    if v == nil then return nil end
    local ok, r = pcall(function() return v[part] end)
    v = ok and r or nil
  end
  return v
end

local function read(t, k)
  local ok, v = pcall(function() return t[k] end)
  return ok, v
end

local function isComponentClass(cls)
  local node = Node.NewRect("CatalogueProbe")
  local ok, err = pcall(node.AddComponent, node, cls)
  EngineObject.DestroyImmediate(node)
  return ok or not tostring(err):find("is not a component type", 1, true)
end

-- An instance to read instance members from: a maker of the caller's, the singleton's instance, a component added to
-- a fresh rect node, or one made with New; nil for classes whose members all sit on the class table.
local function instanceOf(entry, cls, opts)
  local name = entry[1]
  if opts.makers and opts.makers[name] then return opts.makers[name](cls) end
  if opts.singletons and opts.singletons[name] then return W.find(opts.singletons[name]).instance end
  local node = Node.NewRect("Catalogue " .. name, opts.parent)
  local ok, comp = pcall(node.AddComponent, node, cls)
  if ok then return comp, node end
  EngineObject.DestroyImmediate(node)
  if entry.new then
    local made, obj = pcall(cls.New)
    if made then return obj end
  end
  return nil
end

local function checkProperty(gaps, name, cls, obj, prop, readOnly)
  local holder, ok, value
  if obj ~= nil then ok, value = read(obj, prop); holder = obj end
  if not ok then ok, value = read(cls, prop); holder = cls end
  if not ok then
    gaps[#gaps + 1] = string.format("%s: no property '%s'", name, prop)
    return
  end
  local wrote, err = pcall(function() holder[prop] = value end)
  if readOnly and (wrote or not tostring(err):find("read-only", 1, true)) then
    gaps[#gaps + 1] = string.format("%s: property '%s' should be read-only%s", name, prop, wrote and "" or " (" .. tostring(err) .. ")")
  elseif not readOnly and not wrote then
    gaps[#gaps + 1] = string.format("%s: property '%s' should be writable (%s)", name, prop, tostring(err))
  end
end

-- Checks one class of the list; returns its gaps.
function W.class(entry, opts)
  local name, gaps = entry[1], {}
  local cls = W.find(name)
  if type(cls) ~= "table" then return { name .. ": no table" } end
  local mt = getmetatable(cls)
  if not (mt and mt.__tostring) or tostring(cls) == nil or tostring(cls):find("^table: ") then
    gaps[#gaps + 1] = name .. ": the class table has no __tostring"
  end
  local hasNew = type(cls.New) == "function"
  if entry.new and not hasNew then gaps[#gaps + 1] = name .. ": no New" end
  if not entry.new and hasNew then gaps[#gaps + 1] = name .. ": has New, which it should not" end
  for _, op in ipairs(entry.ops or {}) do
    local ok, f = read(cls, op)
    if not ok or type(f) ~= "function" then gaps[#gaps + 1] = string.format("%s: no operation '%s'", name, op) end
  end
  local obj, node = instanceOf(entry, cls, opts)
  for _, prop in ipairs(entry.props or {}) do checkProperty(gaps, name, cls, obj, prop, false) end
  for _, prop in ipairs(entry.ro or {}) do checkProperty(gaps, name, cls, obj, prop, true) end
  if obj ~= nil then
    local imt = getmetatable(obj)
    if not (imt and imt.__tostring and type(tostring(obj)) == "string") then gaps[#gaps + 1] = name .. ": instances have no __tostring" end
    if not (imt and imt.__eq) then gaps[#gaps + 1] = name .. ": instances have no __eq" end
  end
  if node ~= nil then
    EngineObject.DestroyImmediate(node)
    if not obj:Equals(nil) then gaps[#gaps + 1] = name .. ": a destroyed instance does not equal nil" end
  end
  return gaps
end

-- A bound class table among the globals (or nested in one): its metatable names it.
local function classTables(into, t, prefix, seen)
  for k, v in pairs(t) do
    if type(k) == "string" and type(v) == "table" and not seen[v] then
      local mt = getmetatable(v)
      if mt and mt.__tostring and mt.__index and type(mt.__index) == "function" and tostring(v) == k then
        seen[v] = true
        into[#into + 1] = { prefix .. k, v }
        classTables(into, v, prefix .. k .. ".", seen)
      elseif prefix == "" and mt == nil and k ~= "_G" and k ~= "package" and k:match("^%u") then
        classTables(into, v, k .. ".", seen)
      end
    end
  end
  return into
end

-- Every bound class table the scripts can reach, by dotted name.
function W.allClasses()
  local all = classTables({}, _G, "", {})
  table.sort(all, function(a, b) return a[1] < b[1] end)
  return all
end

-- Components are added to nodes, never constructed: returns a gap for each reachable component class with New.
function W.constructibleComponents()
  local gaps = {}
  for _, c in ipairs(W.allClasses()) do
    if c[2].New ~= nil then
      if isComponentClass(c[2]) then gaps[#gaps + 1] = c[1] .. ": a component class with New" end
    end
  end
  return gaps
end

W.isComponentClass = isComponentClass

function W.report(gaps, what)
  if #gaps > 0 then error(string.format("%d gap(s) in %s:\n  %s", #gaps, what, table.concat(gaps, "\n  ")), 2) end
end

return W
