-- CLuaFunction's text conversions: unicode escapes both ways, bytes to text, numbers from text, splits, paths.
local F = require "common"
local samples = { "\\u4e2d\\u6587", "abc\\u00", "\\uD83D\\uDE00", "\\u", "中文 text", "\\\\u0041", "%u0041", "12", "-0x10", "9999999999999" }

F.run(function(i)
  local s = math.random(1, 3) == 1 and F.bytes(math.random(0, 24)) or F.mutate(samples[math.random(1, #samples)])
  if math.random(1, 40) == 1 then s = F.value() end
  local ok, u = pcall(CLuaFunction.StringToUnicode, s)
  if ok and type(u) == "string" then pcall(CLuaFunction.UnicodeToString, u) end
  pcall(CLuaFunction.UnicodeToString, s)
  pcall(CLuaFunction.ConvertBytesToString, s)
  pcall(CLuaFunction.ConvertStrToInt10, s)
  pcall(CLuaFunction.GetSplitResult, s, math.random(1, 2) == 1 and F.bytes(math.random(0, 2)) or F.value())
  pcall(CLuaFunction.GetDirectoryName, s)
  pcall(CLuaFunction.floatIsNaN, F.value())
  pcall(CLuaFunction.CreateByteArr, math.random(1, 4) == 1 and F.value() or math.random(0, 64))
end, 1000)
