-- Selection controls and pointer helpers from Lua, driven by the scripted pointer (screen points from the bottom-left; the
-- overlay canvas covers the 1280x720 screen, so its centre is at 640, 360).
local T = {}

local ui = require "support.ui"
local canvas = ui.canvas

local function panel(name, parent, size, pos)
  local node = Node.NewRect(name, parent)
  node.transform.sizeDelta = size
  node.transform.anchoredPosition = pos or Vector2.zero
  node:AddComponent(Image)
  return node
end

local click = ui.click

function T.radio_button_flips_and_shows_its_options()
  local root = canvas()
  local node = panel("Radio", root, Vector2(100, 100))
  local on, off = Node.NewRect("On", node), Node.NewRect("Off", node)
  local radio = node:AddComponent(RadioButton)
  radio.TrueOption, radio.FalseOption = on, off
  local seen = {}
  radio.OnValueChanged = function(v) seen[#seen + 1] = tostring(v) end
  coroutine.step()
  expect.eq(on.activeSelf, false, "start-up shows the false option")
  expect.eq(off.activeSelf, true, "start-up shows the false option")
  expect.eq(#seen, 0, "start-up calls nothing")
  click(640, 360)
  click(640, 360)
  expect.eq(table.concat(seen, " "), "true false", "two clicks: true, then false")
  expect.eq(off.activeSelf, true, "ends with the false option shown")
  expect.eq(on.activeSelf, false, "and the true one hidden")
  radio.IsTrue = false
  expect.eq(table.concat(seen, " "), "true false false", "setting the same value still calls back")
  radio.interactable = false
  click(640, 360)
  expect.eq(radio.IsTrue, true, "the interactable state is not asked")
  radio.TrueOption = nil
  radio:OnPointerClick(EventSystem.current.pointer)
  expect.eq(radio.IsTrue, false, "a missing option is skipped")
  Node.Destroy(root)
end

function T.tabs_show_their_pages_in_order()
  local root = canvas()
  local group = root:AddComponent(TabGroup)
  group.allowSwitchOff = true
  local tabs, pages = {}, {}
  for i, x in ipairs({ -300, 0, 300 }) do
    local node = panel("Tab" .. i, root, Vector2(100, 60), Vector2(x, 200))
    local tab = node:AddComponent(Tab)
    if i < 3 then pages[i] = Node.NewRect("Page" .. i, root) tab.TargetPage = pages[i] end
    tab.group = group
    tabs[i] = tab
  end
  local mark = panel("Mark", tabs[1].node, Vector2(20, 20))
  local back = panel("Back", tabs[1].node, Vector2(90, 50))
  tabs[1].graphic = mark:GetComponent(Image)
  tabs[1].targetGraphic = back:GetComponent(Image)
  tabs[1].IsChangeActive = true
  coroutine.step()
  expect.eq(pages[1].activeSelf, false, "start-up: off tabs hide their pages")
  expect.eq(back.activeSelf, true, "an off tab shows its background")
  expect.eq(mark.activeSelf, false, "and hides its check mark")

  click(340, 560)
  expect.eq(pages[1].activeSelf, true, "A's page shown")
  expect.eq(group.CurrentSelectTab, tabs[1], "A selected")
  expect.eq(group.CurrentActivityPage, pages[1], "A's page current")
  expect.eq(mark.activeSelf, true, "the check mark shows while on")
  expect.eq(back.activeSelf, false, "the background hides while on")
  click(640, 560)
  expect.eq(pages[1].activeSelf, false, "clicking B hides A's page")
  expect.eq(pages[2].activeSelf, true, "and shows B's")
  expect.eq(group.CurrentSelectTab, tabs[2], "B selected")
  expect.eq(group.CurrentActivityPage, pages[2], "B's page current")
  expect.eq(back.activeSelf, true, "A's graphics follow its value change")
  click(940, 560)
  expect.eq(group.CurrentActivityPage, nil, "a tab without a page clears the current page")
  expect.eq(group.CurrentSelectTab, tabs[3], "and is selected")
  expect.eq(pages[2].activeSelf, false, "B's page hidden by its value change")

  local plain = root:AddComponent(ToggleGroup)
  local stray = panel("Stray", root, Vector2(50, 50), Vector2(0, -250)):AddComponent(Tab)
  stray.group = plain
  coroutine.step()
  expect.fails(function() stray:RefreshActive() end, "must be a TabGroup", "a tab in a plain toggle group")
  Node.Destroy(root)
end

function T.event_listener_forwards_every_pointer_event_with_the_node()
  local root = canvas()
  local node = panel("Listened", root, Vector2(200, 200))
  local l = node:AddComponent(UIEventListener)
  local seen = {}
  local function note(what) return function(go) seen[#seen + 1] = what .. ":" .. go.name end end
  l.OnMouseEnter, l.OnMouseExit = note("enter"), note("exit")
  l.OnMouseDown, l.OnMouseUp = note("down"), note("up")
  l.OnClick = UIEventListener.UIEventProxy(function(self, go) seen[#seen + 1] = self.tag .. go.name end, { tag = "click:" })
  coroutine.step()
  Input.scripted:MoveTo(640, 360)
  coroutine.step(2)
  Input.scripted:Press(640, 360):Release()
  coroutine.step(2)
  Input.scripted:MoveTo(10, 10)
  coroutine.step(2)
  expect.eq(table.concat(seen, " "), "enter:Listened down:Listened up:Listened click:Listened exit:Listened", "every event in order")
  expect.truthy(l.OnClick ~= nil, "a callback reads back")
  l.OnClick = nil
  click(640, 360)
  expect.eq(seen[#seen], "up:Listened", "an empty callback is skipped")
  Node.Destroy(root)
end

function T.press_scale_steps_by_the_physics_step()
  local root = canvas()
  local node = panel("Button", root, Vector2(100, 100))
  local effect = node:AddComponent(UIBtnScaleEffect)
  coroutine.step()
  local data = EventSystem.current.pointer
  effect:OnPointerDown(data)
  expect.eq(node.transform.localScale.x, 1, "the first step runs at once, at the start")
  coroutine.step()
  expect.truthy(math.abs(node.transform.localScale.x - 0.985) < 1e-5, "second step: lerp(1, 0.85, 0.1), got " .. node.transform.localScale.x)
  effect:OnPointerUp(data)
  local from = node.transform.localScale.x
  expect.truthy(math.abs(from - 0.985) < 1e-5, "the release grows back from where the press got to")
  local frames = 0
  while node.transform.localScale.x < 1 and frames < 50 do coroutine.step() frames = frames + 1 end
  expect.eq(frames, 8, "0.15 s of 0.02 s steps: seven steps of growth, then the end scale")
  effect:OnPointerDown(data)
  coroutine.step(3)
  expect.truthy(node.transform.localScale.x < 1, "pressed again")
  effect.enabled = false
  expect.eq(node.transform.localScale, Vector3.one, "disabling resets to the rest scale at once")
  effect.enabled = true
  effect._target = Node.NewRect("Other", root)
  expect.truthy(math.abs(effect._downScale - 0.85) < 1e-6 and effect._upDuration > 0.149, "defaults")
  Node.Destroy(root)
end

function T.clicks_pass_down_to_the_nodes_below()
  local root = canvas()
  local seen = {}
  local nodes = {}
  for i = 3, 1, -1 do   -- the last made is drawn on top: 1 is the front-most
    local node = panel("Layer" .. i, root, Vector2(200, 200))
    local l = node:AddComponent(UIEventListener)
    l.OnClick = function(go) seen[#seen + 1] = "click:" .. go.name end
    l.OnMouseDown = function(go) seen[#seen + 1] = "down:" .. go.name end
    nodes[i] = node
  end
  local pass = nodes[1]:AddComponent(ClickPassDown)
  expect.eq(pass.PassOnce, true, "passes once by default")
  coroutine.step()
  click(640, 360)
  expect.eq(table.concat(seen, " "), "down:Layer1 down:Layer2 click:Layer1 click:Layer2", "once: only the second from the front")
  seen = {}
  pass.PassOnce = false
  click(640, 360)
  expect.eq(table.concat(seen, " "), "down:Layer1 down:Layer2 down:Layer3 click:Layer1 click:Layer2 click:Layer3",
    "cleared: every node underneath")
  seen = {}
  nodes[2]:AddComponent(ClickPassDown).PassOnce = false
  click(640, 360)
  expect.eq(#seen, 6, "a node below that passes on too does not echo the event back, got " .. table.concat(seen, " "))
  seen = {}
  click(50, 50)
  expect.eq(#seen, 0, "no hits, nothing passed")
  Node.Destroy(root)
end

function T.clip_proxy_forwards_clipping_to_the_graphics_it_found()
  local root = canvas()
  local view = Node.NewRect("View", root)
  view.transform.sizeDelta = Vector2(200, 200)
  view:AddComponent(RectClipper)
  local holder = Node.NewRect("Holder", view)
  panel("Inner", holder, Vector2(50, 50))
  local proxy = holder:AddComponent(ClipProxy)
  panel("Late", holder, Vector2(50, 50))
  coroutine.step()
  expect.eq(#proxy._maskableList, 2, "the proxy and the graphic below it when it woke; a later one is not listed")
  expect.truthy(proxy.onCull ~= nil and proxy.onSetClipRect ~= nil, "its events exist")

  -- A graphic under no clipping parent, listed by hand: it is culled only through the proxy.
  local outside = panel("Outside", root, Vector2(50, 50), Vector2(500, 0)):GetComponent(Image)
  local far = Node.NewRect("Far", view)
  far:SetActive(false)
  far.transform.sizeDelta = Vector2(50, 50)
  far.transform.anchoredPosition = Vector2(500, 0)
  local manual = far:AddComponent(ClipProxy)
  manual._manualMaskables = { outside }
  far:SetActive(true)
  coroutine.step(2)
  expect.eq(#manual._maskableList, 1, "the hand-made list is copied")
  expect.eq(TestText.Culled(manual), true, "the proxy outside the view is culled")
  expect.eq(TestText.Culled(outside), true, "and culls the listed graphic with the view's clip rect")
  expect.eq(TestText.VertexCount(manual), 0, "the proxy draws nothing")
  far.transform.anchoredPosition = Vector2(0, 0)
  outside.node.transform.anchoredPosition = Vector2(0, 0)
  coroutine.step(2)
  expect.eq(TestText.Culled(outside), false, "inside the clip rect again")
  Node.Destroy(root)
end

return T
