-- The "scene" screen: a small world behind a see-through UI. The main camera sweeps in towards a wall and back out:
-- close to the wall's axis the wall fades away (WallMatFade) and shows the figure behind it, whose planar shadow
-- (TestShadow) falls on the ground; a pet's shadow is a shadow camera's picture on a plane (ShadowScript); a row of
-- pillars is switched off outside the view (CheckInOrOutFieldView); a skeletal figure in the UI fades out and back in
-- (SpineTransition) and a fountain fades away and back (ParticleTransition). The helpers come from the stage template.
require "UI/DemoUi"
require "UI/UIManager"

local STAGE = "ui/screens/SceneStage.node.json"
local PET_LAYER = 9
-- Along the x axis away from the origin, where the model views stand; the wall's fade only measures from that axis.
local ORIGIN = Vector3(-60, 0, 0)

local canvas, stage, first, status, figureFade, figureShown, fountain, fountainFade, fountainOn, pillars, culling
local eye, saved, clock

local function material(name, shader, colour)
  local m = Material.New(name)
  m.shaderName = shader
  m.color = colour
  return m
end

-- Gives a node a mesh drawn with a material, placed and sized in its parent.
local function dress(node, mesh, mat, position, scale)
  node.transform.localPosition = position
  if scale then node.transform.localScale = scale end
  node:AddComponent(MeshFilter).sharedMesh = mesh
  node:AddComponent(MeshRenderer).sharedMaterial = mat
  return node
end

local function box(name, parent, position, scale, mat)
  local node = Node.New(name)
  node:SetParent(parent, false)
  return dress(node, MeshShapes.Cube(1), mat, position, scale)
end

-- A figure of boxes: every piece has its own planar-shadow material, fed by the stage's TestShadow.
local function figure(hero)
  local function piece(name, position, scale, colour)
    box(name, hero, position, scale, material(name, "Lit/PlanarShadow", colour))
  end
  piece("Body", Vector3(0, 1.15, 0), Vector3(0.7, 0.9, 0.4), Color(0.25, 0.45, 0.9, 1))
  piece("Head", Vector3(0, 1.85, 0), Vector3(0.45, 0.45, 0.45), Color(0.95, 0.78, 0.6, 1))
  piece("ArmL", Vector3(-0.5, 1.15, 0), Vector3(0.2, 0.8, 0.2), Color(0.95, 0.78, 0.6, 1))
  piece("ArmR", Vector3(0.5, 1.15, 0), Vector3(0.2, 0.8, 0.2), Color(0.95, 0.78, 0.6, 1))
  piece("LegL", Vector3(-0.18, 0.35, 0), Vector3(0.25, 0.7, 0.25), Color(0.2, 0.2, 0.28, 1))
  piece("LegR", Vector3(0.18, 0.35, 0), Vector3(0.25, 0.7, 0.25), Color(0.2, 0.2, 0.28, 1))
end

local function buildStage()
  stage = CAssetManager.GetAsset(STAGE):Instantiate()
  -- The shadow script finds its camera at "SceneRoot/ShadowCamera".
  stage.name = "SceneRoot"
  stage.transform.position = ORIGIN
  local sun = stage:Find("Sun")
  sun.transform.eulerAngles = Vector3(35, 50, 0)
  sun:GetComponent(Light).color = Color(1, 0.96, 0.88, 1)

  box("Ground", stage, Vector3(0, -0.5, 4), Vector3(40, 1, 30), material("Ground", "Unlit/Texture", Color(0.55, 0.62, 0.5, 1)))

  local wallMat = material("Wall", "Lit/Fade", Color(0.9, 0.5, 0.36, 1))
  wallMat:SetFloat("_animation", 1)
  dress(stage:Find("Wall"), MeshShapes.Cube(1), wallMat, Vector3(0, 1.4, 0), Vector3(5, 2.8, 0.3))

  -- The figure is built before its node wakes, so TestShadow finds every piece.
  local hero = stage:Find("Hero")
  hero.transform.localPosition = Vector3(0, 0, 2.5)
  figure(hero)
  hero:SetActive(true)

  -- The pet is drawn by the main camera and, alone on its layer, by the shadow camera looking down on it.
  dress(stage:Find("Pet"), MeshShapes.Cube(1), material("Pet", "Lit/Simple", Color(0.95, 0.75, 0.2, 1)),
    Vector3(2.6, 0.45, 2.2), Vector3(0.9, 0.9, 0.9))
  local shadowCam = stage:Find("ShadowCamera")
  shadowCam.transform.localPosition = Vector3(2.6, 8, 2.2)
  shadowCam.transform.eulerAngles = Vector3(90, 0, 0)
  local cam = shadowCam:GetComponent(Camera)
  cam.orthographic = true
  cam.orthographicSize = 1
  cam.cullingMask = bit.lshift(1, PET_LAYER)
  cam.clearFlags = CameraClearFlags.SolidColor
  cam.backgroundColor = Color(0, 0, 0, 0)
  -- The picture lies on the ground a little along the light, like the shadow it stands for.
  local plane = dress(stage:Find("ShadowPlane"), MeshShapes.Quad(2), material("PetShadow", "Unlit/ShadowTexture", Color(0, 0, 0, 0.55)),
    Vector3(3.1, 0.01, 2.6))
  plane.transform.eulerAngles = Vector3(90, 0, 0)

  -- Pillars along the far side, most of them outside the view.
  local props = stage:Find("Props")
  pillars = {}
  for i = 1, 16 do
    pillars[i] = box("Pillar" .. i, props, Vector3((i - 8.5) * 3, 1, 7), Vector3(0.5, 2, 0.5),
      material("Pillar", "Lit/Simple", Color(0.7, 0.7, 0.75, 1)))
  end
  culling = props:GetComponent(CheckInOrOutFieldView)

  local spring = Node.New("Fountain")
  spring:SetParent(stage, false)
  spring.transform.localPosition = Vector3(-2.6, 0, 2.4)
  fountain = spring:AddComponent(ParticleSystem)
  fountain.main.startColor = Color(0.4, 0.8, 1, 1)
  fountain.main.startSpeed = 3
  fountain.main.startSize = 0.18
  fountain.main.startLifetime = 1.2
  fountain.main.gravityModifier = 0.5
  fountain.emission.rateOverTime = 50
  fountainFade = spring:AddComponent(ParticleTransition)
  fountainOn = true
end

-- The UI's skeletal figure: five parts of one small texture on a chain of bones, waving.
local function skeletalFigure(parent)
  local colours = { { 60, 110, 230 }, { 245, 200, 155 }, { 245, 200, 155 }, { 50, 50, 70 } }
  local rows = {}
  for y = 1, 8 do
    local row = {}
    for x = 0, 31 do
      local c = colours[math.floor(x / 8) + 1]
      row[#row + 1] = string.char(c[1], c[2], c[3], 255)
    end
    rows[y] = table.concat(row)
  end
  local function cell(i) return Rect((i * 8 + 2) / 32, 0.25, 4 / 32, 0.5) end
  local s = Skeleton.New()
  local body = s:AddBone("body", -1, Vector2(0, -30), 0)
  local head = s:AddBone("head", body, Vector2(0, 88), 0)
  local armL = s:AddBone("armL", body, Vector2(-28, 70), 0)
  local armR = s:AddBone("armR", body, Vector2(28, 70), 0)
  local legL = s:AddBone("legL", body, Vector2(-12, 0), 0)
  local legR = s:AddBone("legR", body, Vector2(12, 0), 0)
  s:AddPart("legL", legL, cell(3), Vector2(16, 56), Vector2(0, -28))
  s:AddPart("legR", legR, cell(3), Vector2(16, 56), Vector2(0, -28))
  s:AddPart("torso", body, cell(0), Vector2(48, 76), Vector2(0, 38))
  s:AddPart("head", head, cell(1), Vector2(40, 40), Vector2(0, 0))
  s:AddPart("armL", armL, cell(2), Vector2(14, 54), Vector2(0, -27))
  s:AddPart("armR", armR, cell(2), Vector2(14, 54), Vector2(0, -27))
  local wave = BoneAnimation.New("wave")
  for _, k in ipairs({ { 0, 20 }, { 0.5, 150 }, { 0.8, 110 }, { 1.1, 150 }, { 1.6, 20 } }) do wave:AddKey("armR", k[1], k[2]) end
  for _, k in ipairs({ { 0, -10 }, { 0.8, -25 }, { 1.6, -10 } }) do wave:AddKey("armL", k[1], k[2]) end
  for _, k in ipairs({ { 0, 0 }, { 0.8, 8 }, { 1.6, 0 } }) do wave:AddKey("head", k[1], k[2]) end
  -- The skeleton's origin is the rect's pivot: the figure's hips, a little below the panel's middle.
  local node = DemoUi.rect("Figure", parent, Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(200, 200), Vector2(0, -10))
  local graphic = node:AddComponent(SkeletalGraphic)
  graphic.skeleton = s
  graphic.texture = Texture.New(32, 8, table.concat(rows))
  graphic:Play(wave)
  graphic.raycastTarget = false
  return node:AddComponent(SpineTransition)
end

local function button(name, x, y, text, onClick) DemoUi.button(name, canvas, x, y, 230, 52, text, 20, onClick) end

local function panel(name, x, y, w, h)
  local node = DemoUi.at(name, canvas, x, y, w, h)
  DemoUi.fill(node, Color(0.08, 0.09, 0.13, 0.72)).raycastTarget = false
  return node
end

local function inView()
  local on = 0
  for _, p in ipairs(pillars) do if p:GetComponent(MeshRenderer).enabled then on = on + 1 end end
  return on
end

-- The camera sweeps between 10 and 3 from the wall's axis every 8 s, looking at the figure.
local function sweep()
  clock = clock + Time.deltaTime
  local z = -6.5 - 3.5 * math.cos(clock * math.pi / 4)
  eye.transform.position = ORIGIN + Vector3(math.sin(clock * math.pi / 4) * 1.5, 2.2, z)
  eye.transform:LookAt(ORIGIN + Vector3(0, 1, 2.5))
  if math.floor(clock * 2) ~= math.floor((clock - Time.deltaTime) * 2) then culling:SetCheck() end
  local wall = stage:Find("Wall"):GetComponent(MeshRenderer).material:GetFloat("_animation")
  status.text = string.format("墙 wall %.2f · 视野内柱子 pillars in view %d / %d", wall, inView(), #pillars)
end

local function build()
  canvas = Node.NewRect("SceneScreen")
  canvas:AddComponent(Canvas)
  canvas:AddComponent(CanvasScaler).referenceResolution = Vector2(1280, 720)
  local top = panel("Top", 0, 0, 1280, 64)
  DemoUi.label(top, "场景 Scene · 渐隐的墙 fading wall, 阴影 shadows", 28, Color(1, 0.85, 0.4, 1))
  local figurePanel = panel("FigurePanel", 20, 84, 240, 300)
  DemoUi.label(DemoUi.at("Caption", figurePanel, 0, 258, 240, 36), "骨骼动画 skeletal figure", 16)
  figureFade = skeletalFigure(figurePanel)
  figureShown = true
  local bottom = panel("Bottom", 0, 628, 1280, 92)
  status = DemoUi.label(DemoUi.at("Status", bottom, 20, 10, 560, 72), "", 18, Color(0.85, 0.88, 0.92, 1), TextAnchor.MiddleLeft)
  button("Fade", 560, 648, "人物淡出 Fade figure", function()
    if figureShown then figureFade:VnishTransition(0.8, function() print("SceneScreen: figure faded out") end)
    else figureFade:ShowTransition(0.8, function() print("SceneScreen: figure shown") end) end
    figureShown = not figureShown
  end)
  -- The fade reaches the particles born from then on: the fountain dies away, or grows back.
  button("Fountain", 800, 648, "喷泉淡出 Fountain fade", function()
    if fountainOn then fountainFade:VnishTransition(1) else fountainFade:ShowTransition(1) end
    fountainOn = not fountainOn
  end)
  button("Back", 1040, 648, "返回 Back", UIManager.Closer("SceneScreen"))
  buildStage()
  return canvas
end

-- The main camera is borrowed while the screen shows and given back as it was.
local function onOpen()
  eye = Camera.main
  saved = { eye.orthographic, eye.fieldOfView, eye.transform.position, eye.transform.eulerAngles, eye.clearFlags, eye.backgroundColor }
  eye.orthographic = false
  eye.fieldOfView = 55
  eye.clearFlags = CameraClearFlags.SolidColor
  eye.backgroundColor = Color(0.5, 0.66, 0.85, 1)
  clock = 0
  -- The world shows through this screen's UI, so the first screen steps aside while it is open.
  first = Node.FindByName("FirstScreen")
  if first then first:SetActive(false) end
  stage:SetActive(true)
  UpdateBeat:Add(sweep)
  sweep()
end

local function onClose()
  UpdateBeat:Remove(sweep)
  stage:SetActive(false)
  if first then first:SetActive(true) end
  eye.orthographic, eye.fieldOfView = saved[1], saved[2]
  eye.transform.position, eye.transform.eulerAngles = saved[3], saved[4]
  eye.clearFlags, eye.backgroundColor = saved[5], saved[6]
end

UIManager.Register("SceneScreen", { label = "场景 Scene", build = build, onOpen = onOpen, onClose = onClose })
