-- pb.load of mutated descriptor sets (and of pieces of them); a set that loads is used: its types listed, their
-- fields read, a decode and an encode tried. Types are cleared now and then so the pool does not only grow.
local F = require "common"
local pb = require "pb"
local f = assert(io.open(arg[3], "rb"))
local good = f:read("*a")
f:close()
local sets = { good }

F.run(function(i)
  local bytes = F.mutate(sets[math.random(1, #sets)], good)
  local ok, loaded = pcall(pb.load, bytes)
  if ok and loaded then
    if math.random(1, 20) == 1 then F.keep(sets, bytes) end
    for name in pb.types() do
      for fname, number, ftype in pb.fields(name) do
        pcall(pb.field, name, fname)
        pcall(pb.field, name, number)
        if type(ftype) == "string" and ftype:sub(1, 1) == "." then pcall(pb.enum, ftype, 0) end
      end
      pcall(pb.defaults, name)
      local okd, msg = pcall(pb.decode, name, F.bytes(math.random(0, 16)))
      if okd and msg then pcall(pb.encode, name, msg) end
    end
  end
  if i % 50 == 0 then
    pb.clear()
    assert(pb.load(good))
  end
end)
