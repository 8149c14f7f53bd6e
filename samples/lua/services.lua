-- The script service library at a glance: `./plume lua samples/lua/services.lua [OUT.png]`.
local out = arg[1] or (os.getenv("TMPDIR") or "/tmp") .. "/plume-invite.png"

local code = CLuaFunction.GenerateQRImageWithIcon("https://127.0.0.1/invite?code=AB12", 256, 256,
  CLuaFunction.GenerateQRCode(nil, 48, 48))
CLuaFunction.WriteAllBytes(out, code:EncodeToPNG())
print("QR code", code.width .. "x" .. code.height, "written to", out)

local xml = [[<shop version="3"><item id="1" price="30">sword</item><item id="2" price="12">shield</item></shop>]]
local shop = loadstring("return " .. CLuaFunction.LoadXmlForText(xml))()
for i, item in ipairs(shop.ChildNodes) do
  print("item", i, item.Attributes.id, item.InnerText, item.Attributes.price)
end

print("escaped:", CLuaFunction.StringToUnicode("邀请"), "back:", CLuaFunction.UnicodeToString(CLuaFunction.StringToUnicode("邀请")))
print("hex 10 is", CLuaFunction.ConvertStrToInt10("10"))
