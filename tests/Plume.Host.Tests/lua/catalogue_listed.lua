-- The host's own classes as the bundled scripts meet them: the written list in catalogue/listed.lua, walked from Lua.
local W = require "catalogue.walk"
local L = require "catalogue.listed"
local T = {}

local function singletonTables()
  local of = {}
  for tableName, class in pairs(L.singletons) do of[class] = tableName end
  return of
end

function T.every_listed_class_operation_and_property()
  local canvas = Node.NewRect("CatalogueCanvas")
  canvas:AddComponent(Canvas)
  -- A model view is made from a template (none here: an empty view) and the point it stands at.
  local model
  local makers = { ModelInUIInfo = function(cls) model = cls.New("CatalogueModel", nil, Vector3(0, 0, 0), nil); return model end }
  local opts = { parent = canvas, singletons = singletonTables(), makers = makers }
  local gaps = {}
  for _, entry in ipairs(L.classes) do
    for _, g in ipairs(W.class(entry, opts)) do gaps[#gaps + 1] = g end
  end
  Node.Destroy(canvas)
  if model then model:Destroy() end
  W.report(gaps, "the listed classes")
end

function T.static_classes_have_neither_new_nor_eq()
  local gaps = {}
  for _, name in ipairs(L.static) do
    local cls = W.find(name)
    if cls == nil then gaps[#gaps + 1] = name .. ": no table"
    else
      if cls.New ~= nil then gaps[#gaps + 1] = name .. ": has New" end
      if cls.__eq ~= nil or getmetatable(cls).__eq ~= nil then gaps[#gaps + 1] = name .. ": has __eq" end
      if W.isComponentClass(cls) then gaps[#gaps + 1] = name .. ": is a component class" end
    end
  end
  W.report(gaps, "the static classes")
end

function T.singleton_tables_give_instance_create_and_init()
  local gaps = {}
  for tableName, class in pairs(L.singletons) do
    local s = rawget(_G, tableName)
    if type(s) ~= "table" then gaps[#gaps + 1] = tableName .. ": no table"
    else
      local ok, inst = pcall(function() return s.instance end)
      local wanted = class:match("([^.]+)$")
      if not ok or inst == nil or inst:GetType() ~= wanted then
        gaps[#gaps + 1] = string.format("%s.instance: expected a %s, got %s", tableName, wanted, tostring(inst))
      elseif s.instance ~= inst then
        gaps[#gaps + 1] = tableName .. ".instance: a second read gives another object"
      end
      local wrote, err = pcall(function() s.instance = inst end)
      if wrote or not tostring(err):find("read-only", 1, true) then gaps[#gaps + 1] = tableName .. ".instance: not read-only" end
      for _, op in ipairs({ "Create", "Init" }) do
        local found, f = pcall(function() return s[op] end)
        if not found or type(f) ~= "function" then gaps[#gaps + 1] = tableName .. ": no operation '" .. op .. "'" end
      end
    end
  end
  W.report(gaps, "the singleton tables")
end

function T.callback_constructors_wrap_script_functions()
  local gaps = {}
  for _, name in ipairs(L.callbacks) do
    local make = W.find(name)
    if make == nil then gaps[#gaps + 1] = name .. ": no constructor"
    else
      local ok, cb = pcall(make, function() end)
      if not ok or cb == nil then gaps[#gaps + 1] = string.format("%s(f): %s", name, ok and "nil" or tostring(cb)) end
    end
  end
  W.report(gaps, "the callback constructors")
end

function T.value_holders_and_attributes_have_no_table()
  local gaps = {}
  for _, name in ipairs(L.hidden) do
    if rawget(_G, name) ~= nil then gaps[#gaps + 1] = name .. ": has a global table" end
  end
  W.report(gaps, "the hidden classes")
end

function T.no_component_class_is_constructible()
  W.report(W.constructibleComponents(), "the reachable classes")
end

-- Two references to one engine object are equal, a destroyed one equals no live object and equals nil.
function T.engine_objects_compare_by_identity_and_destroyed_ones_equal_none()
  local node = Node.NewRect("EqProbe")
  local effect = node:AddComponent(CEffect)
  expect.truthy(effect == node:GetComponent(CEffect), "two references to one component")
  expect.truthy(effect ~= node:AddComponent(CEffect), "two components of one class")
  local other = Node.NewRect("EqOther")
  EngineObject.DestroyImmediate(node)
  expect.truthy(effect ~= other, "a destroyed component equals no live object")
  expect.truthy(effect:Equals(nil), "a destroyed component equals nil")
  expect.truthy(not other:Equals(nil), "a live one does not")
  Node.Destroy(other)
end

return T
