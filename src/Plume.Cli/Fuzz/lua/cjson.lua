-- cjson and cjson.safe: decoding of mutated documents (deep nesting, escapes, numbers at the limits), encoding of
-- hostile tables (NaN, infinities, sparse and mixed arrays, cycles, deep nesting, functions).
local F = require "common"
local cjson, safe = require "cjson", require "cjson.safe"
local docs = {
  '{"a":[1,2,3,{"b":null,"c":"\\u00e9\\ud83d\\ude00"}],"d":-1.5e-308,"e":true}', '[]', '""', '[1e309, -0, 0.1]',
  '{"\\u0000":"\\"\\\\\\/\\b\\f\\n\\r\\t"}', string.rep("[", 500) .. string.rep("]", 500), '123456789012345678901234567890',
}

local function hostileTable(depth)
  local t = {}
  for _ = 1, math.random(0, 6) do
    local k = math.random(1, 4)
    local v = depth > 0 and math.random(1, 5) == 1 and hostileTable(depth - 1) or F.value()
    if k == 1 then t[#t + 1] = v elseif k == 2 then t[math.random(1, 100000)] = v
    elseif k == 3 then t[tostring(F.value())] = v else t[F.value() ~= F.value() and 1 or "k"] = v end
  end
  if math.random(1, 30) == 1 then t.self = t end
  return t
end

F.run(function(i)
  local doc = math.random(1, 10) == 1 and F.bytes(math.random(0, 30)) or F.mutate(docs[math.random(1, #docs)], docs[math.random(1, #docs)])
  local ok, v = pcall(cjson.decode, doc)
  safe.decode(doc)
  if ok then
    local ok2, text = pcall(cjson.encode, v)
    if ok2 and math.random(1, 20) == 1 then F.keep(docs, text) end
  end
  if i % 3 == 0 then
    local t = math.random(1, 50) == 1 and string.rep("{\"a\":", 2000) or hostileTable(3)
    pcall(cjson.encode, t)
    safe.encode(t)
    if i % 300 == 0 then
      pcall(cjson.encode_sparse_array, F.value(), F.value(), F.value())
      pcall(cjson.encode_max_depth, F.value())
      pcall(cjson.decode_max_depth, F.value())
      pcall(cjson.encode_number_precision, F.value())
      pcall(cjson.encode_invalid_numbers, F.value())
      pcall(cjson.decode_invalid_numbers, F.value())
    end
  end
end)
