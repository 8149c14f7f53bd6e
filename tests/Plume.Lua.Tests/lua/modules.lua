-- The module loader hook, and the extra modules cjson, cjson.safe and bit.
local T = {}

function T.require_maps_dots_to_folders()
  local a = require("sub.thing")
  local b = require("sub/thing")
  expect.eq(a.name, "thing", "module loaded")
  expect.eq(b.source, a.source, "'.' and '/' read the same file")
  expect.eq(a.source, "@sub/thing", "chunk named @ + module path")
end

function T.missing_module_reports_the_hook_text()
  local err = expect.fails(function() require("no.such.module") end)
  expect.truthy(string.find(err, "\n\tno file '[^']*modules/no/such/module.lua'"), "hook text in: " .. err)
end

function T.dofile_goes_through_the_hook()
  expect.eq(dofile("sub/value.lua"), 42)
  expect.fails(function() dofile("sub/none.lua") end, "cannot open sub/none.lua")
end

function T.runeko_is_loaded_as_a_module()
  expect.truthy(package.loaded.runeko ~= nil)
  expect.eq(type(package.loaded.runeko.event), "function")
end

function T.cjson_and_safe_variant()
  local cjson = require("cjson")
  local safe = require("cjson.safe")
  expect.truthy(cjson ~= safe, "two tables")
  local t = cjson.decode('{"a":[1,2,3],"b":"汉"}')
  expect.eq(t.a[3], 3) expect.eq(t.b, "汉")
  expect.eq(cjson.encode({ 1, 2 }), "[1,2]")
  expect.fails(function() cjson.decode("{bad") end, "Expected")
  local v, err = safe.decode("{bad")
  expect.eq(v, nil, "safe returns nil")
  expect.truthy(err ~= nil, "and a message")
end

function T.bit_is_built_in()
  local bit = require("bit")
  expect.eq(bit.band(0xff, 0x0f), 15)
  expect.eq(bit.lshift(1, 10), 1024)
  expect.eq(bit.bxor(5, 3), 6)
end

return T
