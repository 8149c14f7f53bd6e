-- Value classes that cross between C# and Lua as plain tables: Vector2, Vector3, Vector4, Color, Rect.
local sqrt, format, setmetatable, rawget = math.sqrt, string.format, setmetatable, rawget

-- A constructor taking one parameter per field, made from source: a vararg table ({ ... }) cannot be compiled by
-- LuaJIT, and a script making vectors in a loop would then run that whole loop in the interpreter. Fields are numbers:
-- a wrong one fails here, at the script's call (level 3), not later inside tostring or arithmetic.
local function constructor(name, fields, defaults, cls, called)
  local checks, inits = {}, {}
  for i, f in ipairs(fields) do
    checks[i] = format("if %s == nil then %s = %.17g elseif type(%s) ~= 'number' then bad(%d, '%s', %s) end", f, f, defaults[i], f, i, f, f)
    inits[i] = f .. " = " .. f
  end
  local source = format("local type, setmetatable, bad, cls = ...\nreturn function(%s%s)\n%s\nlocal o = setmetatable({ %s }, cls)\nreturn o\nend",
    called and "_, " or "", table.concat(fields, ", "), table.concat(checks, "\n"), table.concat(inits, ", "))
  local function bad(i, f, v)
    error(format("bad argument #%d to '%s' (number expected for '%s', got %s)", i, name, f, type(v)), 3)
  end
  return assert(loadstring(source, "=" .. name))(type, setmetatable, bad, cls)
end

local function class(name, fields, defaults)
  local cls = {}
  cls.__index = cls
  cls.__name = name
  cls.New = constructor(name, fields, defaults, cls, false)
  cls.__eq = function(a, b)
    for _, f in ipairs(fields) do if a[f] ~= b[f] then return false end end
    return true
  end
  cls.__tostring = function(a)
    local parts = {}
    for i, f in ipairs(fields) do parts[i] = format("%.2f", a[f]) end
    return name .. "(" .. table.concat(parts, ", ") .. ")"
  end
  cls.Clone = function(a)
    local o = {}
    for _, f in ipairs(fields) do o[f] = a[f] end
    return setmetatable(o, cls)
  end
  setmetatable(cls, { __call = constructor(name, fields, defaults, cls, true) })
  return cls
end

local function vector(name, fields)
  local zeros = {}
  for i = 1, #fields do zeros[i] = 0 end
  local V = class(name, fields, zeros)
  local n = #fields
  local function map2(a, b, op)
    local o = {}
    for i = 1, n do local f = fields[i]; o[f] = op(a[f] or 0, b[f] or 0) end
    return setmetatable(o, V)
  end
  V.__add = function(a, b) return map2(a, b, function(x, y) return x + y end) end
  V.__sub = function(a, b) return map2(a, b, function(x, y) return x - y end) end
  V.__mul = function(a, b)
    if type(a) == "number" then a, b = b, a end
    local o = {}
    for i = 1, n do local f = fields[i]; o[f] = a[f] * b end
    return setmetatable(o, V)
  end
  V.__div = function(a, d)
    local o = {}
    for i = 1, n do local f = fields[i]; o[f] = a[f] / d end
    return setmetatable(o, V)
  end
  V.__unm = function(a) return a * -1 end
  V.Dot = function(a, b)
    local s = 0
    for i = 1, n do local f = fields[i]; s = s + a[f] * b[f] end
    return s
  end
  V.SqrMagnitude = function(a) return V.Dot(a, a) end
  V.Magnitude = function(a) return sqrt(V.Dot(a, a)) end
  V.Normalize = function(a)
    local m = V.Magnitude(a)
    if m < 1e-5 then return V.New() end
    return a / m
  end
  V.Distance = function(a, b) return V.Magnitude(a - b) end
  V.Lerp = function(a, b, t)
    t = t < 0 and 0 or (t > 1 and 1 or t)
    return a + (b - a) * t
  end
  V.zero = V.New()
  return V
end

local Vector2 = vector("Vector2", { "x", "y" })
Vector2.one, Vector2.up, Vector2.right = Vector2.New(1, 1), Vector2.New(0, 1), Vector2.New(1, 0)
local Vector3 = vector("Vector3", { "x", "y", "z" })
Vector3.one, Vector3.up, Vector3.right, Vector3.forward = Vector3.New(1, 1, 1), Vector3.New(0, 1, 0), Vector3.New(1, 0, 0), Vector3.New(0, 0, 1)
Vector3.Cross = function(a, b)
  return Vector3.New(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x)
end
local Vector4 = vector("Vector4", { "x", "y", "z", "w" })

local Color = class("Color", { "r", "g", "b", "a" }, { 0, 0, 0, 1 })
Color.white, Color.black, Color.clear = Color.New(1, 1, 1, 1), Color.New(0, 0, 0, 1), Color.New(0, 0, 0, 0)
Color.red, Color.green, Color.blue = Color.New(1, 0, 0, 1), Color.New(0, 1, 0, 1), Color.New(0, 0, 1, 1)

local Rect = class("Rect", { "x", "y", "width", "height" }, { 0, 0, 0, 0 })
Rect.Contains = function(r, p)
  return p.x >= r.x and p.x < r.x + r.width and p.y >= r.y and p.y < r.y + r.height
end

_G.Vector2, _G.Vector3, _G.Vector4, _G.Color, _G.Rect = Vector2, Vector3, Vector4, Color, Rect
return { Vector2 = Vector2, Vector3 = Vector3, Vector4 = Vector4, Color = Color, Rect = Rect }
