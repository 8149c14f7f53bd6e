-- What the UI test files share: an overlay canvas and clicks of the scripted pointer (screen points, from the
-- bottom-left).
local ui = {}

function ui.canvas()
  local root = Node.NewRect("Canvas")
  root:AddComponent(Canvas)
  return root
end

function ui.click(x, y)
  Input.scripted:MoveTo(x, y):Press(x, y):Release()
  coroutine.step(3)
end

-- Clicks at a point of a rect's local space.
function ui.clickLocal(rect, x, y)
  local p = TestText.ToScreen(rect, Vector2(x, y))
  ui.click(p.x, p.y)
end

return ui
