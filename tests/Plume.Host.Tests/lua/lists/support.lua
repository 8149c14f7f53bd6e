-- Builds list views on a screen canvas for the list test files and drives them with the queued pointer.
-- Positions are screen points (pixels from the bottom-left); the 1280x720 canvas puts a centred rect's middle at 640, 360.
local S = {}

S.W, S.H = 1280, 720

function S.canvas()
  local root = Node.NewRect("Canvas")
  root:AddComponent(Canvas)
  return root
end

function S.rect(name, parent, w, h, x, y)
  local node = Node.NewRect(name, parent)
  node.transform.sizeDelta = Vector2(w, h)
  node.transform.anchoredPosition = Vector2(x or 0, y or 0)
  return node
end

-- A top-left anchored rect (pivot at its top-left corner) at (x, -y) from the parent's top-left corner.
function S.topLeft(name, parent, w, h, x, y)
  local node = S.rect(name, parent, w, h, x, -(y or 0))
  node.transform.anchorMin = Vector2(0, 1)
  node.transform.anchorMax = Vector2(0, 1)
  node.transform.pivot = Vector2(0, 1)
  return node
end

-- A cell template: an image with a button and a label.
function S.cell(parent, w, h)
  local cell = S.topLeft("Cell", parent, w, h)
  cell:AddComponent(Image)
  cell:AddComponent(Button)
  local label = S.rect("Label", cell, w, h):AddComponent(Text)
  label.raycastTarget = false
  return cell
end

-- A list node of the given size centred on the screen, with a scroll view whose content holds one cell template.
-- o: w, h, cellW, cellH, vertical (default true), movement (default Clamped), inertia (default false), component
-- (default UILoopScrollView), scroll (a scroll view class that is the list itself, instead of ScrollView plus
-- the component), noTemplate, pivotTopLeft (the list's own pivot at its top-left corner)
function S.list(root, o)
  local view = S.rect(o.name or "List", root, o.w, o.h)
  if o.pivotTopLeft then
    -- The same place on screen, measured from its top-left corner (where the content's anchor lies).
    view.transform.pivot = Vector2(0, 1)
    view.transform.anchoredPosition = Vector2(-o.w / 2, o.h / 2)
  end
  view:AddComponent(Image)
  view:AddComponent(RectClipper)
  local content = S.topLeft("Content", view, o.w, o.h)
  local template
  if not o.noTemplate then template = S.cell(content, o.cellW, o.cellH) end
  local scroll = view:AddComponent(o.scroll or ScrollView)
  scroll.content = content.transform
  local vertical = o.vertical ~= false
  scroll.horizontal = not vertical
  scroll.vertical = vertical
  scroll.movementType = o.movement or MovementType.Clamped
  scroll.inertia = o.inertia == true
  local list = scroll
  if not o.scroll then
    list = view:AddComponent(o.component or UILoopScrollView)
    list.m_Direction = vertical and Scroll_Direction.Vertical or Scroll_Direction.Horizontal
  end
  return list, scroll, content, template
end

-- The queued pointer takes screen points, as the lists' rects report them.
function S.press(x, y) Input.scripted:MoveTo(x, y):Press(x, y) end
function S.moveTo(x, y, frames) Input.scripted:MoveTo(x, y, frames or 1) end
function S.release() Input.scripted:Release() end

-- Drags from (x, y) by (dx, dy) screen points: 15 points to pass the drag threshold, then exactly (dx, dy) over the
-- given frames, so the content moves by (dx, dy) on its scroll axis; then releases and lets the frame finish.
function S.drag(x, y, dx, dy, frames, holdFrames)
  local len = math.sqrt(dx * dx + dy * dy)
  local ux, uy = dx / len * 15, dy / len * 15
  S.press(x, y)
  S.moveTo(x + ux, y + uy, 1)
  S.moveTo(x + ux + dx, y + uy + dy, frames or 10)
  if holdFrames then Input.scripted:Wait(holdFrames) end
  S.release()
  S.settle()
end

-- Waits until the queued pointer steps have all been applied, then n more frames (default 2).
function S.settle(n)
  while Input.scripted.pending do coroutine.step() end
  coroutine.step(n or 2)
end

function S.click(x, y)
  S.press(x, y)
  S.release()
  S.settle()
end

-- The 0-based item numbers of the content's active cells, in order ("-1" for a cell not named after an item).
function S.active(content)
  local nums = {}
  for i = 0, content.childCount - 1 do
    local c = content:GetChild(i)
    if c.activeSelf then nums[#nums + 1] = tonumber(c.name) or -1 end
  end
  table.sort(nums)
  return table.concat(nums, " ")
end

-- Records the bind callback's calls as "index" strings.
function S.recorder()
  local r = { calls = {} }
  function r.bind(cell, index)
    expect.eq(cell.name, tostring(index - 1), "a bound cell is named after its 0-based item")
    r.calls[#r.calls + 1] = index
  end
  function r.take()
    local s = table.concat(r.calls, " ")
    r.calls = {}
    return s
  end
  return r
end

function S.range(a, b)
  local t = {}
  for i = a, b do t[#t + 1] = tostring(i) end
  return table.concat(t, " ")
end

function S.near(a, b, eps) return math.abs(a - b) <= (eps or 0.01) end

function S.logHas(pattern)
  return string.find(TestLog.Text(), pattern) ~= nil
end

return S
