-- The engine's and base library's classes as game scripts meet them: the chosen list in catalogue/engine.lua,
-- walked from Lua beside the host's own classes.
local W = require "catalogue.walk"
local E = require "catalogue.engine"
local T = {}

-- Instances of classes that are neither components scripts add nor made by New without arguments.
local function makers()
  local texture = Texture.New(4, 4)
  local button = Node.NewRect("CatalogueButton"):AddComponent(Button)
  return {
    EngineObject = function() return Node.New("CatalogueObject") end,
    Component = function() return Node.New("CatalogueComponent").transform end,
    Transform = function() return Node.New("CatalogueTransform").transform end,
    RectTransform = function() return Node.NewRect("CatalogueRect").transform end,
    Graphic = function() return Node.NewRect("CatalogueGraphic"):AddComponent(Image) end,
    Selectable = function() return button end,
    UiEvent = function() return button.onClick end,
    UiEventBool = function() return Node.NewRect("CatalogueToggle"):AddComponent(Toggle).onValueChanged end,
    UiEventFloat = function() return Node.NewRect("CatalogueSlider"):AddComponent(Slider).onValueChanged end,
    UiEventString = function() return Node.NewRect("CatalogueInput"):AddComponent(InputField).onValueChanged end,
    EventSystem = function() return EventSystem.current end,
    PointerEventData = function() return PointerEventData.New(EventSystem.current) end,
    Ray = function() return Ray.New(Vector3(0, 0, 0), Vector3(0, 0, 1)) end,
    Quaternion = function() return Quaternion.identity end,
    Texture = function() return texture end,
    Sprite = function() return Sprite.New(texture, Rect(0, 0, 4, 4), Vector2(0.5, 0.5)) end,
    RenderTexture = function() return RenderTexture.New(8, 8) end,
    Scene = function() return SceneManager.activeScene end,
    WebRequest = function() return WebRequest.Get(TEST_HTTP_URL .. "/files/a.bin") end,
    ["System.DateTime"] = function() return System.DateTime.New(2024, 2, 29, 13, 5, 9) end,
    ["System.TimeSpan"] = function() return System.TimeSpan.FromSeconds(90.5) end,
    ["System.TimeZoneInfo"] = function() return System.TimeZoneInfo.Local end,
    ["System.Type"] = function() return typeof(Image) end,
  }
end

function T.every_chosen_engine_class_operation_and_property()
  local canvas = Node.NewRect("EngineCatalogueCanvas")
  canvas:AddComponent(Canvas)
  local gaps = {}
  for _, entry in ipairs(E.classes) do
    for _, g in ipairs(W.class(entry, { parent = canvas, makers = makers() })) do gaps[#gaps + 1] = g end
  end
  Node.Destroy(canvas)
  W.report(gaps, "the engine's classes")
end

function T.enums_are_tables_of_values()
  local gaps = {}
  for _, name in ipairs(E.enums) do
    local enum = W.find(name)
    if enum == nil then gaps[#gaps + 1] = name .. ": no table"
    elseif type(enum.IntToEnum) ~= "function" then gaps[#gaps + 1] = name .. ": no IntToEnum" end
  end
  W.report(gaps, "the enums")
end

function T.runtime_functions_and_beats()
  local gaps = {}
  for _, name in ipairs(E.functions) do
    local f = W.find(name)
    local mt = type(f) == "table" and getmetatable(f)
    if type(f) ~= "function" and not (mt and mt.__call) then gaps[#gaps + 1] = name .. ": not callable" end
  end
  for _, name in ipairs(E.events) do
    local beat = rawget(_G, name)
    if beat == nil or type(beat.Add) ~= "function" or type(beat.Remove) ~= "function" then gaps[#gaps + 1] = name .. ": no event" end
  end
  W.report(gaps, "the runtime's globals")
end

return T
