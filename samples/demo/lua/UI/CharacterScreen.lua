-- The "character" screen: the default character drawn into a raw image by Render3DModelInUIMgr, turning, with
-- buttons that fire its animator's triggers; a flip-book sparkle and a particle burst on a press; behind the UI a
-- small town of many meshes, packed into one atlas per shader and merged into one mesh per shader.
require "UI/DemoUi"
require "UI/UIManager"

CharacterScreen = {}

-- The town stands far behind the model views (they line up along x at the world origin) and the scene's main camera,
-- which particles face; a camera of its own, short-sighted, draws it into a texture: the screen's backdrop, so the
-- town shows behind the panel whatever lies under it.
local TOWN = Vector3(0, 0, -200)
local canvas, town, eye, view, sparkle, burst, status, merged, backdrop

-- A texture from a function of (x, y) giving r, g, b (rows from the bottom).
local function painted(w, h, paint)
  local rows = {}
  for y = 0, h - 1 do
    local row = {}
    for x = 0, w - 1 do
      local r, g, b = paint(x, y)
      row[#row + 1] = string.char(r, g, b, 255)
    end
    rows[#rows + 1] = table.concat(row)
  end
  return Texture.New(w, h, table.concat(rows))
end

local function textures()
  return {
    grass = painted(32, 32, function(x, y) local k = ((x * 7 + y * 13) % 5) * 6 return 70 + k, 140 + k, 60 end),
    brick = painted(32, 32, function(x, y)
      local mortar = y % 8 == 0 or (x + (math.floor(y / 8) % 2) * 8) % 16 == 0
      if mortar then return 200, 195, 185 end
      return 170, 80, 60
    end),
    roof = painted(16, 16, function(_, y) if y % 4 == 0 then return 90, 30, 30 end return 150, 50, 45 end),
    wood = painted(16, 16, function(x) if x % 5 == 0 then return 90, 60, 35 end return 130, 90, 50 end),
    leaves = painted(16, 16, function(x, y) if (x + y) % 3 == 0 then return 40, 110, 50 end return 60, 150, 70 end),
  }
end

local function box(name, parent, at, size, shader, texture)
  local node = Node.New(name)
  node:SetParent(parent, false)
  node.transform.localPosition = at
  node.transform.localScale = size
  node:AddComponent(MeshFilter).sharedMesh = MeshShapes.Cube(1)
  local material = Material.New(name)
  material.shaderName = shader
  material.mainTexture = texture
  node:AddComponent(MeshRenderer).sharedMaterial = material
  return node
end

-- Grass tiles, houses of walls, roof and door, trees of trunk and leaves: each box a node and a material of its own.
local function buildTown()
  town = Node.New("CharacterTown")
  town.transform.position = TOWN
  local t = textures()
  local meshes = 0
  local function add(...) box(...) meshes = meshes + 1 end
  for i = 0, 5 do
    for j = 0, 3 do add("Tile", town, Vector3(i * 4 - 10, -0.25, j * 4 - 4), Vector3(3.9, 0.5, 3.9), "Lit/Simple", t.grass) end
  end
  for i = 0, 4 do
    local house = Node.New("House" .. i)
    house:SetParent(town, false)
    house.transform.localPosition = Vector3(i * 4.5 - 9, 0, 5 + (i % 2) * 2)
    add("Walls", house, Vector3(0, 1.2, 0), Vector3(3, 2.4, 2.6), "Lit/Simple", t.brick)
    add("Roof", house, Vector3(0, 2.7, 0), Vector3(3.4, 0.6, 3), "Lit/Simple", t.roof)
    add("Door", house, Vector3(0, 0.7, -1.32), Vector3(0.8, 1.4, 0.1), "Lit/Simple", t.wood)
  end
  for i = 0, 6 do
    local tree = Node.New("Tree" .. i)
    tree:SetParent(town, false)
    tree.transform.localPosition = Vector3(i * 3.2 - 10, 0, 1 + (i % 3))
    add("Trunk", tree, Vector3(0, 0.6, 0), Vector3(0.3, 1.2, 0.3), "Unlit/Texture", t.wood)
    add("Leaves", tree, Vector3(0, 1.6, 0), Vector3(1.2, 1, 1.2), "Unlit/Texture", t.leaves)
    add("Top", tree, Vector3(0, 2.3, 0), Vector3(0.7, 0.6, 0.7), "Unlit/Texture", t.leaves)
  end
  -- The scene's other helpers (a wall that fades as the camera passes, a planar shadow) go under "Extras"; they
  -- are not merged.
  local extras = Node.New("Extras")
  extras:SetParent(town, false)

  local sun = Node.New("CharacterSun"):AddComponent(Light)
  sun.transform:SetParent(town.transform, false)
  sun.transform.localEulerAngles = Vector3(50, -30, 0)

  eye = Node.New("CharacterTownCamera"):AddComponent(Camera)
  eye.transform:SetParent(town.transform, false)
  eye.orthographic = false
  eye.fieldOfView = 50
  eye.farClipPlane = 80
  eye.clearFlags = CameraClearFlags.SolidColor
  eye.backgroundColor = Color(0.45, 0.62, 0.8, 1)
  eye.transform.localPosition = Vector3(-2, 4, -12)
  eye.transform:LookAt(Vector3(TOWN.x - 2, TOWN.y + 0.5, TOWN.z + 2))
  backdrop = RenderTexture.New(1280, 720, 24)
  eye.targetTexture = backdrop

  local ps = Node.New("CharacterBurst"):AddComponent(ParticleSystem)
  ps.transform:SetParent(town.transform, false)
  ps.transform.localPosition = Vector3(-5, 0.5, -3)
  ps.main.playOnAwake = false
  ps.main.startColor = Color(1, 0.8, 0.2, 1)
  ps.main.startSpeed = 5
  ps.main.startSize = 0.35
  ps.main.startLifetime = 2
  ps.main.gravityModifier = 0.6
  ps.shapeAngle = 35
  ps.emission.rateOverTime = 0
  burst = ps

  -- One atlas and one shared material per shader, then one mesh per shader: two draws for the whole town.
  local tools = town:AddComponent(CombineMeshAndMaterials)
  local before = town.childCount
  tools:CombineTransformTexture(town.transform)
  tools:CombineTransformMesh(town.transform)
  local made = town.childCount - before
  merged = string.format("%d 个网格合并为 %d 个 · %d meshes merged into %d", meshes, made, meshes, made)
end

-- One frame of a sparkle: eight rays growing out of the centre, fading as they go.
local function sparkleFrame(step, steps, n)
  local reach = n * (0.15 + 0.35 * step / (steps - 1))
  local rows = {}
  for y = 0, n - 1 do
    local row = {}
    for x = 0, n - 1 do
      local dx, dy = x - n / 2, y - n / 2
      local d = math.sqrt(dx * dx + dy * dy)
      local a = math.atan2(dy, dx) % (math.pi / 4)
      local onRay = (a < 0.12 or a > math.pi / 4 - 0.12) and d < reach and d > reach * 0.4
      local alpha = onRay and math.floor(255 * (1 - step / steps)) or 0
      row[#row + 1] = string.char(255, 240, 150, alpha)
    end
    rows[#rows + 1] = table.concat(row)
  end
  return UIUtils.TextureToSprite(Texture.New(n, n, table.concat(rows)))
end

local function button(name, x, y, text, onClick)
  local node = DemoUi.at(name, canvas, x, y, 200, 52)
  DemoUi.fill(node, Color(0.29, 0.56, 0.85, 1))
  DemoUi.label(node, text, 20)
  node:AddComponent(Button).onClick:AddListener(onClick)
end

-- The character inside the view's copy of the default model (which holds it in front of the view's camera).
local function turn()
  local copy = view.GO.childCount > 0 and view.GO:GetChild(0)
  local character = copy and copy.childCount > 0 and copy:GetChild(0)
  if character then character.transform:Rotate(Vector3(0, 40 * Time.deltaTime, 0)) end
end

local function trigger(name, label)
  view:TriggerAnim(name)
  status.text = label
  sparkle:Show()
end

local function build()
  buildTown()
  canvas = Node.NewRect("CharacterScreen")
  canvas:AddComponent(Canvas).sortingOrder = 10
  canvas:AddComponent(CanvasScaler).referenceResolution = Vector2(1280, 720)
  local back = DemoUi.rect("Town", canvas, Vector2(0, 0), Vector2(1, 1), Vector2(0, 0), Vector2(0, 0))
  back:AddComponent(RawImage).texture = backdrop
  local top = DemoUi.rect("Title", canvas, Vector2(0, 1), Vector2(1, 1), Vector2(0, 60), Vector2(0, -30))
  DemoUi.fill(top, Color(0.1, 0.11, 0.15, 0.8))
  DemoUi.label(top, "角色 Character · Render3DModelInUIMgr", 30, Color(1, 0.85, 0.4, 1))
  local caption = DemoUi.at("Merged", canvas, 30, 80, 560, 40)
  DemoUi.fill(caption, Color(0.1, 0.11, 0.15, 0.7))
  DemoUi.label(caption, merged, 18)

  local panel = DemoUi.at("Panel", canvas, 800, 90, 440, 600)
  DemoUi.fill(panel, Color(0.1, 0.11, 0.15, 0.85))
  view = Render3DModelInUIMgr.Instance:GetModelInUIInfo("CharacterScreen", nil)
  local image = DemoUi.at("Model", canvas, 840, 110, 360, 360)
  image:AddComponent(RawImage).texture = view.RenderTexture

  local fx = DemoUi.at("Sparkle", canvas, 860, 130, 320, 320)
  fx:AddComponent(Image).raycastTarget = false
  sparkle = fx:AddComponent(FrameAnimation)
  local frames = {}
  for i = 1, 8 do frames[i] = sparkleFrame(i - 1, 8, 96) end
  sparkle.m_SpriteDatasSprite = frames
  sparkle.m_IntervalFram = 9
  sparkle.m_loopComplete = FrameAnimation.LoopComplete.Hide
  fx:SetActive(false)

  status = DemoUi.label(DemoUi.at("Status", canvas, 820, 480, 400, 36), "站立 Idle", 20, Color(0.85, 0.88, 0.92, 1))
  button("Wave", 820, 530, "挥手 Wave", function() trigger("Wave", "挥手 Waving") end)
  button("Jump", 1030, 530, "跳 Jump", function() trigger("Jump", "跳 Jumping") end)
  button("Burst", 820, 600, "爆发 Burst", function()
    burst:Emit(80)
    status.text = "爆发 Burst!"
  end)
  button("Back", 1030, 600, "返回 Back", UIManager.Closer("CharacterScreen"))
  return canvas
end

-- The town and its camera work only while the screen shows.
UIManager.Register("CharacterScreen", {
  label = "角色 Character",
  build = build,
  onOpen = function()
    town:SetActive(true)
    UpdateBeat:Add(turn)
  end,
  onClose = function()
    UpdateBeat:Remove(turn)
    town:SetActive(false)
  end,
})
