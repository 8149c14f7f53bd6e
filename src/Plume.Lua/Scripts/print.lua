-- print as scripts know it (tostring of each argument, tab-separated), written by the host instead of C stdout.
local write = ...
local select, tostring, concat = select, tostring, table.concat

function print(...)
  local n, parts = select("#", ...), {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  write(concat(parts, "\t"))
end
