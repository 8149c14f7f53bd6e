-- The text colour effects as mesh modifiers, from Lua: gradients, outline, faux bold, text on a circle and letter
-- spacing, on an image (one known quad) or a text, and several modifiers in component order.
local T = {}

local ui = require "support.ui"

local RED, GREEN, BLUE, BLACK = Color(1, 0, 0, 1), Color(0, 1, 0, 1), Color(0, 0, 1, 1), Color(0, 0, 0, 1)

-- An image of the size, its pivot at the centre unless given: one quad TL, TR, BR, BL.
local function quad(root, w, h, pivot)
  local node = Node.NewRect("Quad", root)
  node.transform.sizeDelta = Vector2(w, h)
  if pivot then node.transform.pivot = pivot end
  return node:AddComponent(Image)
end

local function label(root, content, alignment)
  local node = Node.NewRect("Label", root)
  node.transform.sizeDelta = Vector2(600, 200)
  local t = node:AddComponent(Text)
  t.fontSize = 28
  t.alignment = alignment or TextAnchor.UpperLeft
  t.text = content
  return t
end

local function rgba(g, i) return table.concat(TestText.Rgba(g, i), ",") end
local function near(a, b, what)
  expect.truthy(math.abs(a.x - b.x) < 1e-3 and math.abs(a.y - b.y) < 1e-3, string.format("%s: expected %s, got %s", what, tostring(b), tostring(a)))
end

function T.text_gradient_cuts_each_glyph_into_bands()
  local root = ui.canvas()
  local g = quad(root, 20, 20)
  local grad = g.node:AddComponent(TextGradient)
  grad.ColorArray = { RED, GREEN, BLUE }
  TestText.Rebuild(g)
  expect.eq(TestText.VertexCount(g), 12, "two bands of six vertices")
  local wanted = {
    { -10, 10, "255,0,0,255" }, { 10, 10, "255,0,0,255" }, { 10, 0, "0,255,0,255" }, { 10, 0, "0,255,0,255" },
    { -10, 0, "0,255,0,255" }, { -10, 10, "255,0,0,255" },
    { -10, 0, "0,255,0,255" }, { 10, 0, "0,255,0,255" }, { 10, -10, "0,0,255,255" }, { 10, -10, "0,0,255,255" },
    { -10, -10, "0,0,255,255" }, { -10, 0, "0,255,0,255" },
  }
  for i, w in ipairs(wanted) do
    near(TestText.Position(g, i - 1), Vector3(w[1], w[2], 0), "vertex " .. (i - 1))
    expect.eq(rgba(g, i - 1), w[3], "colour of vertex " .. (i - 1))
  end

  local t = label(root, "ab")
  local lr = t.node:AddComponent(TextGradient)
  lr.GradientDir = TextGradient.EGradientDir.LeftToRight
  lr.ColorArray = { BLACK, Color(1, 1, 1, 1) }
  TestText.Rebuild(t)
  expect.eq(TestText.VertexCount(t), 12, "one band per glyph")
  for glyph = 0, 1 do
    local c = glyph * 6
    expect.eq(rgba(t, c), "0,0,0,255", "glyph " .. glyph .. ": its left corners take stop 0")
    expect.eq(rgba(t, c + 4), "0,0,0,255", "glyph " .. glyph .. ": bottom left")
    expect.eq(rgba(t, c + 1), "255,255,255,255", "glyph " .. glyph .. ": its right corners stop 1")
  end
  lr.ColorArray = { RED }
  TestText.Rebuild(t)
  expect.eq(TestText.VertexCount(t), 0, "one stop leaves nothing to draw")
  Node.Destroy(root)
end

function T.gradient_color_spans_the_whole_graphic()
  local root = ui.canvas()
  local g = quad(root, 20, 20)
  local grad = g.node:AddComponent(GradientColor)
  TestText.Rebuild(g)
  expect.eq(rgba(g, 0), "255,0,0,255", "defaults: top left red")
  expect.eq(rgba(g, 1), "0,0,255,255", "top right blue")
  expect.eq(rgba(g, 2), "0,0,0,255", "bottom right black")
  expect.eq(rgba(g, 4), "0,0,0,255", "bottom left black")
  g.color = Color(0.5, 0.5, 0.5, 0.5)
  grad.IsGradientAlpha = false
  grad.IsBeAffectedBySelfColor = true
  grad:Refresh()
  TestText.Rebuild(g)
  expect.eq(rgba(g, 0), "128,0,0,128", "own colour times the gradient; own alpha kept")
  grad.Direction = GradientColor.DIRECTION.Vertical
  grad.IsGradientAlpha = true
  TestText.Rebuild(g)
  expect.eq(rgba(g, 1), "128,128,128,128", "vertical: white at the top, times the own colour and alpha")
  local flat = quad(root, 20, 0)
  flat.node:AddComponent(GradientColor)
  TestText.Rebuild(flat)
  expect.eq(rgba(flat, 0), "0,0,0,255", "no height: the bottom colour (no undefined factor)")
  Node.Destroy(root)
end

function T.outline_draws_eight_copies_under_the_graphic()
  local root = ui.canvas()
  local g = quad(root, 10, 10)
  local outline = g.node:AddComponent(GraphicOutline)
  outline.effectDistance = Vector2(2, 2)
  outline.effectColor = Color(0, 0, 0, 1)
  TestText.Rebuild(g)
  expect.eq(TestText.VertexCount(g), 54, "nine copies of six vertices")
  local offsets = { { 2, 2 }, { 1.4142, 0 }, { 2, -2 }, { 0, 1.4142 }, { -2, 2 }, { -1.4142, 0 }, { -2, -2 }, { 0, -1.4142 }, { 0, 0 } }
  for k, o in ipairs(offsets) do
    near(TestText.Position(g, (k - 1) * 6), Vector3(-5 + o[1], 5 + o[2], 0), "copy " .. k .. "'s top-left corner")
  end
  expect.eq(rgba(g, 0), "0,0,0,255", "copies in the effect colour")
  expect.eq(rgba(g, 48), "255,255,255,255", "the graphic itself last, on top")
  outline.effectDistance = Vector2(0, 0)
  TestText.Rebuild(g)
  expect.eq(TestText.VertexCount(g), 4, "no distance, no outline")
  Node.Destroy(root)
end

function T.bold_overdraws_each_glyph()
  local root = ui.canvas()
  local t = label(root, "a")
  t.color = RED
  local bold = t.node:AddComponent(BoldTextEffect)
  bold.Alpha = 0.5
  TestText.Rebuild(t)
  expect.eq(TestText.VertexCount(t), 6, "Strength 0: the glyph once")
  expect.eq(rgba(t, 0), "255,0,0,255", "in its own colour")
  bold.Strength = 2
  TestText.Rebuild(t)
  expect.eq(TestText.VertexCount(t), 24, "Strength 2: four times")
  local alphas = {}
  for copy = 0, 3 do
    alphas[#alphas + 1] = TestText.Rgba(t, copy * 6)[4]
    expect.eq(TestText.Position(t, copy * 6), TestText.Position(t, 18), "copy " .. copy .. " at the same place")
  end
  expect.eq(table.concat(alphas, ","), "63,127,127,255", "earlier copies at Alpha times the alpha, each pass again; the last as it came")
  expect.eq(bold.TextComp, t, "its text")
  Node.Destroy(root)
end

function T.circle_text_puts_glyphs_on_a_circle()
  local root = ui.canvas()
  local top = quad(root, 20, 20)
  top.node:AddComponent(CircleText)
  TestText.Rebuild(top)
  near(TestText.Position(top, 0), Vector3(-10, 110, 0), "a glyph at x = 0 sits upright at the top")
  near(TestText.Position(top, 2), Vector3(10, 90, 0), "its bottom-right corner")
  -- A quad centred at x = 157.08 (a quarter of the circle's length at radius 100) lands on its right, turned by -90.
  local right = quad(root, 20, 20, Vector2(0.5 - 157.08 / 20, 0.5))
  right.node:AddComponent(CircleText)
  TestText.Rebuild(right)
  near(TestText.Position(right, 0), Vector3(110, 10, 0), "top-left corner turned clockwise")
  near(TestText.Position(right, 2), Vector3(90, -10, 0), "bottom-right corner")
  Node.Destroy(root)
end

-- Each glyph's move: its top-left x with the modifier minus without.
local function moves(t, spacing)
  local plain = {}
  TestText.Rebuild(t)
  for i = 0, TestText.VertexCount(t) / 4 - 1 do plain[i] = TestText.Position(t, i * 4).x end
  local s = t.node:AddComponent(TextSpacing)
  s.Spacing = spacing
  TestText.Rebuild(t)
  local out = {}
  for i = 0, TestText.VertexCount(t) / 4 - 1 do out[#out + 1] = string.format("%g", TestText.Position(t, i * 4).x - plain[i]) end
  Node.Destroy(s)
  return table.concat(out, " ")
end

function T.spacing_keeps_the_alignment()
  local root = ui.canvas()
  for _, case in ipairs({
    { "abc", TextAnchor.UpperLeft, "0 10 20" }, { "abc", TextAnchor.MiddleCenter, "-10 0 10" },
    { "abc", TextAnchor.LowerRight, "-20 -10 0" }, { "abcd", TextAnchor.UpperCenter, "-15 -5 5 15" },
    { "abc\nabcd", TextAnchor.MiddleCenter, "-10 0 10 -15 -5 5 15" }, { "ab\nc", TextAnchor.UpperRight, "-10 0 0" },
  }) do
    local t = label(root, case[1], case[2])
    expect.eq(moves(t, 10), case[3], "moves of '" .. case[1]:gsub("\n", "\\n") .. "' aligned " .. tostring(case[2]))
    coroutine.step()
    Node.Destroy(t.node)
  end
  local g = quad(root, 10, 10)
  g.node:AddComponent(TextSpacing).Spacing = 5
  TestText.TakeLog()
  TestText.Rebuild(g)
  expect.eq(TestText.TakeLog()[1], "Missing Text component", "no text: logged")
  expect.eq(TestText.Position(g, 0), Vector3(-5, 5, 0), "and the stream left as it was")
  Node.Destroy(root)
end

function T.modifiers_run_in_component_order()
  local root = ui.canvas()
  local a = quad(root, 10, 10)
  a.node:AddComponent(TextGradient).ColorArray = { RED, BLUE }
  a.node:AddComponent(GraphicOutline).effectColor = Color(0, 0, 0, 1)
  local b = quad(root, 10, 10)
  b.node:AddComponent(GraphicOutline).effectColor = Color(0, 0, 0, 1)
  b.node:AddComponent(TextGradient).ColorArray = { RED, BLUE }
  TestText.Rebuild(a)
  TestText.Rebuild(b)
  expect.eq(rgba(a, 0), "0,0,0,255", "gradient, then outline: the outline is in its own colour")
  expect.eq(rgba(a, 48), "255,0,0,255", "with the gradient glyph on top")
  expect.eq(rgba(b, 0), "255,0,0,255", "outline, then gradient: the gradient colours the outline too")
  Node.Destroy(root)
end

return T
