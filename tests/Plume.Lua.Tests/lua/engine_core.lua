-- Nodes, components, time, screen, input, preferences and scenes as scripts use them.
local T = {}

function T.nodes_find_create_activate_destroy()
  local root = Node.New("Root")
  local child = Node.New("Child")
  child:SetParent(root)
  child.transform.localPosition = Vector3(1, 2, 3)
  expect.eq(Node.FindByName("Root"), root, "found by name")
  expect.eq(Node.FindByName("Root/Child"), child, "found by path")
  expect.eq(root:Find("Child"), child, "child by path")
  expect.eq(root.childCount, 1, "child count")
  expect.eq(child.parent, root, "parent")
  expect.eq(child.path, "Root/Child", "path")
  expect.eq(child.transform.position, Vector3(1, 2, 3), "world position")
  root.transform.localScale = Vector3(2, 2, 2)
  expect.eq(child.transform.position, Vector3(2, 4, 6), "parent scale applies")

  root:SetActive(false)
  expect.eq(child.activeSelf, true, "own flag kept")
  expect.eq(child.activeInHierarchy, false, "inactive through the parent")
  expect.eq(Node.FindByName("Root"), nil, "inactive nodes are not found by name")
  root:SetActive(true)

  expect.fails(function() Node.New("Thief", child.transform) end, "already belongs to node 'Child'", "a transform has one node")
  expect.eq(child.transform.node, child, "and keeps it")

  local copy = Node.Instantiate(root)
  expect.eq(copy.name, "Root", "copy keeps the name")
  expect.truthy(copy ~= root, "a new node")
  expect.eq(copy:Find("Child").transform.localPosition, Vector3(1, 2, 3), "children copied")

  Node.Destroy(child)
  expect.eq(IsNil(child), false, "destroyed at the end of the frame")
  coroutine.step()
  expect.truthy(IsNil(child), "gone after the frame")
  expect.eq(root.childCount, 0, "detached")
  expect.fails(function() return child.name end, "destroyed", "members of a destroyed node")
  expect.fails(function() Node.Instantiate(child) end, "cannot instantiate Node 'Child'", "a destroyed node cannot be copied")
  Node.Destroy(root)
  Node.Destroy(copy)
end

function T.components_by_type()
  local node = Node.NewRect("Holder")
  expect.truthy(node.transform:Equals(node:GetComponent(RectTransform)), "a rect node's transform")
  local cam = node:AddComponent(Camera)
  expect.eq(node:GetComponent(Camera), cam, "by its class")
  expect.eq(node:GetComponent(Component), node.transform, "the first component of a base class")
  expect.eq(#node:GetComponents(Component), 2, "all components")
  expect.eq(cam:GetComponent(RectTransform), node.transform, "from a component")
  expect.eq(node:GetComponentInChildren(Camera), cam, "in children includes itself")
  cam.orthographic = true
  cam.orthographicSize = 3.6
  expect.eq(Camera.main, cam, "the only camera is the main one")
  local centre = cam:WorldToScreenPoint(Vector3(0, 0, 10))
  expect.truthy(math.abs(centre.x - 640) < 1e-3 and math.abs(centre.y - 360) < 1e-3, "the camera's axis is the screen's centre")
  local edge = cam:ScreenToWorldPoint(Vector3(1280, 720, 10))
  expect.truthy(math.abs(edge.y - 3.6) < 1e-3, "half the view's height is the orthographic size: " .. tostring(edge))
  cam.enabled = false
  expect.eq(cam.isActiveAndEnabled, false, "disabled")
  node:RemoveComponent(cam)
  coroutine.step()
  expect.eq(node:GetComponent(Camera), nil, "removed")
  Node.Destroy(node)
end

function T.time_screen_input_application()
  local f, t = Time.frameCount, Time.time
  coroutine.step(3)
  expect.eq(Time.frameCount, f + 3, "frames")
  expect.truthy(math.abs(Time.time - t - 3 / 60) < 1e-4, "game time at the fixed headless frame time")
  expect.truthy(math.abs(Time.deltaTime - 1 / 60) < 1e-4, "delta time")
  expect.eq(Screen.width, 1280, "screen width")
  expect.eq(Screen.height, 720, "screen height")
  Screen.sleepTimeout = -1
  expect.eq(Screen.sleepTimeout, -1, "sleep time-out")
  Input.scripted:MoveTo(100, 700):Press(100, 700)
  coroutine.step(2)
  expect.eq(Input.pointerPosition, Vector2(100, 700), "scripted and read points both from the bottom-left")
  expect.eq(Input.pointerHeld, true, "held")
  expect.eq(Input.GetMouseButton(0), true, "the pointer is mouse button 0")
  expect.eq(Input.GetMouseButton(1), false, "there is no other button")
  expect.eq(Input.touchCount, 1, "one touch while held")
  expect.eq(Input.mousePosition, Vector3(100, 700, 0), "the mouse position is the pointer's")
  Input.scripted:Release()
  coroutine.step()
  expect.eq(Input.pointerHeld, false, "released")
  expect.eq(Input.touchCount, 0, "no touch")
  Input.scriptedKeys:Tap(Key.Space)
  coroutine.step()
  expect.eq(Input.GetKeyDown(Key.Space), true, "key pressed this frame")
  expect.eq(Application.platform, RuntimePlatform.Android, "platform")
  expect.truthy(#Application.persistentDataPath > 0, "persistent folder")
end

function T.frame_rate_is_the_games_to_set()
  local cap, vsync = Application.targetFrameRate, Application.vSync
  expect.eq(cap, 60, "capped at 60 unless asked otherwise")
  Application.targetFrameRate = -1
  expect.eq(Application.targetFrameRate, -1, "uncapped")
  Application.targetFrameRate = 0
  expect.eq(Application.targetFrameRate, -1, "0 is uncapped too")
  Application.targetFrameRate = 30
  expect.eq(Application.targetFrameRate, 30, "capped at 30")
  Application.vSync = false
  expect.eq(Application.vSync, false, "vsync off")
  Application.targetFrameRate, Application.vSync = cap, vsync
end

function T.prefs_round_trip()
  Prefs.SetInt("level", 7)
  Prefs.SetFloat("volume", 0.5)
  Prefs.SetString("name", "玩家一")
  expect.eq(Prefs.GetInt("level"), 7, "int")
  expect.eq(Prefs.GetFloat("volume"), 0.5, "float")
  expect.eq(Prefs.GetString("name"), "玩家一", "string")
  expect.eq(Prefs.GetInt("missing", 3), 3, "default")
  expect.eq(Prefs.GetInt("name", 9), 9, "a string is no int")
  Prefs.Save()
  expect.eq(SavedPref("level"), 7, "int on disk")
  expect.eq(SavedPref("name"), "玩家一", "string on disk")
  Prefs.DeleteKey("level")
  expect.eq(Prefs.HasKey("level"), false, "deleted")
  Prefs.Save()
  expect.eq(SavedPref("level"), nil, "deleted on disk")
end

function T.scene_load()
  expect.eq(SceneManager.sceneCount, 2, "scenes of the build")
  expect.eq(SceneManager.GetSceneName(1), "Shop", "name by index")
  local kept = Node.New("Kept")
  kept:SurviveSceneLoads()
  local dropped = Node.New("Dropped")
  SceneManager.LoadScene("Shop")
  coroutine.step()
  expect.eq(SceneManager.activeScene.name, "Shop", "active scene")
  local root = Node.FindByName("ShopRoot")
  expect.truthy(root ~= nil, "scene nodes built")
  expect.truthy(root:GetComponent(Canvas) ~= nil, "scene components built")
  expect.eq(#SceneManager.activeScene.rootNodes, 1, "root nodes")
  expect.truthy(IsNil(dropped), "nodes of the old scene are gone")
  expect.truthy(not IsNil(kept), "kept nodes survive")
  SceneManager.LoadScene(0)
  coroutine.step()
  expect.eq(SceneManager.activeScene.name, "Menu", "by build index")
  expect.truthy(Node.FindByName("MenuRoot/Title") ~= nil, "first scene back")
  expect.fails(function() SceneManager.LoadScene("Nowhere") end, "Nowhere", "unknown scene named")
  Node.Destroy(kept)
end

function T.destroy_checks_at_the_call_and_the_frame_goes_on()
  coroutine.step(1)
  expect.eq(RectTransform.New, nil, "transforms come with their nodes (Node.NewRect), so none is without one")
  local node = Node.NewRect("DestroyedTwice")
  Node.Destroy(node)
  Node.Destroy(node)
  local f = Time.frameCount
  coroutine.step(1)
  expect.eq(Time.frameCount, f + 1, "the frame after ends normally")
end

-- Every float setter whose meaning breaks on NaN, infinities or negatives refuses them and keeps its value.
function T.float_setters_refuse_values_that_break_them()
  local nan, inf = 0 / 0, math.huge
  local ui = Node.NewRect("FloatChecks")
  local cam = Node.New("FloatCam"):AddComponent(Camera)
  local canvas = ui:AddComponent(Canvas)
  local view = Node.NewRect("View", ui):AddComponent(ScrollView)
  local image = Node.NewRect("Img", ui):AddComponent(Image)
  local text = Node.NewRect("Txt", ui):AddComponent(Text)
  local element = Node.NewRect("El", ui):AddComponent(LayoutElement)
  local group = Node.NewRect("Grp", ui):AddComponent(VerticalLayoutGroup)
  local faded = Node.NewRect("Fade", ui):AddComponent(CanvasGroup)
  local scaler = ui:AddComponent(CanvasScaler)
  local cases = {
    -- object, property, refused values, a value that is kept
    { Time, "timeScale", { nan, inf, -inf, -1 }, 0 },
    { Time, "fixedDeltaTime", { nan, inf, 0, -0.02 }, 0.02 },
    { cam, "orthographicSize", { nan, inf }, 3 },
    { cam, "fieldOfView", { nan, -inf }, 50 },
    { cam, "nearClipPlane", { nan, inf }, 0.5 },
    { cam, "farClipPlane", { nan, inf }, 500 },
    { cam, "depth", { nan, inf }, 2 },
    { canvas, "planeDistance", { nan, inf }, 50 },
    { canvas, "scaleFactor", { nan, inf, 0, -1 }, 2 },
    { scaler, "matchWidthOrHeight", { nan, inf }, 0.5 },
    { scaler, "scaleFactor", { nan, 0, -2 }, 1.5 },
    { view, "elasticity", { nan, inf, -0.1 }, 0.25 },
    { view, "decelerationRate", { nan, -1 }, 0.5 },
    { view, "scrollSensitivity", { nan, inf }, 2 },
    { view, "verticalNormalizedPosition", { nan, inf }, nil },
    { view, "horizontalNormalizedPosition", { nan, -inf }, nil },
    { image, "fillAmount", { nan, inf }, 0.25 },
    { text, "lineSpacing", { nan, inf }, 1.5 },
    { element, "preferredWidth", { nan, inf }, 40 },
    { element, "flexibleHeight", { nan, -inf }, 1 },
    { group, "spacing", { nan, inf }, 4 },
    { faded, "alpha", { nan, inf }, 0.75 },
  }
  for _, c in ipairs(cases) do
    local obj, name, refused, kept = c[1], c[2], c[3], c[4]
    if kept ~= nil then obj[name] = kept end
    local before = obj[name]
    for _, v in ipairs(refused) do
      expect.fails(function() obj[name] = v end, name .. " must be a finite number", name .. " = " .. tostring(v))
      expect.eq(obj[name], before, name .. " keeps its value after " .. tostring(v))
    end
  end
  Time.timeScale = 1
  local t = Time.time
  coroutine.step(1)
  expect.truthy(Time.time > t, "game time still runs")
  expect.fails(function() Tween.Value(0, 1, nan, function() end) end, "duration must be a finite number", "a NaN duration")
  local tween = Tween.Value(0, 1, 0.1, function() end)
  expect.fails(function() tween:SetDelay(inf) end, "delay must be a finite number", "an endless delay")
  tween:Kill()
  Node.Destroy(ui)
  Node.Destroy(cam.node)
end

function T.rotations_made_by_scripts()
  local function near(a, b, what) expect.truthy((a - b):Magnitude() < 1e-3, what .. ": " .. tostring(a)) end
  local node = Node.New("Turned")
  node.transform.localRotation = Quaternion.Euler(0, 0, 90)
  near(node.transform.localEulerAngles, Vector3(0, 0, 90), "Euler angles of the rotation set")
  expect.truthy(math.abs(node.transform:TransformDirection(Vector3(1, 0, 0)).y - 1) < 1e-5, "x turns into y")
  expect.truthy(Quaternion.Euler(0, 0, 90) == Quaternion.Euler(Vector3(0, 0, 90)), "equal rotations compare equal")
  expect.truthy(math.abs(Quaternion.Angle(node.transform.rotation, Quaternion.identity) - 90) < 1e-3, "90 degrees from none")
  near(Quaternion.ToEulerAngles(Quaternion.AngleAxis(30, Vector3(0, 1, 0))), Vector3(0, 30, 0), "about an axis")
  expect.truthy(math.abs(Quaternion.Angle(Quaternion.Slerp(Quaternion.identity, Quaternion.Euler(0, 0, 90), 0.5), Quaternion.identity) - 45) < 1e-3,
    "half way")
  local inverse = Quaternion.Inverse(node.transform.localRotation)
  expect.truthy(math.abs(Quaternion.Angle(inverse, Quaternion.Euler(0, 0, -90))) < 1e-3, "the inverse turns back")
  local look = Quaternion.LookRotation(Vector3(1, 0, 0))
  near(Quaternion.ToEulerAngles(look), Vector3(0, 90, 0), "looking along x")
  expect.eq(Quaternion.New(0, 0, 0, 1), Quaternion.identity, "made from its parts")
  expect.fails(function() local q = Quaternion.identity; q.w = 2 end, "read-only", "a rotation is a value")
  Node.Destroy(node)
end

-- Rounding halves to even, as content made for the mobile engine expects.
function T.game_math_of_the_engine()
  expect.eq(Mathf.Clamp(12.5, 0, 10), 10, "clamped")
  expect.eq(Mathf.Clamp(-0.25, -1, 1), -0.25, "a fraction stays a fraction")
  expect.eq(Mathf.Clamp01(1.5), 1, "to one")
  expect.eq(Mathf.Lerp(0, 10, 1.5), 10, "Lerp clamps t")
  expect.eq(Mathf.LerpUnclamped(0, 10, 1.5), 15, "LerpUnclamped does not")
  expect.eq(Mathf.InverseLerp(10, 20, 15), 0.5, "inverse")
  expect.eq(Mathf.RoundToInt(2.5) * 10 + Mathf.RoundToInt(3.5), 24, "halves to even")
  expect.eq(Mathf.FloorToInt(-1.5) * 10 + Mathf.CeilToInt(1.2), -18, "floor and ceiling")
  expect.eq(Mathf.MoveTowards(0, 10, 3), 3, "a step toward")
  expect.eq(Mathf.Repeat(370, 360), 10, "wrapped")
  expect.eq(Mathf.PingPong(3, 2), 1, "back and forth")
  expect.eq(Mathf.DeltaAngle(350, 10), 20, "the short way round")
  expect.eq(Mathf.SmoothStep(0, 1, 0.5), 0.5, "smooth half way")
  expect.truthy(Mathf.Approximately(0.1 + 0.2, 0.3), "approximately")
  expect.truthy(math.abs(Mathf.Deg2Rad * 180 - Mathf.PI) < 1e-6, "degrees to radians")
  expect.fails(function() Mathf.PI = 3 end, "read-only", "a constant")
end

return T
