-- Screens built from Lua: a canvas, rect nodes with text and images, a button and toggles driven by the headless
-- pointer (screen pixels from the bottom-left; the canvas covers the 1280x720 screen, so its centre is at 640, 360).
local T = {}

local function canvas()
  local root = Node.NewRect("Canvas")
  root:AddComponent(Canvas)
  return root
end

local function rect(name, parent, size, pos)
  local node = Node.NewRect(name, parent)
  node.transform.sizeDelta = size
  node.transform.anchoredPosition = pos or Vector2.zero
  return node
end

local function click(x, y)
  Input.scripted:MoveTo(x, y):Press(x, y):Release()
  coroutine.step(4)
end

function T.panel_with_text_and_image()
  local root = canvas()
  local panel = rect("Panel", root, Vector2(400, 200))
  local image = panel:AddComponent(Image)
  image.color = Color(0.2, 0.4, 0.8, 1)
  image.sprite = Sprite.Whole(Texture.New(8, 8))
  local label = rect("Label", panel, Vector2(380, 40), Vector2(0, 60)):AddComponent(Text)
  label.text = "Hello 你好"
  label.fontSize = 28
  label.alignment = TextAnchor.MiddleCenter
  coroutine.step()

  expect.eq(root:Find("Panel/Label"), label.node, "found by path")
  expect.eq(panel:GetComponent(Image), image, "component by class table")
  expect.eq(panel:GetComponent(Graphic), image, "component by base class")
  expect.eq(#root:GetComponentsInChildren(Graphic), 2, "graphics below the canvas")
  label.node:SetActive(false)
  expect.eq(#root:GetComponentsInChildren(Graphic), 1, "inactive ones left out")
  expect.eq(#root:GetComponentsInChildren(Graphic, true), 2, "unless asked for")
  label.node:SetActive(true)
  expect.eq(label.canvas:Equals(root:GetComponent(Canvas)), true, "text finds its canvas")
  expect.eq(label.node.transform.rect.width, 380, "laid out width")
  expect.truthy(label.preferredWidth > 0, "text measured")
  expect.eq(tostring(image.color), "Color(0.20, 0.40, 0.80, 1.00)", "colour round trip (single precision)")
  expect.eq(image.sprite.texture.width, 8, "sprite texture")
  expect.eq(tostring(image.type), "Simple", "enum default")
  image.type = Image.ImageType.Filled
  image.fillAmount = 2
  expect.eq(image.fillAmount, 1, "fill clamped by the image")
  local raw = rect("Photo", panel, Vector2(64, 32), Vector2(0, -50)):AddComponent(RawImage)
  raw.texture = Texture.New(16, 8)
  raw.uvRect = Rect(0, 0, 0.5, 1)
  raw:SetNativeSize()
  expect.eq(raw.node.transform.sizeDelta, Vector2(8, 8), "native size of the shown half of the texture")
  expect.eq(raw.uvRect, Rect(0, 0, 0.5, 1), "uv rect round trip")
  expect.eq(raw.mainTexture, raw.texture, "drawn texture")
  expect.fails(function() label.preferredWidth = 3 end, "read%-only", "read-only property")
  expect.fails(function() panel:AddComponent(Vector2) end, "class table", "a value class is no component type")
  expect.fails(function() panel:AddComponent(Node) end, "not a component type", "a node is no component type")
  Node.Destroy(root)
end

function T.button_click_changes_text()
  local root = canvas()
  local button = rect("Button", root, Vector2(200, 60)):AddComponent(Button)
  button.node:AddComponent(Image)
  local label = rect("Label", button.node, Vector2(200, 60)):AddComponent(Text)
  label.text = "Play"
  local clicks = 0
  local function onClick()
    clicks = clicks + 1
    label.text = "Clicked " .. clicks
  end
  button.onClick:AddListener(onClick)
  expect.eq(button.onClick.listenerCount, 1, "listener added")
  coroutine.step()

  click(640, 360)
  expect.eq(label.text, "Clicked 1", "click on the button")
  local data = EventSystem.current.pointer
  expect.eq(data.position, Vector2(640, 360), "pointer data in screen points")
  expect.eq(data.button, PointerButton.Left, "left button")
  expect.eq(data.clickCount, 1, "one click")
  button:OnPointerClick(data)
  expect.eq(label.text, "Clicked 2", "the handler is callable with the event data")
  click(100, 100)
  expect.eq(clicks, 2, "a click beside it is not its click")
  button.interactable = false
  click(640, 360)
  expect.eq(clicks, 2, "not interactable")
  button.interactable = true
  button.onClick:RemoveListener(onClick)
  click(640, 360)
  expect.eq(clicks, 2, "the same function removes the listener")
  expect.eq(button.onClick.listenerCount, 0, "no listeners left")
  Node.Destroy(root)
end

function T.toggles_in_a_group_and_a_canvas_group()
  local root = canvas()
  local group = root:AddComponent(ToggleGroup)
  local seen = {}
  local toggles = {}
  for i = 1, 2 do
    local t = rect("Toggle" .. i, root, Vector2(100, 100), Vector2(i == 1 and -200 or 200, 0)):AddComponent(Toggle)
    t.node:AddComponent(Image)
    t.group = group
    t.onValueChanged:AddListener(function(on) seen[#seen + 1] = i .. (on and "+" or "-") end)
    toggles[i] = t
  end
  coroutine.step()
  click(440, 360)
  expect.eq(toggles[1].isOn, true, "first on")
  click(840, 360)
  expect.eq(toggles[1].isOn, false, "the group switched the first off")
  expect.eq(group:GetFirstActiveToggle(), toggles[2], "second is the active one")
  expect.eq(table.concat(seen, " "), "1+ 1- 2+", "value changes in order")

  local faded = root:AddComponent(CanvasGroup)
  faded.interactable = false
  click(440, 360)
  expect.eq(toggles[1].isOn, false, "a canvas group that is not interactable blocks the toggle")
  Node.Destroy(root)
end

function T.scroll_view_moves_its_content()
  local root = canvas()
  local view = rect("View", root, Vector2(300, 300))
  view:AddComponent(Image)
  view:AddComponent(RectClipper)
  local content = rect("Content", view, Vector2(300, 1200))
  content.transform.pivot = Vector2(0.5, 1)
  content.transform.anchorMin = Vector2(0.5, 1)
  content.transform.anchorMax = Vector2(0.5, 1)
  local scroll = view:AddComponent(ScrollView)
  scroll.content = content.transform
  scroll.horizontal = false
  scroll.movementType = MovementType.Clamped
  scroll.inertia = false
  local positions = 0
  scroll.onValueChanged:AddListener(function(p) positions = positions + 1 end)
  coroutine.step()
  expect.eq(scroll.verticalNormalizedPosition, 1, "starts at the top")
  Input.scripted:Drag(640, 320, 640, 520, 10)
  coroutine.step(16)
  expect.truthy(content.transform.anchoredPosition.y > 100, "dragged up by " .. content.transform.anchoredPosition.y)
  expect.truthy(positions > 0, "value changes heard")
  local y = content.transform.anchoredPosition.y
  Input.scripted:MoveTo(640, 360):Scroll(0, -1)
  coroutine.step(3)
  expect.eq(content.transform.anchoredPosition.y, y + 20, "a wheel notch down moves it 20 units, a line, at sensitivity 1")
  Node.Destroy(root)
end

-- A slider 400 wide centred on the screen: its track runs from x 440 to 840.
function T.slider_follows_presses_and_drags_and_places_its_fill_and_handle()
  local root = canvas()
  local node = rect("Slider", root, Vector2(400, 40))
  node:AddComponent(Image)
  local slider = node:AddComponent(Slider)
  local area = rect("Fill Area", node, Vector2(0, 0))
  area.transform.anchorMin, area.transform.anchorMax = Vector2(0, 0), Vector2(1, 1)
  local fill = rect("Fill", area, Vector2(0, 0))
  fill:AddComponent(Image)
  slider.fillRect = fill.transform
  local handle = rect("Handle", area, Vector2(20, 0))
  slider.handleRect = handle.transform
  slider.minValue, slider.maxValue = 0, 10
  local heard = {}
  slider.onValueChanged:AddListener(function(v) heard[#heard + 1] = v end)
  slider.value = 2.5
  expect.eq(slider.normalizedValue, 0.25, "a quarter of the range")
  expect.eq(fill.transform.anchorMax, Vector2(0.25, 1), "the fill reaches the value")
  expect.eq(handle.transform.anchorMin, Vector2(0.25, 0), "the handle stands at the value")
  slider.value = 99
  expect.eq(slider.value, 10, "kept within the range")
  click(540, 360)
  expect.eq(slider.value, 2.5, "a press sets the value under the pointer")
  Input.scripted:Drag(540, 360, 740, 360, 8)
  coroutine.step(12)
  expect.eq(slider.value, 7.5, "a drag carries it along")
  expect.eq(heard[1], 2.5, "set by the script")
  expect.eq(heard[#heard], 7.5, "and by the drag, each change heard")
  local count = #heard
  slider:SetValueWithoutNotify(1)
  expect.eq(#heard, count, "set without a word")
  slider.wholeNumbers = true
  slider.value = 3.6
  expect.eq(slider.value, 4, "whole numbers round")
  slider.direction = Slider.Direction.RightToLeft
  expect.truthy((fill.transform.anchorMin - Vector2(0.6, 0)):Magnitude() < 1e-5, "right to left fills from the right")
  expect.eq(fill.transform.anchorMax, Vector2(1, 1), "to the right edge")
  slider.interactable = false
  click(800, 360)
  expect.eq(slider.value, 4, "a progress bar nobody moves")
  expect.fails(function() slider.value = 0 / 0 end, "finite", "NaN")
  Node.Destroy(root)
end

-- Nothing waits a frame here: a rect's position is current as soon as it is placed, and a click at it hits.
function T.click_at_a_nodes_reported_position_with_no_frames_waited()
  local root = canvas()
  local node = rect("Corner", root, Vector2(120, 50), Vector2(-400, 250))
  node:AddComponent(Image)
  local button = node:AddComponent(Button)
  local clicks = 0
  button.onClick:AddListener(function() clicks = clicks + 1 end)
  local p = node.transform.position
  expect.eq(Vector2(p.x, p.y), Vector2(240, 610), "position under the screen-sized canvas at once")
  expect.eq(ScriptedPointer.CenterOf(node), Vector2(240, 610), "the rect's centre on the screen")
  Input.scripted:Click(p.x, p.y)
  coroutine.step()
  expect.eq(clicks, 1, "a press and release within one frame make one click")
  Input.scripted:ClickNode(button):ClickNode(node)
  coroutine.step(2)
  expect.eq(clicks, 3, "clicks at the centre of a component's node and of a node")
  -- A pivot, a parent change and a scaled canvas are reflected when next read.
  node.transform.pivot = Vector2(0, 0)
  expect.eq(ScriptedPointer.CenterOf(node), Vector2(300, 635), "after the pivot moved")
  local scaled = canvas()
  scaled:AddComponent(CanvasScaler).referenceResolution = Vector2(640, 360)
  node:SetParent(scaled, false)
  expect.eq(ScriptedPointer.CenterOf(node), Vector2(640 + 2 * (-400 + 60), 360 + 2 * (250 + 25)), "after the parent changed")
  Input.scripted:ClickNode(node)
  coroutine.step()
  expect.eq(clicks, 4, "clicked where the scaled canvas shows it")
  expect.fails(function() Input.scripted:ClickNode(Node.New("plain")) end, "not a rect node", "a node without a rect")
  Node.Destroy(root)
  Node.Destroy(scaled)
end

function T.layout_groups_apply_at_the_canvas_update_or_at_once_on_request()
  local root = canvas()
  local column = rect("Column", root, Vector2(200, 400))
  column:AddComponent(VerticalLayoutGroup)
  local rows = {}
  for i = 1, 3 do
    rows[i] = rect("Row" .. i, column, Vector2(200, 40))
    rows[i]:AddComponent(LayoutElement).preferredHeight = 40
  end
  Canvas.ForceUpdateCanvases()
  local y1, y3 = rows[1].transform.position.y, rows[3].transform.position.y
  expect.truthy(y1 > y3, "rows stacked top to bottom at once: " .. y1 .. " above " .. y3)
  coroutine.step()
  expect.eq(rows[3].transform.position.y, y3, "the canvas update keeps what was applied")
  Node.Destroy(root)
end

return T
