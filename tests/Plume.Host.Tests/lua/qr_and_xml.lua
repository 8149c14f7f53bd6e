-- QR textures as scripts use them (size, pixels, PNG and JPEG bytes read back by a real decoder) and XML to tables.
local T = {}

local function decode(png, name)
  local file = TEST_DIR .. "/" .. name .. ".png"
  CLuaFunction.WriteAllBytes(file, png)
  local p = io.popen("zbarimg --raw -q '" .. file .. "' 2>/dev/null")
  local out = p:read("*a")
  p:close()
  return (out:gsub("\n$", ""))
end

local invite = "https://127.0.0.1/invite?code=AB12&from=玩家"

function T.qr_textures_offer_size_pixels_and_encodings()
  local tex = CLuaFunction.GenerateQRImageFreeSize(invite, 200, 200)
  expect.truthy(tex.width >= 200 and tex.width == tex.height, "square grid size")
  local c = tex:GetPixel(0, 0)
  expect.eq(c.r + c.g + c.b + c.a, 4, "light padding is opaque white")
  local dark = 0
  for x = 0, tex.width - 1 do
    if tex:GetPixel(x, math.floor(tex.height / 2)).r == 0 then dark = dark + 1 end
  end
  expect.truthy(dark > 20, "dark modules across the middle row")
  expect.eq(decode(tex:EncodeToPNG(), "free"), invite, "free size decodes")
  local jpg = tex:EncodeToJPG(90)
  expect.eq(jpg:sub(1, 2), "\255\216", "JPEG bytes")
  local fixed = CLuaFunction.GenerateQRImageConstantSize(invite, 240, 240)
  expect.eq(fixed.width, 240, "constant width")
  expect.eq(decode(fixed:EncodeToPNG(), "constant"), invite, "constant size decodes")
end

function T.icon_and_mix()
  local icon = CLuaFunction.GenerateQRCode(nil, 40, 40)
  local withIcon = CLuaFunction.GenerateQRImageWithIcon(invite, 220, 220, icon)
  expect.eq(decode(withIcon:EncodeToPNG(), "icon"), invite, "with icon decodes")
  local base = CLuaFunction.GenerateQRCode(nil, 400, 300)
  local code = CLuaFunction.GenerateQRImageConstantSize(invite, 150, 150)
  expect.eq(CLuaFunction.MixImagAndQRCode(base, code, 390, 290), base, "base returned")
  expect.eq(base:GetPixel(389, 289).r, code:GetPixel(149, 149).r, "corner pixel pasted")
  expect.eq(decode(base:EncodeToPNG(), "mixed"), invite, "pasted code decodes")
  local colours = CLuaFunction.Encode("abc", 30, 30)
  expect.eq(#colours, 900, "colour array")
  expect.eq(colours[1].a, 1, "colour table with alpha")
  expect.fails(function() CLuaFunction.GenerateQRImageWithIcon("x", 50, 50, nil) end, "centerIcon")
end

function T.xml_text_loads_back_as_a_table()
  local xml = [[<config version="2" name="商城"><!-- note --><item id="1" price="30">first
line</item>tail<item id="2"/></config>]]
  local text = CLuaFunction.LoadXmlForText(xml)
  local t = assert(loadstring("return " .. text))()
  expect.eq(t.Name, "config", "name")
  expect.eq(t.Attributes.version, "2", "attribute")
  expect.eq(t.Attributes.name, "商城", "chinese attribute")
  expect.eq(#t.ChildNodes, 2, "child elements only")
  expect.eq(t.ChildNodes[1].Name, "item", "child name")
  expect.eq(t.ChildNodes[1].Attributes.price, "30", "child attribute")
  expect.eq(t.ChildNodes[1].InnerText, "firstline", "line breaks removed")
  expect.eq(t.ChildNodes[2].Attributes.id, "2", "second child")
  expect.eq(t.InnerText, "tail", "document text")
  expect.fails(function() CLuaFunction.LoadXmlForText("<a><b></a>") end)
end

function T.xml_deep_nesting_and_an_internal_dtd()
  local function nested(n) return string.rep("<e>", n) .. string.rep("</e>", n) end
  local t = assert(loadstring("return " .. CLuaFunction.LoadXmlForText(nested(40))))()
  for _ = 1, 39 do t = t.ChildNodes[1] end
  expect.eq(t.Name, "e", "the innermost of 40 levels")
  expect.eq(#t.ChildNodes, 0, "has no children")
  expect.fails(function() CLuaFunction.LoadXmlForText(nested(20000)) end, "deeper than 1000 levels", "20,000 levels")
  local cfg = assert(loadstring("return " .. CLuaFunction.LoadXmlForText(
    '<!DOCTYPE cfg [ <!ENTITY gold "金币"> ]><cfg unit="&gold;">9 &gold;</cfg>')))()
  expect.eq(cfg.Attributes.unit, "金币", "an entity of the internal DTD")
  expect.eq(cfg.InnerText, "9 金币", "expanded in text")
end

return T
