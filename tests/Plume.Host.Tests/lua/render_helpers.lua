-- Mesh and texture combining and model views from Lua: the classes under their names, New only where scripts may
-- construct, read-only properties, slots after Clear, triggers, and merges driven by a script.
local T = {}

-- A template node: the test character, small enough for a view's one-unit square, two units in front of its root.
local function framed(name, withAnimator)
  local root = Node.New(name)
  local body = WorldCharacter.Build(name .. " body", Material.New(name))
  body:SetParent(root, false)
  body.transform.localPosition = Vector3(0, -0.45, 2)
  body.transform.localScale = Vector3(0.36, 0.36, 0.36)
  if withAnimator ~= false then body:AddComponent(Animator).controller = WorldCharacter.Controller() end
  root:SetActive(false)
  return root
end

local function quad(name, parent, at, shader, texture)
  local node = Node.New(name)
  node:SetParent(parent, false)
  node.transform.position = at
  node:AddComponent(MeshFilter).sharedMesh = MeshShapes.Quad(1)
  local r = node:AddComponent(MeshRenderer)
  local m = Material.New(name)
  m.shaderName = shader
  m.mainTexture = texture
  r.sharedMaterial = m
  return node, r
end

function T.a_classes_and_what_scripts_may_construct()
  for _, name in ipairs { "CombineMeshAndMaterials", "CombineMeshs", "CombineTextures", "CombineSkinMeshRenderAndMaterials",
                          "ModelInUIInfo", "Render3DModelInUIMgr" } do
    expect.truthy(_G[name], name .. " is bound")
  end
  expect.truthy(ModelInUIInfo.New and Render3DModelInUIMgr.New, "the two plain classes have New")
  for _, component in ipairs { CombineMeshAndMaterials, CombineMeshs, CombineTextures, CombineSkinMeshRenderAndMaterials } do
    expect.eq(component.New, nil, "components have no New")
  end
  local mgr = Render3DModelInUIMgr.Instance
  expect.truthy(mgr == Render3DModelInUIMgr.Instance, "one shared instance")
  expect.fails(function() Render3DModelInUIMgr.Instance = Render3DModelInUIMgr.New() end, "read-only", "Instance")
  local view = mgr:GetModelInUIInfo("lua-a", framed("A"))
  expect.fails(function() view.GO = Node.New("x") end, "read-only", "GO")
  expect.fails(function() view.RenderTexture = RenderTexture.New(8, 8, 16) end, "read-only", "RenderTexture")
  mgr:Clear()
end

function T.b_slots_fifty_apart_and_again_from_zero_after_clear()
  local mgr = Render3DModelInUIMgr.Instance
  mgr:Clear()
  local template = framed("Slots")
  local xs = {}
  for i, name in ipairs { "one", "two", "three" } do
    xs[i] = mgr:GetModelInUIInfo(name, template).GO.transform.localPosition.x
  end
  expect.eq(table.concat(xs, " "), "0 50 100", "three slots")
  local two = mgr:GetModelInUIInfo("two", framed("Ignored"))
  expect.eq(two.GO.transform.localPosition.x, 50, "a known name keeps its view")
  expect.eq(two.RenderTexture.width, 256, "a 256 square")
  expect.eq(two.RenderTexture.depth, 16, "16-bit depth")
  mgr:Clear()
  coroutine.step()
  expect.truthy(IsNil(two.GO), "Clear destroyed the views")
  expect.eq(mgr:GetModelInUIInfo("four", template).GO.transform.localPosition.x, 0, "slot 0 again")
  mgr:Clear()
end

function T.c_triggers_and_a_view_made_by_hand()
  local parent = Node.New("Views")
  local view = ModelInUIInfo.New("by hand", framed("Hand"), Vector3(200, 0, 0), parent.transform)
  expect.eq(view.GO.parent, parent, "under the given parent")
  expect.eq(view.GO.transform.position, Vector3(200, 0, 0), "at the given place")
  local animator = view.GO:GetComponentInChildren(Animator)
  coroutine.step(2)
  expect.eq(animator.currentStateName, "Idle", "idle first")
  view:TriggerAnim("Wave")
  coroutine.step(2)
  expect.eq(animator.currentStateName, "Wave", "the trigger moved it")
  view:TriggerAnim("no such trigger")
  local still = ModelInUIInfo.New("still", framed("Still", false), Vector3(300, 0, 0), parent.transform)
  still:TriggerAnim("Wave")
  view:Destroy()
  still:Destroy()
  coroutine.step()
  expect.truthy(IsNil(view.GO) and IsNil(still.GO), "Destroy took the holders")
  Node.Destroy(parent)
end

function T.d_merges_and_atlases_driven_by_a_script()
  local scene = Node.New("LuaScene")
  local red, blue = Texture.New(8, 8), Texture.New(4, 4)
  local a = quad("A", scene, Vector3(0, 0, 5), "Unlit/Texture", red)
  local b = quad("B", scene, Vector3(1, 0, 5), "Unlit/Texture", blue)
  local c = quad("C", scene, Vector3(2, 0, 5), "Lit/Simple", red)
  local tools = Node.New("Tools"):AddComponent(CombineMeshAndMaterials)
  tools:CombineTransformTexture(scene.transform)
  local shared = a:GetComponent(MeshRenderer).sharedMaterial
  expect.truthy(shared == b:GetComponent(MeshRenderer).sharedMaterial, "one material per shader")
  expect.truthy(shared.mainTexture ~= red, "an atlas")
  local uv = b:GetComponent(MeshFilter).sharedMesh.uv
  expect.truthy(uv[3].x <= 1 and uv[3].x > uv[1].x, "uvs moved into a cell")
  tools:CombineTransformMesh(scene.transform)
  expect.eq(a.activeSelf or b.activeSelf or c.activeSelf, false, "sources switched off")
  expect.eq(scene.childCount, 5, "one new child per shader")
  expect.eq(scene:GetChild(3).name, "Unlit/Texture", "named after its shader")

  local d = quad("D", scene, Vector3(0, 1, 5), "Lit/Simple", nil)
  local e = quad("E", scene, Vector3(0, 2, 5), "Lit/Simple", nil)
  local merged = tools:CombineMesh(scene.transform, { d:GetComponent(MeshFilter), e:GetComponent(MeshFilter) }, "Pair")
  expect.eq(merged.name, "Pair", "CombineMesh names the node")
  expect.eq(merged:GetComponent(MeshFilter).sharedMesh.vertexCount, 8, "both quads")
  local f = quad("F", scene, Vector3(0, 3, 5), "Lit/Simple", red)
  local g = quad("G", scene, Vector3(0, 4, 5), "Lit/Simple", blue)
  tools:CombineTexture({ f.transform, g.transform })
  expect.truthy(f:GetComponent(MeshRenderer).sharedMaterial == g:GetComponent(MeshRenderer).sharedMaterial, "CombineTexture shares a material")
  Node.Destroy(scene)
end

function T.e_components_that_combine_when_they_start()
  local scene = Node.New("Starts")
  local a = quad("A", scene, Vector3(0, 0, 5), "Lit/Simple", Texture.New(4, 4))
  local b = quad("B", scene, Vector3(1, 0, 5), "Lit/Simple", Texture.New(4, 4))
  scene:AddComponent(CombineTextures)
  scene:AddComponent(CombineMeshs)
  coroutine.step()
  expect.eq(a.activeSelf, false, "merged on start")
  local merged = scene:Find("Lit/Simple")
  expect.truthy(merged == nil, "a shader name with a slash is no path")
  local last = scene:GetChild(scene.childCount - 1)
  expect.eq(last.name, "Lit/Simple", "the merged child")
  expect.truthy(last:GetComponent(MeshRenderer).sharedMaterial.mainTexture.width > 4, "drawn from the atlas")
  local empty = Node.New("Nobody"):AddComponent(CombineSkinMeshRenderAndMaterials)
  coroutine.step()
  expect.eq(empty.node:GetChild(0).name, "combineMesh", "the holder is still made")
  Node.Destroy(scene)
  Node.Destroy(empty.node)
end

return T
