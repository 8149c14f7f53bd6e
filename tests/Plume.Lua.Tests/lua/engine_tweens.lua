-- Tweens started from Lua: moves, scales, values, eases, loops, callbacks and stopping by target.
local T = {}

local function near(a, b, what)
  expect.truthy(math.abs(a - b) < 1e-3, string.format("%s: %.4f, wanted %.4f", what, a, b))
end

function T.move_a_node()
  local node = Node.New("Mover")
  local done = 0
  local tween = Tween.LocalPosition(node.transform, Vector3(0, 100, 0), 0.5)
  tween:SetEase(Ease.Linear):OnComplete(function() done = done + 1 end)
  expect.eq(tween.isPlaying, true, "playing")
  expect.eq(Tween.playingCount, 1, "one playing")
  coroutine.wait(0.25)
  local y = node.transform.localPosition.y
  expect.truthy(y > 40 and y < 60, "half way: " .. y)
  coroutine.wait(0.3)
  expect.eq(node.transform.localPosition, Vector3(0, 100, 0), "arrived")
  expect.eq(tween.isComplete, true, "complete")
  expect.eq(done, 1, "completed once")
  Node.Destroy(node)
end

function T.values_loops_and_kill()
  local values = {}
  local t = Tween.Value(0, 10, 0.1, function(v) values[#values + 1] = v end):SetLoops(2, LoopMode.Yoyo)
  coroutine.wait(0.25)
  expect.eq(t.isComplete, true, "two rounds done")
  near(values[#values], 0, "a yoyo ends where it started")
  expect.truthy(#values >= 10, "a value each tick")

  Tween.defaultEase = Ease.OutQuad
  local eased = Tween.Value(0, 1, 0.1, function() end)
  Tween.defaultEase = Ease.Linear
  expect.eq(eased.ease, Ease.OutQuad, "new tweens take the default ease")
  expect.eq(tostring(eased), "Tween 0.1s OutQuad (playing)", "printed")
  eased:Kill()
  expect.eq(eased.isPlaying, false, "killed")

  local node = Node.NewRect("Scaled")
  Tween.LocalScale(node.transform, 3, 1)
  Tween.AnchoredPosition(node.transform, Vector2(50, 0), 1):SetDelay(0.5)
  coroutine.wait(0.1)
  expect.eq(Tween.KillTweensOf(node.transform), 2, "both belong to the transform")
  local s = node.transform.localScale.x
  coroutine.wait(0.1)
  expect.eq(node.transform.localScale.x, s, "stopped where it was")
  expect.eq(node.transform.anchoredPosition, Vector2.zero, "the delayed one never moved")

  local image = node:AddComponent(Image)
  Tween.Color(image, Color(1, 0, 0, 0), 0.2)
  Node.Destroy(node)
  coroutine.wait(0.3)
  expect.eq(Tween.playingCount, 0, "a tween ends with its destroyed target")
end

return T
