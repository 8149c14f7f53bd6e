-- The world from scripts: meshes, filters and renderers, materials, render textures, cameras, lights and frustum tests.
local T = {}

local function box(name, at)
  local node = Node.New(name)
  node.transform.position = at
  node:AddComponent(MeshFilter).sharedMesh = MeshShapes.Cube(1)
  local r = node:AddComponent(MeshRenderer)
  r.sharedMaterial = Material.New(name)
  return node, r
end

function T.meshes_built_by_a_script()
  local mesh = Mesh.New("Tri")
  mesh.vertices = { Vector3(0, 0, 0), Vector3(2, 0, 0), Vector3(0, 4, 0) }
  mesh.uv = { Vector2(0, 0), Vector2(1, 0), Vector2(0, 1) }
  mesh.triangles = { 0, 1, 2 }
  expect.eq(mesh.vertexCount, 3, "vertex count")
  expect.eq(#mesh.triangles, 3, "triangles")
  expect.eq(mesh.bounds.max, Vector3(2, 4, 0), "bounds follow the vertices")
  mesh:RecalculateNormals()
  expect.eq(#mesh.normals, 3, "one normal per vertex")
  mesh.subMeshCount = 2
  mesh:SetTriangles({ 2, 1, 0 }, 1)
  expect.eq(mesh:GetTriangles(1)[1], 2, "a second sub-mesh")
  expect.fails(function() mesh:SetTriangles({ 0, 1, 7 }, 0) end, "past the 3 vertices", "an index past the vertices")
  expect.fails(function() mesh.vertices = { Vector3(0 / 0, 0, 0) } end, "not a finite point", "a NaN vertex")
  expect.eq(mesh.vertexCount, 3, "the refused vertices changed nothing")
  expect.fails(function() mesh.subMeshCount = 2 ^ 31 - 1 end, "at most 65536 sub-meshes", "a count that would take all memory")
  expect.eq(mesh.subMeshCount, 2, "the refused count changed nothing")
end

function T.renderers_materials_and_their_copies()
  local node, r = box("Crate", Vector3(0, 0, 5))
  local shared = r.sharedMaterial
  shared.shaderName = "Lit/Simple"
  shared.color = Color(1, 0, 0, 1)
  shared:SetFloat("_Glossiness", 0.25)
  local own = r.material
  expect.truthy(own ~= shared, "the renderer's own copy")
  own.color = Color(0, 1, 0, 1)
  expect.eq(shared.color, Color(1, 0, 0, 1), "the shared one keeps its colour")
  expect.eq(own:GetFloat("_Glossiness"), 0.25, "properties copied")
  local names = own:GetPropertyNames()
  expect.eq(table.concat(names, ","), "_Color,_Glossiness", "property names")
  local copy = Material.New(own)
  expect.eq(copy.shaderName, "Lit/Simple", "copy constructor")
  expect.eq(copy.renderQueue, 2000, "opaque queue")
  local other = Material.New("Other")
  other:CopyPropertiesFromMaterial(own)
  expect.eq(other.color, Color(0, 1, 0, 1), "copied properties")
  expect.eq(other:GetTexture("_MainTex"), nil, "a missing texture is nil")
  expect.eq(r.bounds.center, Vector3(0, 0, 5), "world bounds")
  Node.Destroy(node)
end

function T.cameras_render_textures_and_frustum()
  local camNode = Node.New("Eye")
  camNode.transform.position = Vector3(0, 0, -10)
  local cam = camNode:AddComponent(Camera)
  cam.orthographic = false
  cam.clearFlags = CameraClearFlags.SolidColor
  cam.backgroundColor = Color(0, 0, 0, 0)
  local rt = RenderTexture.New(256, 256, 16)
  expect.eq(rt.width, 256, "width")
  expect.eq(rt.depth, 16, "depth bits")
  cam.targetTexture = rt
  cam.rect = Rect(0, 0, 0.5, 0.5)
  expect.eq(cam.pixelRect, Rect(0, 0, 128, 128), "viewport in the texture's pixels")
  local node, r = box("Seen", Vector3(0, 0, 0))
  coroutine.step()
  expect.truthy(rt:IsCreated(), "made on first draw")
  expect.truthy(r.isVisible, "drawn by the camera")
  local planes = GeometryUtility.CalculateFrustumPlanes(cam)
  expect.eq(#planes, 6, "six planes")
  expect.truthy(GeometryUtility.TestPlanesAABB(planes, r.bounds), "the box is in view")
  expect.eq(GeometryUtility.TestPlanesAABB(planes, Bounds.New(Vector3(0, 0, -50), Vector3(1, 1, 1))), false, "behind the camera")
  local read = rt:ReadBack()
  expect.eq(read.width, 256, "read back")
  expect.fails(function() RenderTexture.New(0, 256, 16) end, "outside 1..4096", "no pixels")
  expect.fails(function() RenderTexture.New(100000, 256, 16) end, "outside 1..4096", "too many pixels")
  Debug.DrawLine(Vector3(0, 0, 0), Vector3(1, 1, 1), Color(1, 1, 1, 1))
  local light = Node.New("Sun"):AddComponent(Light)
  light.intensity = 2
  expect.eq(light.type, LightType.Directional, "directional by default")
  expect.fails(function() light.intensity = -1 end, "intensity", "a negative intensity")
  light.shadows = LightShadows.Soft
  light.shadowStrength = 2
  expect.eq(light.shadowStrength, 1, "strength kept to 0..1")
  local lamp = Node.New("Lamp"):AddComponent(Light)
  lamp.type = LightType.Spot
  lamp.range = 4
  lamp.spotAngle = 200
  expect.eq(lamp.spotAngle, 179, "a cone narrower than a half turn")
  expect.fails(function() lamp.range = 0 end, "range", "a light that reaches nowhere")
  coroutine.step()
  Node.Destroy(lamp.node)
  RenderSettings.ambientLight = Color(0.1, 0.1, 0.1, 1)
  rt:Release()
  Node.Destroy(node)
  Node.Destroy(camNode)
  Node.Destroy(light.node)
end

function T.particles_and_an_animated_character()
  local node = Node.New("Fountain")
  local ps = node:AddComponent(ParticleSystem)
  expect.truthy(node:GetComponent(ParticleSystemRenderer) ~= nil, "its renderer comes with it")
  ps.main.startColor = Color(1, 0.5, 0, 1)
  expect.eq(ps.main.startColor, Color(1, 0.5, 0, 1), "main module start colour reads back")
  ps.main.startSpeed = 0
  ps.emission.rateOverTime = 0
  ps.emission:AddBurst(0, 4)
  ps:Play()
  coroutine.step(2)
  expect.eq(ps.particleCount, 4, "the burst")
  ps:Stop(true)
  expect.eq(ps.particleCount, 0, "stopped and cleared")
  expect.fails(function() ps.main.startLifetime = 0 end, "startLifetime", "a lifetime of 0")

  local hero = WorldCharacter.Build("Hero")
  local animator = hero:AddComponent(Animator)
  animator.controller = WorldCharacter.Controller()
  coroutine.step()
  expect.eq(animator.currentStateName, "Idle", "the first state")
  animator:SetTrigger("Wave")
  coroutine.step()
  expect.truthy(animator:IsInState("Wave"), "the trigger moved it")
  local smr = hero:GetComponent(SkinnedMeshRenderer)
  expect.eq(#smr.bones, 6, "bones")
  expect.eq(smr.rootBone.node.name, "root", "root bone")
  Node.Destroy(hero)
  Node.Destroy(node)
end

function T.the_default_character_from_its_gltf_file()
  local template = Resources.Load("Actors/Actor2001")
  expect.truthy(template ~= nil, "every build has the built-in character")
  local actor = Node.Instantiate(template)
  local smr = actor:Find("Body"):GetComponent(SkinnedMeshRenderer)
  expect.eq(#smr.bones, 6, "bones from the skin")
  expect.eq(smr.sharedMaterial.shaderName, "Lit/Simple", "a lit material")
  local arm = actor:Find("root/Hips/Chest/ArmL")
  expect.truthy(arm ~= nil, "the bones sit below the root")
  local hips = actor:Find("root/Hips")
  local standing = hips.transform.localPosition.y
  local animator = actor:GetComponent(Animator)
  coroutine.step()
  expect.eq(animator.currentStateName, "Idle", "idle first")
  animator:SetTrigger("Jump")
  coroutine.step()
  expect.truthy(animator:IsInState("Jump"), "the Jump trigger")
  coroutine.step(27)
  expect.truthy(hips.transform.localPosition.y > standing + 0.3, "up in the air")
  coroutine.step(60)
  expect.eq(animator.currentStateName, "Idle", "back to idle after the jump")
  animator:SetTrigger("Wave")
  coroutine.step()
  expect.truthy(animator:IsInState("Wave"), "the Wave trigger")
  Node.Destroy(actor)
end

function T.an_animator_built_by_a_script()
  local clip = AnimationClip.New("Slide")
  clip:SetPositionCurve("", { 0, 1 }, { Vector3(0, 0, 0), Vector3(2, 0, 0) })
  clip.loop = false
  local e = ClipEvent.New()
  e.time = 0.5
  e.functionName = "Nothing"
  clip:AddEvent(e)
  expect.eq(clip.length, 1, "length from the last key")
  expect.fails(function() clip:SetPositionCurve("", { 1, 0 }, { Vector3(0, 0, 0), Vector3(1, 0, 0) }) end, "key time 1", "keys out of order")
  local c = AnimatorController.New("Mover")
  c:AddParameter("go", AnimatorParameterType.Bool)
  c:AddState("Rest")
  local slide = c:AddState("Slide", clip)
  c:FindState("Rest"):AddTransition("Slide"):When("go", AnimatorConditionMode.If, 0)
  expect.eq(slide.clip, clip, "the state's clip")
  local node = Node.New("Mover")
  local animator = node:AddComponent(Animator)
  animator.controller = c
  animator:Step(0)
  expect.eq(animator.currentStateName, "Rest", "first state")
  animator:SetBool("go", true)
  animator:Step(0)
  expect.eq(animator.currentStateName, "Slide", "moved on the bool")
  animator:Step(0.5)
  expect.eq(node.transform.localPosition, Vector3(1, 0, 0), "posed halfway")
  Node.Destroy(node)
end

function T.rotation_keys_from_a_script()
  local clip = AnimationClip.New("Turn")
  clip:SetEulerCurve("Arm", { 0, 1, 2 }, { Vector3(0, 0, 0), Vector3(0, 90, 0), Vector3(0, 90, 45) })
  clip.loop = false
  expect.eq(clip.length, 2, "length from the rotation keys")
  expect.fails(function() clip:SetEulerCurve("Arm", { 0, 1 }, { Vector3(0, 0, 0) }) end, "2 key times for 1 values", "keys and values differ")
  local c = AnimatorController.New("Turner")
  c:AddState("Turn", clip)
  local node = Node.New("Turner")
  local arm = Node.New("Arm")
  arm.transform:SetParent(node.transform, false)
  local animator = node:AddComponent(Animator)
  animator.controller = c
  animator:Step(0.5)
  local e = arm.transform.localEulerAngles
  expect.truthy(math.abs(e.y - 45) < 0.01, "halfway to a quarter turn")
  animator:Step(1.5)
  e = arm.transform.localEulerAngles
  expect.truthy(math.abs(e.y - 90) < 0.01, "the turn")
  expect.truthy(math.abs(e.z - 45) < 0.01, "then the roll")
  local still = AnimationClip.New("Still")
  still:SetEulerCurve("Arm", { 0 }, { Vector3(0, 0, 0) })
  c:AddState("Still", still)
  animator:CrossFade("Still", 1)
  animator:Step(0.5)
  expect.truthy(animator.isInTransition, "blending")
  e = arm.transform.localEulerAngles
  expect.truthy(math.abs(e.y - 45) < 0.5, "halfway back: " .. e.y)
  animator:Step(0.6)
  expect.truthy(not animator.isInTransition, "the blend is over")
  expect.truthy(math.abs(arm.transform.localEulerAngles.y) < 0.01, "still")
  Node.Destroy(node)
end

return T
