-- The shapes and UIUtils from Lua: the script-visible names, the hole's raycast filter through the event system,
-- the texture arithmetic's worked cases, angles, node helpers, the clipboard and the refusals.
local T = {}

local canvas
local function rect(name, parent, w, h, x, y)
  local node = Node.NewRect(name, parent)
  node.transform.sizeDelta = Vector2(w, h)
  node.transform.anchoredPosition = Vector2(x or 0, y or 0)
  return node
end

local function screen()
  if canvas == nil then
    canvas = Node.NewRect("ShapesCanvas")
    canvas:AddComponent(Canvas)
    coroutine.step()
  end
  return canvas
end

local function near(a, b, what) expect.truthy(math.abs(a - b) < 1e-4, string.format("%s: %s vs %s", what, a, b)) end

function T.shapes_expose_their_members()
  local c = screen()
  local circle = rect("Circle", c, 100, 100):AddComponent(CircleImage)
  expect.eq(circle.Segements, 40, "default segments")
  circle.Segements = 12
  expect.eq(circle.segements, 12, "the property stores the field")
  circle.FillPercent = 0.5
  expect.eq(circle.fillPercent, 0.5)
  local round = rect("Round", c, 100, 60):AddComponent(RoundRectangleImage)
  expect.eq(round.segements, 10)
  expect.eq(round.roundRectangleRadius, 1)
  round.roundRectangleRadius = 12
  local poly = rect("Poly", c, 100, 100):AddComponent(CustomImage)
  poly.AllPoints:Add(Vector2(-0.5, -0.5))
  poly.AllPoints:Add(Vector2(0.5, -0.5))
  poly.AllPoints:Add(Vector2(0, 0.5))
  expect.eq(poly.AllPoints.Count, 3, "the list itself is filled")
  expect.eq(poly.AllPoints:get_Item(2).y, 0.5)
  expect.fails(function() poly.AllPoints:get_Item(3) end, "no point at 3", "an index past the end")
  expect.fails(function() poly.AllPoints = nil end, "read-only", "AllPoints is read-only")
  local chart = rect("Chart", c, 300, 100):AddComponent(BrokenLineImage)
  chart.Width, chart.Height = 10, 5
  expect.eq(chart.Width, 10)
  chart.AllPoints:Add(Vector2(0, 0))
  expect.eq(chart.AllPoints.Count, 1)
  poly:SetVerticesDirty()
  coroutine.step()
end

function T.a_press_inside_the_hole_reaches_what_lies_below()
  local c = screen()
  local below = rect("Below", c, 400, 300)
  below:AddComponent(Image)
  local target = rect("Target", c, 80, 40, 100, 50)
  target:AddComponent(Image)
  local mask = rect("Mask", c, 800, 600):AddComponent(HollowOutMask)
  mask:SetTarget(target.transform)
  coroutine.step()
  local data = PointerEventData.New(EventSystem.current)
  local hits = CLuaFunction.GetRaycastResultList()
  local function front(x, y)
    data.position = Vector2(x, y)
    EventSystem.current:RaycastAll(data, hits)
    return hits.Count > 0 and hits:get_Item(0).node.name or "nothing"
  end
  local cx, cy = Screen.width / 2, Screen.height / 2
  expect.eq(front(cx + 100, cy + 50), "Target", "inside the hole the overlay lets the press through")
  expect.eq(front(cx - 150, cy), "Mask", "on the frame the overlay takes it")
  mask:ClearTargetList()
  expect.eq(front(cx + 100, cy + 50), "Mask", "with no targets it takes every press")
  EngineObject.Destroy(mask.node)
  EngineObject.Destroy(below)
  EngineObject.Destroy(target)
end

local function solid(w, h, rgba)
  return Texture.New(w, h, string.rep(rgba, w * h))
end

function T.bilinear_scaling_worked_cases()
  local bytes = {}
  for i = 1, 9 do bytes[#bytes + 1] = string.char(i * 20, 255 - i * 20, i * 7, 255) end
  local src = Texture.New(3, 3, table.concat(bytes))
  local half = UIUtils.ScaleTextureBilinear(src, 0.5)
  expect.eq(half.width .. "x" .. half.height, "2x2", "ceil(3 × 0.5)")
  local want, got = src:GetPixel(2, 2), half:GetPixel(1, 1)
  near(got.r, want.r, "target (1, 1) is source (2, 2) with no blend")
  near(got.g, want.g, "green")
  local one = solid(1, 1, "\200\100\50\255")
  local twice = UIUtils.ScaleTextureBilinear(one, 2)
  expect.eq(twice.width .. "x" .. twice.height, "2x2")
  for x = 0, 1 do for y = 0, 1 do
    local p = twice:GetPixel(x, y)
    near(p.r, 200 / 255, "every pixel is the source pixel")
    near(p.b, 50 / 255, "blue")
  end end
  local sized = UIUtils.SizeTextureBilinear(src, Vector2(6, 1.5))
  expect.eq(sized.width .. "x" .. sized.height, "6x2", "ceil of each edge")
  for _, bad in ipairs({ 0, -1, 0 / 0, 1 / 0 }) do
    expect.fails(function() UIUtils.ScaleTextureBilinear(src, bad) end, "positive", "scale by " .. tostring(bad))
  end
  expect.fails(function() UIUtils.ScaleTextureBilinear(src, 1e6) end, "would be", "a texture too large")
end

function T.rotation_keeps_size_and_leaves_outside_transparent()
  local src = solid(4, 4, "\255\0\0\255")
  local same = UIUtils.RotateTexture(src, 0)
  for x = 0, 3 do for y = 0, 3 do expect.eq(same:GetPixel(x, y).r, 1, "0 degrees copies") end end
  local big = solid(20, 20, "\255\0\0\255")
  local turned = UIUtils.RotateTexture(big, 45)
  expect.eq(turned.width, 20)
  expect.eq(turned:GetPixel(0, 0).a, 0, "a corner falls outside the source: transparent black")
  expect.eq(turned:GetPixel(10, 10).r, 1, "the centre stays")
  local nan = UIUtils.RotateTexture(src, 0 / 0)
  expect.eq(nan:GetPixel(2, 2).a, 0, "a NaN angle gives nothing, not a crash")
end

function T.sprites_angles_and_nodes()
  local tex = solid(8, 4, "\1\2\3\255")
  local sprite = UIUtils.TextureToSprite(tex)
  expect.eq(sprite.rect.width, 8)
  expect.eq(sprite.pivot.x + sprite.pivot.y, 0, "pivot at the bottom-left")
  expect.eq(UIUtils.TextureToSprite(nil), nil)
  near(UIUtils.VectorAngle(Vector2(1, 0), Vector2(0, 1)), -90, "counter-clockwise is negative")
  near(UIUtils.VectorAngle(Vector2(0, 1), Vector2(1, 0)), 90, "clockwise is positive")
  local v = UIUtils.AngleToVector2D(90)
  near(v.x, 0, "x")
  near(v.y, 1, "y")

  local parent = Node.New("Parent")
  local made = UIUtils.CreateGameObject(parent, "Made", Vector3(1, 2, 3), Vector3(0, 0, 90))
  expect.eq(made.transform.parent.node.name, "Parent")
  near(made.transform.localPosition.y, 2, "local position")
  local unnamed = UIUtils.CreateGameObject(parent, nil, Vector3.zero, Vector3.zero)
  expect.eq(unnamed.name, "Plume.Engine.Node", "the node type's full name")
  local child = Node.New("Child")
  child.transform:SetParent(made.transform)
  local grandchild = Node.New("Grandchild")
  grandchild.transform:SetParent(child.transform)
  UIUtils.SetAllChildrenLayer(made, 5)
  expect.eq(made.layer .. child.layer .. grandchild.layer, "550", "grandchildren keep their layer")
  UIUtils.SetAllChildrenActive(made, false)
  expect.eq(child.activeSelf, false)
  UIUtils.SetActive(nil, true)   -- nothing
  UIUtils.DestroyChildren(parent)
  coroutine.step()
  expect.eq(parent.childCount, 0)
end

function T.clipboard_and_the_missing_camera()
  UIUtils.CopyStr("复制 copy")
  expect.eq(UIUtils.GetCopyStr(), "复制 copy")
  UIUtils.CopyWord("word")
  expect.eq(UIUtils.GetCopyStr(), "word")
  expect.eq(UIUtils.GetCameraRawImage(nil, nil, 16, 0), nil, "a missing image or camera is logged, nothing else")
  local raw = rect("View", screen(), 200.7, 100.2):AddComponent(RawImage)
  local camera = Node.New("ViewCamera"):AddComponent(Camera)
  local same = UIUtils.GetCameraRawImage(raw, camera, 16, 0)
  expect.eq(same, raw, "the image comes back")
  expect.eq(raw.texture.width .. "x" .. raw.texture.height, "200x100", "a render texture of the image's size, truncated")
  expect.eq(camera.targetTexture, raw.texture, "the camera draws into it")
end

return T
