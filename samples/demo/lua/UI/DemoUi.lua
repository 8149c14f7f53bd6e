-- Small builders the demo's screens share: a rect node placed by anchors, size and position, and a text filling it.
DemoUi = {}

function DemoUi.rect(name, parent, anchorMin, anchorMax, size, pos)
  local node = Node.NewRect(name, parent)
  local t = node.transform
  t.anchorMin, t.anchorMax = anchorMin, anchorMax
  t.pivot = Vector2(0.5, 0.5)
  t.sizeDelta = size
  t.anchoredPosition = pos
  return node
end

-- A rect whose top-left corner sits (x, y) below and right of its parent's top-left corner.
function DemoUi.at(name, parent, x, y, w, h)
  local node = Node.NewRect(name, parent)
  local t = node.transform
  t.anchorMin, t.anchorMax, t.pivot = Vector2(0, 1), Vector2(0, 1), Vector2(0, 1)
  t.sizeDelta = Vector2(w, h)
  t.anchoredPosition = Vector2(x, -y)
  return node
end

-- An image of one colour on the node.
function DemoUi.fill(node, colour)
  local image = node:AddComponent(Image)
  image.color = colour
  return image
end

-- A button of the demo's blue whose top-left corner sits (x, y) into its parent, its text centred.
function DemoUi.button(name, parent, x, y, w, h, text, size, onClick)
  local node = DemoUi.at(name, parent, x, y, w, h)
  DemoUi.fill(node, Color(0.29, 0.56, 0.85, 1))
  DemoUi.label(node, text, size)
  node:AddComponent(Button).onClick:AddListener(onClick)
  return node
end

function DemoUi.label(parent, text, size, colour, alignment)
  local node = DemoUi.rect("Label", parent, Vector2(0, 0), Vector2(1, 1), Vector2(-16, 0), Vector2(0, 0))
  local t = node:AddComponent(Text)
  t.text, t.fontSize, t.color = text, size, colour or Color.white
  t.alignment = alignment or TextAnchor.MiddleCenter
  return t
end

-- A full-screen canvas over the first screen, with a backdrop and a title.
function DemoUi.screen(name, title)
  local canvas = Node.NewRect(name)
  canvas:AddComponent(Canvas).sortingOrder = 10
  canvas:AddComponent(CanvasScaler).referenceResolution = Vector2(1280, 720)
  local back = DemoUi.rect("Backdrop", canvas, Vector2(0, 0), Vector2(1, 1), Vector2(0, 0), Vector2(0, 0))
  back:AddComponent(Image).color = Color(0.1, 0.11, 0.15, 1)
  local top = DemoUi.rect("Title", canvas, Vector2(0, 1), Vector2(1, 1), Vector2(0, 60), Vector2(0, -36))
  DemoUi.label(top, title, 30, Color(1, 0.85, 0.4, 1))
  return canvas
end
