-- Bundles built by the content build, node templates, resources, textures and local-file web requests.
local T = {}

-- Bundle files start with the 8 bytes of the bundle prefix, opened after them; the manifest bundle has none.
local PREFIX = 8

-- Loads and requests finish on workers: frames pass with a little real time each.
local function wait_done(op, what)
  waitUntil(function() return op.isDone end, what, function() SleepMs(5) end)
  return op
end

function T.template_from_a_bundle()
  local bundle = Bundle.LoadFromFile(Application.streamingAssetsPath .. "/ui", PREFIX)
  expect.eq(bundle.bundleName, "ui", "bundle name")
  expect.truthy(bundle:Contains("assets/ui/card.node.json"), "template listed")
  local template = bundle:LoadAsset("assets/ui/card.node.json", NodeTemplate)
  expect.truthy(template ~= nil, "template loaded by type")
  local canvas = Node.NewRect("Canvas")
  canvas:AddComponent(Canvas)
  local card = Node.Instantiate(template, canvas)
  expect.eq(card.name, "Card", "template root")
  expect.eq(card.parent, canvas, "placed under the parent")
  expect.eq(card.transform.sizeDelta, Vector2(240, 90), "rect fields")
  expect.eq(tostring(card:GetComponent(Image).color), "Color(0.20, 0.40, 0.80, 1.00)", "component fields")
  local label = card:Find("Label"):GetComponent(Text)
  expect.eq(label.text, "card", "child text")
  label.text = "changed"
  local second = Node.Instantiate(template, canvas)
  expect.eq(second:Find("Label"):GetComponent(Text).text, "card", "each instance fresh from the template")

  local op = wait_done(bundle:LoadAssetAsync("assets/ui/icons.png", Texture), "async load")
  expect.eq(op.error, nil, "no error")
  expect.eq(op.asset.width, 64, "texture loaded asynchronously")
  expect.eq(bundle:LoadAsset("assets/ui/missing.png"), nil, "missing asset is nil")
  bundle:Unload(true)
  Node.Destroy(canvas)
end

function T.bundle_opened_asynchronously_and_its_errors()
  local op = wait_done(Bundle.LoadFromFileAsync(Application.streamingAssetsPath .. "/ui", PREFIX), "bundle open")
  expect.eq(op.bundle.bundleName, "ui", "opened")
  local manifest = Bundle.LoadFromFile(Application.streamingAssetsPath .. "/StreamingAssets")
  local m = manifest:LoadAsset("bundlemanifest")
  expect.truthy(m ~= nil, "manifest asset")
  local names = table.concat(m:GetAllBundles(), ",")
  expect.truthy(names:find("ui", 1, true), "manifest lists the bundles: " .. names)
  expect.eq(#m:GetAllDependencies("ui"), 0, "no dependencies")
  manifest:Unload(true)
  op.bundle:Unload(true)
  expect.fails(function() Bundle.LoadFromFile(Application.streamingAssetsPath .. "/nothing", PREFIX) end, "nothing", "missing bundle file named")
end

function T.resources_by_path()
  local template = Resources.Load("Cards/Plain")
  expect.truthy(template ~= nil, "template resource")
  local card = Node.Instantiate(template)
  expect.eq(card:Find("Label"):GetComponent(Text).text, "card", "built from the resource")
  expect.eq(Resources.Load("Cards/None"), nil, "missing resource is nil")
  Node.Destroy(card)
end

function T.local_file_web_request()
  local path = Application.persistentDataPath .. "/hello.txt"
  local f = assert(io.open(path, "wb"))
  f:write("héllo from a file")
  f:close()
  local req = wait_done(WebRequest.Get("file://" .. path):Send(), "file request")
  expect.eq(req.result, WebRequestResult.Success, "success")
  expect.eq(req.text, "héllo from a file", "text")
  expect.eq(#req.bytes, 18, "bytes")
  req:Dispose()
  local missing = wait_done(WebRequest.Get("file://" .. path .. ".none"):Send(), "missing file request")
  expect.eq(missing.isNetworkError or missing.isHttpError, true, "a missing file fails")
  expect.truthy(missing.error ~= nil, "with an error")
end

function T.textures()
  local tex = Texture.New(2, 2)
  expect.eq(tex.width, 2, "width")
  expect.eq(tex:GetPixel(0, 0), Color(0, 0, 0, 0), "blank pixel")
  expect.eq(tex:EncodeToPNG():sub(2, 4), "PNG", "PNG bytes")
  expect.fails(function() tex.width = 3 end, "read%-only", "width is read-only")
end

-- One pixel order everywhere: row 0 is the bottom row, for the byte string, GetPixel(s) and SetPixel(s).
function T.texture_pixels_count_rows_from_the_bottom()
  local red, blue = string.char(255, 0, 0, 255), string.char(0, 0, 255, 255)
  local tex = Texture.New(2, 2, red .. red .. blue .. blue)   -- bottom row red, top row blue
  expect.eq(tex:GetPixel(0, 0), Color.red, "first bytes are the bottom row")
  expect.eq(tex:GetPixel(1, 1), Color.blue, "last bytes are the top row")
  tex:SetPixel(1, 0, Color.green)
  local all = tex:GetPixels()
  expect.eq(#all, 4, "width x height colours")
  expect.eq(all[1], Color.red, "GetPixels from the bottom-left")
  expect.eq(all[2], Color.green, "a written pixel reads back at once")
  expect.eq(all[3], Color.blue, "then the row above")
  tex:SetPixels({ Color.white, Color.white, Color.black, Color.black })
  tex:Apply()
  expect.eq(tex:GetPixel(0, 1), Color.black, "SetPixels rows from the bottom too")
  expect.fails(function() tex:SetPixels({ Color.white }) end, "4 colours", "too few colours")
end

return T
