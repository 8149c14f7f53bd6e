-- pb.decode of mutated and random bytes, as every type of the fuzz protos, alone and merged into tables; what decodes
-- is encoded again and decoded back.
local F = require "common"
local pb = require "pb"
local f = assert(io.open(arg[3], "rb"))
assert(pb.load(f:read("*a")))
f:close()

local types = {}
for name, _, kind in pb.types() do if kind == "message" then types[#types + 1] = name end end
local seeds = {
  assert(pb.encode(".fuzz.Everything", { i32 = -5, i64 = "#-9223372036854775808", u64 = "#18446744073709551615", s = "héllo",
    b = "\0\1", f = 1.5, d = 0 / 0, e = "TWO", packed = { 1, -1, 2 ^ 31 - 1 }, words = { "a", "bb" }, inner = { id = 3, tags = { "x" } },
    inners = { { id = 1 }, { id = 2 } }, choice_s = "c", m = { a = 1, b = 2 }, mm = { [7] = { id = 9 } } })),
  assert(pb.encode(".fuzz.Old", { req = 1, grp = { a = 7, b = "g" }, ext_i = 5, rep = { 1, 2, 3 } })),
  "",
}

F.run(function(i)
  local ty = types[math.random(1, #types)]
  local bytes
  if math.random(1, 8) == 1 then bytes = F.bytes(math.random(0, 64))
  else bytes = F.mutate(seeds[math.random(1, #seeds)], seeds[math.random(1, #seeds)]) end
  if math.random(1, 50) == 1 then F.keep(seeds, bytes) end
  local ok, msg = pcall(pb.decode, ty, bytes, math.random(1, 4) == 1 and { i32 = 1, inner = { id = 2 } } or nil)
  if ok and msg then
    local ok2, again = pcall(pb.encode, ty, msg)
    if ok2 and again then assert(pb.decode(ty, again)) end
  end
  if i % 97 == 0 then pcall(pb.option, ({ "enum_as_value", "enum_as_name", "int64_as_string", "int64_as_hexstring",
    "int64_as_number", "use_default_values", "no_default_values", "auto_default_values" })[math.random(1, 8)]) end
end)
