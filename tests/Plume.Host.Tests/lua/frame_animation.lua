-- The flip-book animation from Lua: frames counted in physics ticks (one tick per frame here), loop types, what a Once
-- animation does at its end, the material mode and animations with nothing to show.
local T = {}

local ui = require "support.ui"

-- One physics tick per frame while fn runs, so a sample per frame is a sample per tick.
local function perTick(fn)
  coroutine.step()
  local saved = Time.fixedDeltaTime
  Time.fixedDeltaTime = Time.deltaTime
  local ok, err = pcall(fn)
  Time.fixedDeltaTime = saved
  if not ok then error(err, 0) end
end

local function sprites(n)
  local list = {}
  for i = 1, n do
    local sprite = Sprite.Whole(Texture.New(2, 2))
    sprite.name = "f" .. (i - 1)
    list[i] = sprite
  end
  return list
end

-- The frame the image shows after each of the next `ticks` ticks: its sprite's name without the "f", "-" once hidden,
-- "x" once destroyed.
local function shown(node, image, ticks)
  local seen = {}
  for i = 1, ticks do
    coroutine.step()
    if IsNil(node) then seen[i] = "x"
    elseif not node.activeSelf then seen[i] = "-"
    else seen[i] = image.sprite and string.sub(image.sprite.name, 2) or "?" end
  end
  return table.concat(seen, " ")
end

local function animated(root, name, frames, fields)
  local node = Node.NewRect(name, root)
  local image = node:AddComponent(Image)
  local anim = node:AddComponent(FrameAnimation)
  anim.m_SpriteDatasSprite = frames
  for k, v in pairs(fields) do anim[k] = v end
  return node, image, anim
end

function T.frames_last_interval_plus_one_ticks_and_a_once_animation_ends_as_told()
  local LT, LC = FrameAnimation.LoopTypeID, FrameAnimation.LoopComplete
  local cases = {
    -- frames, interval, loop type, end, samples after each tick (the first tick comes with the start, which shows frame 0)
    { 3, 2, LT.Once, LC.Hide, "0 0 1 1 1 2 2 2 - - -", "each frame 3 ticks, then hidden" },
    { 2, 0, LT.Once, LC.None, "1 1 1 1", "interval 0: a frame a tick; None leaves the last frame" },
    { 2, 1, LT.Once, LC.Destroy, "0 1 1 1 x", "Destroy takes the node at the end of the frame it ends in" },
    { 2, 0, LT.Infinite, LC.Hide, "1 0 1 0 1 0", "Infinite with no pause wraps to frame 0 at once" },
    { 1, 3, LT.Infinite, LC.None, "0 0 0 0 0 0 0 0", "a single frame loops onto itself" },
  }
  perTick(function()
    local root = ui.canvas()
    for _, c in ipairs(cases) do
      local ends = 0
      local node, image, anim = animated(root, "Anim", sprites(c[1]),
        { m_IntervalFram = c[2], m_loopType = c[3], m_loopComplete = c[4] })
      anim.EndCallBack = function() ends = ends + 1 end
      local seq = shown(node, image, select(2, string.gsub(c[5], "%S+", "")))
      expect.eq(seq, c[5], c[6])
      expect.eq(ends, c[3] == LT.Once and 1 or 0, c[6] .. ": the end callback runs once, and only for Once")
      if not IsNil(node) then Node.Destroy(node) end
    end
    Node.Destroy(root)
  end)
end

function T.show_replays_a_hidden_animation_from_frame_0_with_a_new_callback()
  perTick(function()
    local root = ui.canvas()
    local calls = {}
    local node, image, anim = animated(root, "Anim", sprites(3),
      { m_IntervalFram = 1, m_loopComplete = FrameAnimation.LoopComplete.Hide })
    anim:Show(function() calls[#calls + 1] = "first" end)
    expect.eq(shown(node, image, 7), "0 1 1 2 2 - -", "first play")
    anim:Show()
    expect.eq(node.activeSelf, true, "Show activates the node")
    expect.eq(image.sprite.name, "f0", "re-enabling shows frame 0 again at once")
    expect.eq(shown(node, image, 7), "0 1 1 2 2 - -", "second play: frame 0 lasts its whole time again")
    expect.eq(table.concat(calls, " "), "first", "the callback was cleared after it ran; Show() without one kept none")
    anim:Show(function() calls[#calls + 1] = "second" end)
    shown(node, image, 7)
    expect.eq(table.concat(calls, " "), "first second", "a callback given to Show runs at the next end")
    Node.Destroy(root)
  end)
end

function T.infinite_pauses_a_random_number_of_ticks_in_its_range_on_frame_0()
  perTick(function()
    local root = ui.canvas()
    local node, image = animated(root, "Anim", sprites(2),
      { m_IntervalFram = 1, m_loopType = FrameAnimation.LoopTypeID.Infinite, m_LoopMinInterval = 10, m_LoopMaxInterval = 20 })
    local seq = shown(node, image, 1200)
    -- Runs of one frame: {frame, ticks}; the first and the last may be cut off.
    local runs = {}
    for f in string.gmatch(seq, "%S+") do
      local last = runs[#runs]
      if last and last[1] == f then last[2] = last[2] + 1 else runs[#runs + 1] = { f, 1 } end
    end
    local loops, distinct, seen = 0, 0, {}
    for i = 2, #runs - 1 do
      local f, ticks = runs[i][1], runs[i][2]
      if f == "0" then
        -- The pause, then the frame's own 2 ticks.
        loops = loops + 1
        expect.truthy(ticks >= 12 and ticks <= 21, "frame 0 stays 10 to 19 pause ticks plus 2: " .. ticks)
        if not seen[ticks] then seen[ticks] = true distinct = distinct + 1 end
      else
        expect.eq(f .. ":" .. ticks, "1:2", "frame 1 lasts its 2 ticks in every loop")
      end
    end
    expect.truthy(loops >= 30, "many loops in 1200 ticks: " .. loops)
    expect.truthy(distinct > 1, "the pause is drawn again for each loop")
    Node.Destroy(root)
  end)
end

function T.material_mode_shows_each_texture_through_a_fresh_copy()
  perTick(function()
    local root = ui.canvas()
    local node = Node.NewRect("Anim", root)
    local child = Node.NewRect("image", node)
    local image = child:AddComponent(Image)
    local source = Material.New("Flip")
    source:SetFloat("_Glow", 2)
    local textures = { Texture.New(2, 2), Texture.New(4, 4), Texture.New(8, 8) }
    local anim = node:AddComponent(FrameAnimation)
    anim.material = source
    anim.m_SpriteDatasTexture2D = textures
    anim.m_SpriteDatasSprite = sprites(1)
    anim.m_loopType = FrameAnimation.LoopTypeID.Infinite
    coroutine.step()
    expect.eq(anim.mUISprite, image, "the image is found on the child \"image\"")
    local widths = {}
    for i = 1, 4 do
      local m = image.material
      widths[i] = m:GetTexture("_MainTex").width
      expect.truthy(m ~= source, "a copy, never the source material")
      expect.eq(m:GetFloat("_Glow"), 2, "the copy keeps the source's values")
      coroutine.step()
    end
    expect.eq(table.concat(widths, " "), "4 8 2 4", "textures 1, 2, then 0 again (the start showed 0, a tick went by)")
    expect.eq(source:GetTexture("_MainTex"), nil, "the source material is untouched")
    expect.eq(image.sprite, nil, "material mode leaves the sprite alone")
    Node.Destroy(root)
  end)
end

function T.nothing_to_show_is_logged_with_the_node_and_nothing_breaks()
  perTick(function()
    local root = ui.canvas()
    TestLog.Clear()
    local ends = 0
    local node, image, anim = animated(root, "Empty", {}, { m_loopComplete = FrameAnimation.LoopComplete.Hide })
    anim.EndCallBack = function() ends = ends + 1 end
    coroutine.step(3)
    expect.truthy(string.find(TestLog.Text(), "FrameAnimation on 'Canvas/Empty': no frame 0 in its 0 sprites", 1, true), TestLog.Text())
    expect.eq(ends, 1, "a Once animation without frames ends at its first tick")
    expect.eq(node.activeSelf, false, "and hides as told")

    local loose = Node.NewRect("Loose", root)
    local spin = loose:AddComponent(FrameAnimation)
    spin.m_SpriteDatasSprite = sprites(2)
    coroutine.step(3)
    expect.truthy(string.find(TestLog.Text(), "FrameAnimation on 'Canvas/Loose': no image graphic", 1, true), TestLog.Text())
    expect.eq(spin.mUISprite, nil, "still none")

    TestLog.Clear()
    local node2, image2, forever = animated(root, "Forever", {}, { m_loopType = FrameAnimation.LoopTypeID.Infinite })
    coroutine.step(10)
    local _, warnings = string.gsub(TestLog.Text(), "Canvas/Forever", "")
    expect.eq(warnings, 1, "an endless animation without frames warns once: " .. TestLog.Text())
    Node.Destroy(root)
  end)
end

return T
