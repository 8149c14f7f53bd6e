-- The story text's typing and fading, frame by frame at the headless 1/60 s, its skip and its completion callback;
-- and the two text fix-ups (no-break spaces, backslash-n line feeds).
local T = {}

local ui = require "support.ui"

local function story(root)
  local node = Node.NewRect("Story", root)
  node.transform.sizeDelta = Vector2(600, 200)
  local t = node:AddComponent(Text)
  t.fontSize = 28
  t.text = "set before"
  return t, node:AddComponent(CommonStoryText)
end

local function alpha(t, char) return TestText.Rgba(t, char * 4)[4] end

function T.characters_start_apart_and_fade_in_over_ten_steps()
  local root = ui.canvas()
  local t, s = story(root)
  expect.eq(t.text, "", "nothing shows before PlayAni")
  local done = 0
  s:PlayAni("abcd", function() done = done + 1 end)
  expect.eq(t.text, "abcd", "the text is set")
  local started, opaque, times = {}, {}, {}
  for frame = 1, 80 do
    coroutine.step()
    times[frame] = Time.time
    for c = 0, 3 do
      if TestText.VertexCount(t) == 16 then
        local a = alpha(t, c)
        if a > 0 and not started[c] then started[c] = frame end
        if a == 255 and not opaque[c] then opaque[c] = frame end
      end
    end
    if frame == 1 then expect.eq(alpha(t, 0), 0, "the first rebuild hides every character") end
  end
  for c = 0, 3 do
    expect.truthy(started[c] and opaque[c], "character " .. c .. " appeared")
    expect.eq(opaque[c] - started[c], 9, "character " .. c .. " is opaque on the tenth fade step after it started")
    if c > 0 then
      expect.truthy(started[c] > started[c - 1], "at most one character starts per frame")
      expect.truthy(times[started[c]] - times[started[c - 1]] > 0.05 - 1e-6, "characters start more than 0.05 s apart")
      expect.truthy(started[c] - started[c - 1] <= 4, "and no later than the frame after the interval")
    end
  end
  expect.eq(done, 1, "the callback ran once")
  Node.Destroy(root)
end

function T.play_while_revealing_is_ignored_and_show_text_skips()
  local root = ui.canvas()
  local t, s = story(root)
  local heard = {}
  s:PlayAni("first text", function() heard[#heard + 1] = "first" end)
  coroutine.step(3)
  s:PlayAni("second", function() heard[#heard + 1] = "second" end)
  expect.eq(t.text, "first text", "a second PlayAni while revealing is ignored")
  s:ShowText()
  coroutine.step(2)
  for c = 0, 8 do expect.eq(alpha(t, c), 255, "skipped: character " .. c .. " opaque") end
  expect.eq(table.concat(heard, ","), "first", "the first callback ran; the ignored one is dropped")
  coroutine.step(30)
  expect.eq(#heard, 1, "once")

  s:PlayAni("again", nil)
  coroutine.step(2)
  s:StopAni()
  t:SetVerticesDirty()
  coroutine.step()
  expect.eq(alpha(t, 0), 255, "stopped: the next rebuild shows the text's own colours")
  Node.Destroy(root)
end

function T.empty_text_finishes_at_the_next_rebuild_asked_for()
  local root = ui.canvas()
  local t, s = story(root)
  local done = 0
  s:PlayAni("", function() done = done + 1 end)
  coroutine.step(20)
  expect.eq(done, 0, "nothing marks the text dirty, so the reveal waits")
  t:SetVerticesDirty()
  coroutine.step(2)
  expect.eq(done, 1, "the next rebuild finishes it and the next frame calls back")
  Node.Destroy(root)
end

function T.fix_ups_for_spaces_and_line_feeds()
  local root = ui.canvas()
  local node = Node.NewRect("NoBreak", root)
  local t = node:AddComponent(Text)
  node:AddComponent(TextNonBreakingSpace)
  t.text = "a b c"
  expect.eq(t.text, "a\194\160b\194\160c", "every space becomes U+00A0")

  local feed = Node.NewRect("Feed", root)
  feed.transform.sizeDelta = Vector2(300, 200)
  local f = feed:AddComponent(Text)
  f.fontSize = 28
  feed:AddComponent(CTextLineFeed)
  f.text = "a\\nb"
  coroutine.step(2)
  expect.eq(f.text, "a\nb", "backslash-n became a line feed")
  expect.eq(TestText.VertexCount(f), 8, "two glyphs")
  expect.truthy(TestText.Position(f, 4).y < TestText.Position(f, 0).y - 20, "b on the line below a")
  Node.Destroy(root)
end

return T
