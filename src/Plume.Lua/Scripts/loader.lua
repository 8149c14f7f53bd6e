-- Routes require and dofile through the host's module source: '.' in module names becomes '/'.
local readfile = ...
local loadstring, error, gsub, insert = loadstring, error, string.gsub, table.insert

local function load(path)
  local code, why = readfile(path)
  if code == nil then return nil, why end
  local f, err = loadstring(code, "@" .. path)
  if not f then error(err, 0) end
  return f
end

local function loader(name)
  local path = gsub(name, "%.", "/")
  local f, why = load(path)
  if f == nil then return why end
  return f
end

-- Keep preload first; the host's loader replaces the file and C searchers.
local loaders = package.loaders
for i = #loaders, 2, -1 do loaders[i] = nil end
insert(loaders, loader)

function dofile(path)
  local f, why = load(path)
  if f == nil then error("cannot open " .. path .. why, 2) end
  return f()
end
