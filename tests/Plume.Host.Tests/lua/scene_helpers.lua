-- The fades of particle groups and skeletal graphics and the view culling, used from a script: the names scripts
-- call, the callbacks, and a pass spread over frames.
local T = {}

local ui = require "support.ui"

local function particles(name, parent, alpha)
  local node = Node.New(name)
  if parent then node:SetParent(parent, false) end
  local ps = node:AddComponent(ParticleSystem)
  ps.main.startColor = Color(1, 0.5, 0, alpha)
  return node, ps
end

local function alphas(read, frames)
  local seen = { read() }
  for i = 1, frames do coroutine.step() seen[#seen + 1] = read() end
  return seen
end

local function falling(seen)
  for i = 2, #seen do if seen[i] > seen[i - 1] + 1e-6 then return false end end
  return true
end

function T.a_particle_group_fades_out_and_in()
  local root, own = particles("Burst")
  local _, spark = particles("Spark", root, 0.5)
  local fade = root:AddComponent(ParticleTransition)
  coroutine.step()
  fade:VnishTransition(0.1)
  local seen = alphas(function() return own.main.startColor.a end, 10)
  expect.eq(seen[1], 1, "the first step applies the start alpha")
  expect.truthy(falling(seen), "the alpha only falls: " .. table.concat(seen, " "))
  expect.truthy(seen[#seen] > 0 and seen[#seen] < 0.25, "it stops one frame short of clear: " .. seen[#seen])
  expect.eq(seen[#seen], seen[#seen - 1], "and then stays")
  expect.truthy(math.abs(spark.main.startColor.a - seen[#seen] / 2) < 1e-5, "the child fades from its own start alpha")
  fade:ShowTransition(0.1)
  expect.eq(own.main.startColor.a, 0, "showing starts from clear")
  local shown = alphas(function() return own.main.startColor.a end, 10)
  expect.truthy(shown[#shown] > 0.75 and shown[#shown] < 1, "showing ends short of the start alpha")
  Node.Destroy(root)
end

-- A two-bone arm on one texture: the upper arm turns at the root, the forearm hangs on its end.
local function arm(root)
  local skeleton = Skeleton.New()
  local shoulder = skeleton:AddBone("shoulder", -1, Vector2(0, 0), 0)
  local elbow = skeleton:AddBone("elbow", shoulder, Vector2(40, 0), 0)
  skeleton:AddPart("upper", shoulder, Rect(0, 0, 0.5, 1), Vector2(40, 10), Vector2(20, 0))
  skeleton:AddPart("lower", elbow, Rect(0.5, 0, 0.5, 1), Vector2(30, 8), Vector2(15, 0))
  local node = Node.NewRect("Arm", root)
  local graphic = node:AddComponent(SkeletalGraphic)
  graphic.skeleton = skeleton
  graphic.texture = Texture.New(4, 2)
  local wave = BoneAnimation.New("wave")
  wave:AddKey("shoulder", 0, 0)
  wave:AddKey("shoulder", 0.5, 90)
  graphic:Play(wave)
  return node, graphic, skeleton, wave
end

function T.a_skeletal_graphic_plays_its_bones_and_its_fade_calls_back()
  local root = ui.canvas()
  local node, graphic, skeleton, wave = arm(root)
  expect.eq(skeleton.boneCount, 2, "bones")
  expect.eq(skeleton.partCount, 2, "parts")
  expect.eq(skeleton:FindBone("elbow"), 1, "bones by name")
  expect.eq(wave.duration, 0.5, "duration is the last key's time")
  expect.eq(graphic.animation.name, "wave", "playing")
  coroutine.step(3)
  expect.truthy(graphic.animationTime > 0, "the animation advances with frames")
  expect.fails(function() skeleton:AddBone("wrist", 5, Vector2(0, 0), 0) end, "no bone 5 to hang 'wrist' on")
  expect.fails(function() skeleton:AddBone("elbow", -1, Vector2(0, 0), 0) end, "there is already a bone 'elbow'")

  graphic.color = Color(1, 1, 1, 0.8)
  local fade = node:AddComponent(SpineTransition)
  local calls = {}
  fade:VnishTransition(0.1, function() calls[#calls + 1] = "gone" end)
  local seen = alphas(function() return graphic.color.a end, 10)
  expect.truthy(math.abs(seen[1] - 0.8) < 1e-6, "the first step keeps the alpha")
  expect.truthy(falling(seen) and seen[#seen] < 0.1, "fades towards clear: " .. table.concat(seen, " "))
  expect.eq(table.concat(calls, ","), "gone", "called back once when the time was up")

  fade:ShowTransition(0)
  expect.eq(table.concat(calls, ","), "gone,gone", "over no time: the stored callback at once")
  fade:ShowTransition(0.05, function() calls[#calls + 1] = "back" end)
  coroutine.step(8)
  expect.eq(calls[#calls], "back", "a new callback replaces the stored one")
  expect.truthy(graphic.color.a > 0.5 and graphic.color.a < 0.8, "shown towards the alpha it had when the fade was added")
  Node.Destroy(root)
end

function T.the_view_culling_runs_a_pass_over_frames()
  local eyeNode = Node.New("Eye")
  eyeNode.transform.position = Vector3(0, 0, -10)
  local eye = eyeNode:AddComponent(Camera)
  eye.orthographic = false
  local root = Node.New("Props")
  local renderers = {}
  for i = 1, 6 do
    local node = Node.New("Box" .. i)
    node:SetParent(root, false)
    node.transform.position = Vector3(0, 0, i <= 3 and 5 or -50)
    node:AddComponent(MeshFilter).sharedMesh = MeshShapes.Cube(1)
    renderers[i] = node:AddComponent(MeshRenderer)
  end
  local check = root:AddComponent(CheckInOrOutFieldView)
  coroutine.step()
  check.CulingCamera = eye
  check.mTotalFrame = 3
  expect.eq(check.mTotalFrame, 3, "frames a pass is spread over")
  check:SetCheck()
  coroutine.step()
  expect.eq(#check.CullingTestObjects, 6, "the renderers under the node")
  local enabled = {}
  for i = 1, 6 do enabled[i] = renderers[i].enabled and "on" or "off" end
  expect.eq(table.concat(enabled, " "), "on on on on on on", "one frame: only two tested, none off yet")
  coroutine.step(2)
  for i = 1, 6 do enabled[i] = renderers[i].enabled and "on" or "off" end
  expect.eq(table.concat(enabled, " "), "on on on off off off", "three frames: behind the camera is off")
  renderers[5].enabled = true
  check:CheckGameObjInorOutFieldview()
  check:CheckGameObjInorOutFieldview()
  check:CheckGameObjInorOutFieldview()
  expect.eq(renderers[5].enabled, false, "a slice called by the script tests too")
  Node.Destroy(root)
  Node.Destroy(eyeNode)
end

return T
