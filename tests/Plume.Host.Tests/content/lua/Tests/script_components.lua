-- The script-driven components as scripts see them: members under their exact names, the value arrays, rebinding.
local T = {}

function T.classes()
  expect.eq(CLuaTableBehaviour.New, nil, "components are not constructible")
  expect.eq(CEffect.New, nil, "CEffect.New")
  expect.eq(CButtonSprite.New, nil, "CButtonSprite.New")
  for _, name in ipairs({ "Injection", "FloatObject", "StringObject", "ArrayStringObject", "FloatStringObject" }) do
    expect.eq(rawget(_G, name), nil, name .. " has no table")
  end
  expect.truthy(tostring(TEST_CELL) ~= nil, "__tostring")
end

function T.instance_table_calls_and_values()
  local cell = TEST_CELL
  local t = cell:GetLuaTable()
  expect.eq(getmetatable(t), ItemCell, "an instance of the class")
  expect.eq(t.speed, 4, "injected float")
  cell:CallFunc("Poke", "p")
  expect.eq(ItemCell.calls[#ItemCell.calls], t.id .. ":Poke:p", "CallFunc with a parameter")
  cell:CallFunc("Poke")
  expect.eq(ItemCell.calls[#ItemCell.calls], t.id .. ":Poke:nil", "CallFunc without")

  local floats = cell.floatParams
  expect.eq(#floats, 1, "floatParams")
  expect.eq(floats[1].name, "speed", "holder name")
  expect.eq(floats[1].value, 4, "holder value")
  expect.eq(cell.stringParams[1].value, "中文", "string holder")
  expect.eq(cell.arrayStringParams[1].value[2], "y", "string array holder")
  expect.eq(cell.arrayFloatParams[1].value[3], 3, "float array holder")
  expect.eq(cell.gameObjectParams[1].value, TEST_ICON, "node holder")
  expect.eq(#cell.gameObjectParams, 1, "gameObjectParams")
  -- The arrays are copies; writing one back replaces the component's list.
  local strings = cell.stringParams
  cell.stringParams = { strings[1], strings[1] }
  expect.eq(#cell.stringParams, 2, "stringParams written")
  cell.stringParams = { strings[1] }

  -- Awake again: a new table from New, the values injected again (as changed), Awake called again.
  floats[1].value = 8
  local made = ItemCell.made
  cell:Awake()
  local again = cell:GetLuaTable()
  expect.truthy(again ~= t, "a new table")
  expect.eq(ItemCell.made, made + 1, "New called once more")
  expect.eq(again.speed, 8, "re-injected")
  expect.eq(again.node, cell:GetLuaTable().node, "Awake got the node")
  expect.eq(ItemCell.calls[#ItemCell.calls], again.id .. ":Awake", "Awake called")
  cell:Start()
  expect.eq(ItemCell.calls[#ItemCell.calls], again.id .. ":Start:0", "Start callable")
end

function T.static_calls()
  local before = #StaticPanel.calls
  TEST_STATIC:CallFunc("Poke", 3)
  TEST_STATIC:CallFunc("Start")
  expect.eq(StaticPanel.calls[before + 1], "Poke:3", "no self in static mode")
  expect.eq(StaticPanel.calls[before + 2], "Start:0", "no arguments")
  expect.eq(TEST_STATIC:GetLuaTable(), StaticPanel, "the global table itself")
end

function T.effect()
  local fx = TEST_EFFECT
  expect.eq(fx.m_fEndDestroy, 2.5, "m_fEndDestroy")
  expect.eq(fx:GetLuaTable().m_fEndDestroy, 2.5, "injected")
  fx:OnTriggerEvent(TEST_CLIP_EVENT)
  local events = fx:GetLuaTable().events
  expect.eq(events[#events], TEST_CLIP_EVENT, "the event record")
  fx.m_fEndDestroy = 4
  fx:Awake()
  expect.eq(fx:GetLuaTable().m_fEndDestroy, 4, "Awake again injects the new time")
end

function T.entity()
  -- An entity is reached through the members of its bound base.
  local e = TEST_ENTITY
  expect.eq(getmetatable(e:GetLuaTable()), HitBox, "bound instance")
  e:CallFunc("OnTriggerEnter", "other")
  expect.eq(e:GetLuaTable().heard.OnTriggerEnter, 1, "CallFunc reaches the table")
end

function T.button()
  local b = TEST_BUTTON
  expect.eq(b.luatable, TEST_STATIC, "luatable")
  local white = b.normalColor
  expect.eq(white.r + white.g + white.b + white.a, 4, "opaque white at first")
  b.downColor = Color.New(0.25, 0.5, 1, 1)
  expect.eq(b.downColor.g, 0.5, "downColor written")
  b.luatable = nil
  expect.eq(b.luatable, nil, "luatable cleared")
  b.luatable = TEST_STATIC
end

return T
