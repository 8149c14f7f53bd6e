-- The "effects" screen: flip-book animations (FrameAnimation) from frames drawn here. A ring of dots turns for ever
-- with a pause between loops; a burst plays once on each press of its button, hides itself and names the end.
require "UI/DemoUi"
require "UI/UIManager"

EffectsScreen = {}

local canvas, burst, status, plays

-- One frame of a ring of 8 dots, the lit one at step `lit`, as a sprite (row 0 at the bottom).
local function ringFrame(lit, n, r, g, b)
  local rows = {}
  for y = 0, n - 1 do
    local row = {}
    for x = 0, n - 1 do
      local px = string.char(0, 0, 0, 0)
      for k = 0, 7 do
        local a = k * math.pi / 4
        local cx, cy = n / 2 + math.cos(a) * n * 0.36, n / 2 + math.sin(a) * n * 0.36
        if (x - cx) ^ 2 + (y - cy) ^ 2 < (n * 0.08) ^ 2 then
          local on = (k - lit) % 8
          local fade = on == 0 and 1 or on == 7 and 0.6 or on == 6 and 0.35 or 0.15
          px = string.char(math.floor(r * fade), math.floor(g * fade), math.floor(b * fade), 255)
        end
      end
      row[#row + 1] = px
    end
    rows[#rows + 1] = table.concat(row)
  end
  return UIUtils.TextureToSprite(Texture.New(n, n, table.concat(rows)))
end

-- One frame of a burst: a disc growing and thinning into a ring.
local function burstFrame(step, steps, n)
  local rows = {}
  local outer = n * 0.1 + n * 0.38 * step / (steps - 1)
  local inner = outer * step / steps
  for y = 0, n - 1 do
    local row = {}
    for x = 0, n - 1 do
      local d = math.sqrt((x - n / 2) ^ 2 + (y - n / 2) ^ 2)
      if d < outer and d >= inner then row[#row + 1] = string.char(255, 200 - step * 15, 60, 255)
      else row[#row + 1] = string.char(0, 0, 0, 0) end
    end
    rows[#rows + 1] = table.concat(row)
  end
  return UIUtils.TextureToSprite(Texture.New(n, n, table.concat(rows)))
end

local function frames(count, make)
  local list = {}
  for i = 1, count do list[i] = make(i - 1) end
  return list
end

local function flipbook(name, x, y, size, list)
  local node = DemoUi.at(name, canvas, x, y, size, size)
  node:AddComponent(Image)
  local anim = node:AddComponent(FrameAnimation)
  anim.m_SpriteDatasSprite = list
  return node, anim
end

local function button(name, x, y, text, onClick) DemoUi.button(name, canvas, x, y, 260, 56, text, 22, onClick) end

local function build()
  canvas = DemoUi.screen("EffectsScreen", "特效 Effects · flip-book animations")
  DemoUi.label(DemoUi.at("RingCaption", canvas, 140, 420, 300, 40), "循环 Infinite, pause 0.2–0.6 s", 18)
  local _, ring = flipbook("Ring", 190, 200, 200, frames(8, function(i) return ringFrame(i, 96, 120, 220, 255) end))
  ring.m_loopType = FrameAnimation.LoopTypeID.Infinite
  ring.m_IntervalFram = 2
  ring.m_LoopMinInterval, ring.m_LoopMaxInterval = 10, 30

  local node
  node, burst = flipbook("Burst", 640, 160, 280, frames(8, function(i) return burstFrame(i, 8, 128) end))
  burst.m_IntervalFram = 3
  burst.m_loopComplete = FrameAnimation.LoopComplete.Hide
  node:SetActive(false)
  plays = 0
  status = DemoUi.label(DemoUi.at("Status", canvas, 560, 470, 440, 40), "按下播放 Press to play", 18, Color(0.85, 0.88, 0.92, 1))
  button("Play", 650, 530, "播放 Play burst", function()
    plays = plays + 1
    status.text = string.format("第 %d 次播放中 playing #%d…", plays, plays)
    local n = plays
    burst:Show(function() status.text = string.format("第 %d 次结束 burst #%d ended", n, n) end)
  end)
  button("Back", 160, 600, "返回 Back", UIManager.Closer("EffectsScreen"))
  return canvas
end

UIManager.Register("EffectsScreen", { label = "特效 Effects", build = build })
