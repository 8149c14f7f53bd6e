-- The host's widgets refuse the float values that would break them (a NaN duration never ends, a NaN spacing
-- poisons every cell's position) at the assignment, and keep the value they had.
local T = {}

local ui = require "support.ui"
local S = require "lists.support"

function T.widget_float_setters_refuse_values_that_break_them()
  local nan, inf = 0 / 0, math.huge
  local root = ui.canvas()
  local label = Node.NewRect("Label", root)
  label:AddComponent(Text)
  local function list(component, scroll)
    local l = S.list(root, { w = 200, h = 200, cellW = 50, cellH = 50, component = component, scroll = scroll })
    return l
  end
  local sound = Node.New("Sound")
  sound:AddComponent(SoundManager)
  local cases = {
    -- object, property, refused values, a value that is kept
    { Node.NewRect("Btn", root):AddComponent(UIBtnScaleEffect), "_downDuration", { nan, inf, -0.1 }, 0.375 },
    { Node.NewRect("Btn2", root):AddComponent(UIBtnScaleEffect), "_upDuration", { nan, -inf, -1 }, 0 },
    { Node.NewRect("Btn3", root):AddComponent(UIBtnScaleEffect), "_downScale", { nan, inf }, -0.5 },
    { Node.NewRect("Btn4", root):AddComponent(UIBtnScaleEffect), "_defaultScale", { nan, -inf }, 1.5 },
    { label:AddComponent(CommonStoryText), "m_fInterval", { nan, inf, -0.05 }, 0 },
    { label:AddComponent(BoldTextEffect), "Alpha", { nan, inf }, 0.5 },
    { label:AddComponent(CircleText), "spaceCoff", { nan, -inf }, -2 },
    { label:AddComponent(GraphicOutline), "bevelAngleCoefficient", { nan, inf }, 0.5 },
    { list(UILoopScrollView), "m_RowSpacing", { nan, inf }, -4 },
    { list(UILoopScrollView), "m_ColSpacing", { nan, -inf }, 8 },
    { list(ExpandLoopScrollView), "m_BackgroundMargin", { nan, inf }, 3 },
    { list(ExpandTipsLoopScrollView), "m_TipsSpacing", { nan, inf }, 3 },
    { list(FlipPageLoopScrollView), "m_SlideSpeed", { nan, inf, -5 }, 0 },
    { list(FlipPageLoopScrollView), "m_IconSize", { nan, -1 }, 12 },
    { list(FlipPageLoopScrollView), "m_IconSpacing", { nan, inf }, -2 },
    { list(nil, ScrollRectExtend), "m_moveTime", { nan, inf, -0.1 }, 0.25 },
    { list(nil, ScrollRectExtend), "m_Spacing", { nan, -inf }, -40 },
    { list(nil, ScrollRectExtend), "m_paddingLeft", { nan, inf }, 10 },
    { SoundManager, "BgmVolume", { nan, inf, -inf }, 0.5 },
    { SoundManager, "SoundEffectVolume", { nan, inf }, 0.25 },
  }
  for _, case in ipairs(cases) do
    local obj, name, refused, kept = case[1], case[2], case[3], case[4]
    obj[name] = kept
    expect.eq(obj[name], kept, name .. " takes " .. kept)
    for _, v in ipairs(refused) do
      expect.fails(function() obj[name] = v end, name .. " must be a finite number", name .. " = " .. tostring(v))
      expect.eq(obj[name], kept, name .. " keeps its value after " .. tostring(v))
    end
  end
  coroutine.step(2)
  Node.Destroy(root)
  Node.Destroy(sound)
  coroutine.step()
end

return T
