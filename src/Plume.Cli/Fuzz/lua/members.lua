-- Every class and member of the script reference (the page is arg[3]), called with hostile arguments inside pcall:
-- constructors, functions, methods on objects of the class, of other classes, destroyed ones and non-objects,
-- properties read and written. A frame passes now and then, so end-of-frame work (destruction, queued tasks) runs.
local F = require "common"
local random = math.random

-- Members that end the run or wait on purpose; calling them proves nothing.
local skip = { ["Application.Quit"] = true }

local function resolve(path)
  local v = _G
  for part in path:gmatch("[^%.]+") do
    if type(v) ~= "table" and type(v) ~= "userdata" then return nil end
    local ok, x = pcall(function() return v[part] end)
    if not ok then return nil end
    v = x
  end
  return v
end

local function arity(args)
  if args == "" then return 0 end
  local depth, n = 0, 1
  for c in args:gmatch(".") do
    if c == "(" or c == "[" or c == "{" then depth = depth + 1
    elseif c == ")" or c == "]" or c == "}" then depth = depth - 1
    elseif c == "," and depth == 0 then n = n + 1 end
  end
  return n
end

local members, classes = {}, {}
local class
for line in io.lines(arg[3]) do
  local heading = line:match("^### (.+)$")
  if heading then
    class = resolve(heading) and heading or nil
    if class then classes[#classes + 1] = class end
  elseif class then
    local sig, kind = line:match("^| `(.-)` | (.-) |$")
    if sig then
      local recv, name, args = sig:match("^([%w_]+):([%w_]+)%((.-)%)")
      if recv then
        members[#members + 1] = { class = class, name = name, kind = "method", n = arity(args) }
      else
        local owner, fname, fargs = sig:match("^([%w_%.]+)%.([%w_]+)%((.-)%)")
        if owner then
          members[#members + 1] = { class = class, name = fname, kind = "function", n = arity(fargs) }
        else
          local powner, prop = sig:match("^([%w_%.]+)%.([%w_]+): ")
          if powner then
            local static = powner:sub(1, 1):upper() == powner:sub(1, 1)
            members[#members + 1] = { class = class, name = prop, kind = static and "static property" or "property",
              readonly = kind:find("read%-only") ~= nil }
          end
        end
      end
    end
  end
end
assert(#members > 100, "the reference page lists too few members: " .. #members)

local pool, byClass = {}, {}
local function keep(class, v)
  if type(v) ~= "userdata" or #pool > 2000 then return end
  pool[#pool + 1] = v
  local list = byClass[class] or {}
  byClass[class] = list
  if #list < 50 then list[#list + 1] = v end
end

local function argument()
  local r = random(1, 10)
  if r <= 5 then return F.value()
  elseif r <= 7 and #pool > 0 then return pool[random(1, #pool)]
  elseif r == 8 then return resolve(classes[random(1, #classes)])
  elseif r == 9 then return random(-2, 10)
  else return function(...) if random(1, 2) == 1 then error("callback fails") end return ... end end
end

local function receiver(class)
  local own = byClass[class]
  local r = random(1, 10)
  if own and #own > 0 and r <= 7 then return own[random(1, #own)] end
  if #pool > 0 and r <= 9 then return pool[random(1, #pool)] end
  return F.value()
end

local function call(f, n, self)
  local args = {}
  local count = random(0, n + 1)
  for k = 1, count do args[k] = argument() end
  if self ~= nil then return pcall(f, self, unpack(args, 1, count)) end
  return pcall(f, unpack(args, 1, count))
end

local destroy = resolve("EngineObject.DestroyImmediate")
F.run(function(i)
  local m = members[random(1, #members)]
  if skip[m.class .. "." .. m.name] then return end
  -- The last line a hung child printed names the member it was in.
  print("fuzz: input " .. i .. ": " .. m.class .. "." .. m.name)
  local t = resolve(m.class)
  local results
  if m.kind == "function" then
    results = { call(function(...) return t[m.name](...) end, m.n) }
  elseif m.kind == "method" then
    results = { call(function(self, ...) return self[m.name](self, ...) end, m.n, receiver(m.class)) }
  elseif m.kind == "static property" then
    results = { pcall(function() return t[m.name] end) }
    if random(1, 3) == 1 then pcall(function() t[m.name] = argument() end) end
  else
    local obj = receiver(m.class)
    results = { pcall(function() return obj[m.name] end) }
    if random(1, 3) == 1 then pcall(function() obj[m.name] = argument() end) end
  end
  if results[1] then for k = 2, #results do keep(m.class, results[k]) end end
  -- Destroyed objects stay in the pool, to be called again.
  if destroy and #pool > 0 and random(1, 100) == 1 then pcall(destroy, pool[random(1, #pool)]) end
end, 200)
