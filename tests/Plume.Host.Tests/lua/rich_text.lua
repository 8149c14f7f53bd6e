-- RichText and LinkImageText from Lua: the markup rewrite and its vertex counts, link boxes from the laid-out
-- glyphs and clicks on them, underlines, inline images and their pool, colours, and markup that is broken.
local T = {}

local ui = require "support.ui"
local canvas = ui.canvas

local function richText(root, content, width, height, kind)
  local node = Node.NewRect("Rich", root)
  node.transform.sizeDelta = Vector2(width or 600, height or 200)
  local t = node:AddComponent(kind or RichText)
  t.fontSize = 28
  t.alignment = TextAnchor.UpperLeft
  t.text = content
  TestText.Rebuild(t)
  return t
end

local function clickAt(t, x, y) ui.clickLocal(t.rectTransform, x, y) end

local function centre(box) return box.x + box.width / 2, box.y + box.height / 2 end

function T.markup_becomes_layout_tags_and_drawn_counts()
  local root = canvas()
  local t = richText(root, "a b")
  expect.eq(RichText.ReplaceSpace("a b"), "a<color=#00000000>.</color>b", "a space becomes a transparent dot")
  expect.eq(TestText.Output(t), "a<color=#00000000>.</color>b", "before any other step")
  expect.eq(TestText.DrawnLength(TestText.Output(t)), 3, "the dot is drawn")
  expect.eq(TestText.VertexCount(t), 12, "four vertices per drawn character, the dot included")

  for _, case in ipairs({
    { "<#smile>", "<quad name=smile size=28 width=1 />" },
    { "<#smile^40^1.5>", "<quad name=smile size=40 width=1.5 />" },
    { "<#smile^40>", "<quad name=smile size=40 width=1 />" },
    { "<b>x</b>\r\ny", "<b>x</b>\r\ny" },
  }) do
    t.text = case[1]
    expect.eq(TestText.Output(t), case[2], "output of " .. case[1])
  end
  for _, case in ipairs({
    { "<quad name=a size=2 width=1 />x", 2 }, { "<color=red>ab</color>", 2 }, { "<size=40>a</size><b>b</b><i>c</i>", 3 },
    { "<a=x>ab</a>", 2 }, { "<uline=color=red>ab</uline>", 2 }, { "a\r\nb", 3 }, { "a\n\tb c", 3 },
  }) do
    expect.eq(TestText.DrawnLength(case[1]), case[2], "drawn length of " .. case[1])
  end
  -- The one-pass count and the scan for silent stretches agree with the rewrite and the pattern, odd markup included.
  for _, s in ipairs({
    "plain words", "<color=red>a</color> <b>b</b>", "<quad name=x size=2 width=1 />y", "<<b>b>", "<color=<b>x>", "a\r\nb",
    "\r<b>\nx", "<color=x <quad name=a/>", "<a=x>y", "<>>", "<uline>u</uline>", "<ulinex>u", "<br>", "</a></size>", "<",
    "x<", "<quad name=/>", "<size=>>", "tab\there", "<i><i>", "<color=#00000000>.</color><a=l>k</a>",
  }) do
    expect.eq(TestText.CountedLength(s), TestText.DrawnLength(s), "one-pass count of " .. s)
    expect.eq(TestText.Silent(s), TestText.SilentByPattern(s), "silent stretches of " .. s)
  end
  Node.Destroy(root)
end

function T.sprite_vertex_indices_and_image_sizes()
  local root = canvas()
  local t = richText(root, "ab<#x>c<#y>")
  local v = TestText.SpriteVertices(t)
  expect.eq(#v, 2, "two sprites")
  expect.eq(v[1], 11, "first sprite: 2 characters before it")
  expect.eq(v[2], 19, "second: 3 characters and the first sprite before it")
  local images = TestText.Images(t)
  expect.eq(#images, 2, "one pool image per sprite")
  expect.eq(images[1].node.transform.parent, t.node.transform, "images are children of the text")
  expect.eq(images[1].raycastTarget, false, "images take no pointer hits")

  t.text = "<#smile^40^1.5>"
  TestText.Rebuild(t)
  images = TestText.Images(t)
  expect.eq(images[1].node.transform.sizeDelta, Vector2(60, 40), "size x ratio wide, size tall")
  expect.eq(images[2].node.transform.localScale, Vector3.zero, "the unused image is hidden")
  expect.eq(images[1].sprite, nil, "no catalogue sprite: the image keeps its place without one")
  -- The placeholder collapsed onto its top-left corner, 40 above its bottom-left one.
  local tl = TestText.Position(t, 0)
  for i = 1, 3 do expect.eq(TestText.Position(t, i), tl, "placeholder collapsed, vertex " .. i) end
  local p = images[1].node.transform.localPosition
  expect.eq(p.x, tl.x + 30, "centred on the placeholder")
  expect.eq(p.y, tl.y - 40 + 40 * 0.375, "raised by 0.375 of its height from its bottom")

  t.text = "no sprites here"
  TestText.Rebuild(t)
  expect.eq(#TestText.Images(t), 2, "no image created")
  for _, image in ipairs(TestText.Images(t)) do expect.eq(image.node.transform.localScale, Vector3.zero, "every pool image hidden") end
  Node.Destroy(root)
end

function T.pool_takes_existing_children_and_keeps_their_sprite()
  local root = canvas()
  local node = Node.NewRect("Rich", root)
  node.transform.sizeDelta = Vector2(600, 200)
  local child = Node.NewRect("Smile", node):AddComponent(Image)
  local sprite = Sprite.Whole(Texture.New(8, 8), "smile")
  child.sprite = sprite
  local t = node:AddComponent(RichText)
  t.text = "hi <#smile>"
  TestText.Rebuild(t)
  local images = TestText.Images(t)
  expect.eq(#images, 1, "the child image is the pool")
  expect.eq(images[1], child, "and serves the first sprite")
  expect.eq(child.sprite, sprite, "a sprite of the same name is kept")
  Node.Destroy(child.node)
  coroutine.step()
  t.text = "<#smile> again"
  TestText.Rebuild(t)
  images = TestText.Images(t)
  expect.eq(#images, 1, "a destroyed image leaves the pool and a new one takes its place")
  expect.truthy(images[1] ~= child, "a new image")
  Node.Destroy(root)
end

function T.link_indices_boxes_and_clicks()
  local root = canvas()
  local t = richText(root, "Go <a=shop>Buy</a>")
  local links = TestText.Links(t)
  expect.eq(#links, 1, "one link")
  expect.eq(links[1].name, "shop", "its name")
  expect.eq(links[1].newStartIndex, 12, "three drawn characters before it")
  expect.eq(links[1].newEndIndex, 24, "three more in it")
  expect.eq(#links[1].boxes, 1, "one line")
  local box = links[1].boxes[1]
  expect.eq(box.x, TestText.Position(t, 12 + 3).x, "the box starts at the link's first bottom-left corner")
  expect.eq(box.x + box.width, TestText.Position(t, 23 - 2).x, "and ends at its last top-right corner")

  local heard = {}
  t.onHrefClick:AddListener(function(name) heard[#heard + 1] = name end)
  coroutine.step()
  clickAt(t, centre(box))
  expect.eq(heard[1], "shop", "a click on the link reports its name")
  clickAt(t, TestText.Position(t, 0).x + 2, box.y + box.height / 2)
  expect.eq(heard[2], "", "a click on the text beside it reports nothing named")
  local viaCtor = {}
  t.onHrefClick:AddListener(HrefClickEvent(function(self, name) viaCtor[#viaCtor + 1] = self.tag .. name end, { tag = "ctor:" }))
  clickAt(t, centre(box))
  expect.eq(viaCtor[1], "ctor:shop", "a listener made with the HrefClickEvent constructor and a bound table")
  Node.Destroy(root)
end

function T.link_wrapping_to_a_second_line_has_two_boxes()
  local root = canvas()
  local t = richText(root, "aaaa <a=far>bbbb cccc dddd</a>", 160, 300)
  local links = TestText.Links(t)
  local boxes = links[1].boxes
  expect.truthy(#boxes >= 2, "the wrapped link has a box per line, got " .. #boxes)
  expect.truthy(boxes[2].y < boxes[1].y, "the second box is below the first")
  local heard = {}
  t.onHrefClick:AddListener(function(name) heard[#heard + 1] = name end)
  coroutine.step()
  clickAt(t, centre(boxes[1]))
  clickAt(t, centre(boxes[#boxes]))
  clickAt(t, 70, -140)
  expect.eq(table.concat(heard, ","), "far,far,", "either line reports the link; below the text reports \"\"")
  Node.Destroy(root)
end

function T.underlines_add_quads_in_their_colour()
  local root = canvas()
  local t = richText(root, "ab<uline>cd</uline> <uline=color=#ff000080>ef</uline>")
  local lines = TestText.Underlines(t)
  expect.eq(#lines, 2, "two underlines")
  expect.eq(lines[1].newStartIndex, 8, "after two characters")
  expect.eq(lines[2].newStartIndex, 20, "after five (the dot counts)")
  local glyphs = 7 * 4
  expect.eq(TestText.VertexCount(t), glyphs + 8, "one quad per underline box after the glyphs")
  local red = TestText.Rgba(t, glyphs + 4)
  expect.eq(table.concat(red, ","), "255,0,0,128", "the named colour replaces the glyph colour")
  local plain = TestText.Rgba(t, glyphs)
  expect.eq(plain[4], 255, "no colour: the underscore glyph's own")
  local box = lines[1].boxes[1]
  expect.eq(TestText.Position(t, glyphs).y, box.y, "the underline's top edge on the box's bottom line")
  expect.eq(TestText.Position(t, glyphs).x, box.x, "from the box's left")
  expect.eq(TestText.Position(t, glyphs + 1).x, box.x + box.width, "to its right")
  Node.Destroy(root)
end

function T.hex_colours_in_the_markup_forms()
  for _, case in ipairs({
    { "#ff0000", "255,0,0,255" }, { "#ff000080", "255,0,0,128" }, { "#f", nil }, { "#zz0000", nil },
    { "Red", "237,255,255,255" }, { "red", "255,0,0,255" }, { "yellow", "255,235,4,255" }, { "clear", "0,0,0,0" },
    { "#80", "128,255,255,255" }, { "#8040", "128,64,255,255" }, { "#804020", "128,64,32,255" },
    { "#80402010", "128,64,32,16" }, { "#8040201", "128,64,32,255" }, { "#804020100", "128,64,32,255" }, { "", nil },
  }) do
    local c = RichText.HexToColor(case[1])
    expect.eq(c and tostring(c), case[2] and "RGBA(" .. case[2]:gsub(",", ", ") .. ")", "HexToColor('" .. case[1] .. "')")
  end
end

function T.broken_markup_is_shown_as_text_and_never_fails()
  local root = canvas()
  local t = richText(root, "")
  TestText.TakeLog()
  for _, case in ipairs({
    { "<a=x>unclosed", 0 }, { "<a=>no href</a>", 0 }, { "<foo>unknown</foo>", 0 }, { "<uline>open", 0 },
    { "<#>", 0 }, { "<# x>", 0 }, { "<#a^^1.2.3>", 0 }, { "<< <#x> >>", 0 }, { "<a=b><a=c>x</a></a>", 1 },
    { "<uline=color=#zz>u</uline>", 0 }, { "<#100:4^32>", 0 }, { "<#abc:2>", 0 },
  }) do
    t.text = case[1]
    TestText.Rebuild(t)
    expect.eq(#TestText.Links(t), case[2], "links in " .. case[1])
    expect.truthy(TestText.VertexCount(t) % 4 == 0, "whole glyphs for " .. case[1])
  end
  local log = table.concat(TestText.TakeLog(), "\n")
  expect.truthy(log:find("underline colour '#zz' is not a colour", 1, true), "the dropped colour is logged")
  expect.truthy(log:find("no frames of the animated sprite '100:4'", 1, true), "missing frames are logged")
  expect.truthy(log:find("no sprite 'Package/Textures/UI/Emoji/x.png'", 1, true), "a missing sprite is logged with its path")

  local parts = {}
  for i = 1, 5000 do parts[#parts + 1] = (i % 50 == 0) and "<a=l" .. i .. ">link</a> " or "word<#s" .. (i % 7) .. "> " end
  local long = table.concat(parts):sub(1, 100000)
  t.node.transform.sizeDelta = Vector2(600, 120)
  t.text = long
  TestText.Rebuild(t)
  expect.truthy(#TestText.Links(t) > 0, "links found in the long text")
  expect.truthy(TestText.VertexCount(t) > 0, "the part that fits is drawn")
  for _, link in ipairs(TestText.Links(t)) do
    if link.newStartIndex >= TestText.VertexCount(t) then expect.eq(#link.boxes, 0, "a cut-off link has no boxes") end
  end
  Node.Destroy(root)
end

function T.preferred_size_measures_the_output_text()
  local root = canvas()
  local t = richText(root, "ab<#smile^80>")
  local plain = Node.NewRect("Plain", root):AddComponent(Text)
  plain.fontSize = 28
  plain.text = "ab"
  expect.truthy(t.preferredWidth >= plain.preferredWidth + 80, "the sprite's width counts")
  expect.truthy(t.preferredHeight >= 80, "and its height")
  expect.fails(function() t.preferredWidth = 1 end, "read%-only", "preferredWidth is read-only")
  Node.Destroy(root)
end

function T.link_image_text_colours_links_and_loads_sprites()
  local root = canvas()
  local asked = {}
  LinkImageText.funLoadSprite = function(name) asked[#asked + 1] = name; return Sprite.Whole(Texture.New(4, 4), name) end
  local t = richText(root, "<a href=home>Home</a><quad name=star size=30 width=1 />", 600, 200, LinkImageText)
  expect.eq(TestText.Output(t), "<color=blue>Home</color><quad name=star size=30 width=1 />", "link text in blue")
  local links = TestText.Links(t)
  expect.eq(links[1].startIndex, 0, "no character drawn before it (the colour tag draws none)")
  expect.eq(links[1].endIndex, 4 * 4 - 1, "to the end of the link text")
  expect.eq(asked[1], "star", "the loader is asked by name")
  local images = TestText.Images(t)
  expect.eq(images[1].node.transform.sizeDelta, Vector2(30, 30), "a square of its size")
  expect.eq(#TestText.SpriteVertices(t), 0, "the sprite indices are used up by the placement")
  local heard = {}
  t.onHrefClick:AddListener(function(name) heard[#heard + 1] = name end)
  coroutine.step()
  clickAt(t, centre(links[1].boxes[1]))
  clickAt(t, 500, -150)
  expect.eq(table.concat(heard, ","), "home", "a click beside every link reports nothing")
  t.text = "none"
  TestText.Rebuild(t)
  expect.eq(images[1].enabled, false, "an unused pool image is disabled")
  LinkImageText.funLoadSprite = nil
  Node.Destroy(root)
end

return T
