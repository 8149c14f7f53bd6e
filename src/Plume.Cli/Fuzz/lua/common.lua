-- What every fuzz script shares: its seed and count from the command line, mutations of byte strings, hostile
-- values, and the progress line the parent reads ("fuzz: tried N").
local M = {}

M.seed, M.count = tonumber(arg[1]), tonumber(arg[2])
math.randomseed(M.seed)
local random, char, byte, concat = math.random, string.char, string.byte, table.concat

function M.bytes(n)
  local t = {}
  for i = 1, n do t[i] = random(0, 255) end
  return char(unpack(t))
end

local interesting = { 0, 1, 0x7f, 0x80, 0xff, 0xfe, 0x0a, 0x00 }

-- One to six edits of s: byte set, bit flip, insert, remove, cut short, a run repeated, a chunk of another input.
function M.mutate(s, other)
  local t = { byte(s, 1, -1) }
  for _ = 1, random(1, 6) do
    local n = #t
    local p = random(1, n + 1)
    local op = random(1, 8)
    if op == 1 and n > 0 then t[math.min(p, n)] = random(0, 255)
    elseif op == 2 and n > 0 then local q = math.min(p, n); t[q] = bit.bxor(t[q], bit.lshift(1, random(0, 7)))
    elseif op == 3 then table.insert(t, p, interesting[random(1, #interesting)])
    elseif op == 4 and n > 0 then table.remove(t, math.min(p, n))
    elseif op == 5 then for i = n, p, -1 do t[i] = nil end
    elseif op == 6 and n > 0 then
      local q = math.min(p, n)
      local len = math.min(random(1, 16), n - q + 1)
      for _ = 1, random(1, 8) do for i = 0, len - 1 do table.insert(t, q, t[q + i]) end end
    elseif op == 7 and other and #other > 0 then
      local a = random(1, #other)
      local piece = { byte(other, a, math.min(#other, a + random(0, 32))) }
      for i = #piece, 1, -1 do table.insert(t, p, piece[i]) end
    elseif op == 8 then t[p] = random(0, 255)
    end
  end
  -- string.char takes at most a few thousand arguments at once.
  local parts = {}
  for i = 1, #t, 4096 do parts[#parts + 1] = char(unpack(t, i, math.min(#t, i + 4095))) end
  return concat(parts)
end

local long = string.rep("x", 65536)

-- Values scripts should never be able to crash the host with.
M.hostile = {
  0 / 0, 1 / 0, -1 / 0, 2 ^ 63, -2 ^ 63, 2 ^ 64, 2 ^ 53 + 1, 2 ^ 31, -2 ^ 31 - 1, 2 ^ 32, 1e308, -1e-308, 0.5, -0.0,
  -1, 0, 1, 7, 255, 256, 65536, "", long, "\0", "\255\254", "%s%n%d", "nil", "0x10", "1e999", "-1", "\u{10FFFF}",
  "\237\160\128", true, false, {}, { 1, 2, 3 }, { x = 0 / 0, y = 1 / 0, z = 1 }, setmetatable({}, { __index = error }),
  print, coroutine.create(function() end),
}

function M.value()
  local h = M.hostile
  return h[random(1, #h)]
end

-- Adds an input to a corpus, kept to 200 entries of at most 4 KB, so that mutations of mutations do not grow without end.
function M.keep(corpus, s)
  if type(s) ~= "string" or #s > 4096 then return end
  if #corpus < 200 then corpus[#corpus + 1] = s else corpus[random(1, #corpus)] = s end
end

local every = 1000
function M.progress(i)
  if i % every == 0 or i == M.count then print("fuzz: tried " .. i) end
end

-- Runs one(i) for every input; an error escaping one is the harness's own fault and ends the script.
function M.run(one, step)
  for i = 1, M.count do
    one(i)
    M.progress(i)
    if step and i % step == 0 then coroutine.step(1) end
  end
end

return M
