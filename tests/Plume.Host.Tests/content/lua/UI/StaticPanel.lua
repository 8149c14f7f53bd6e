-- A static-mode module: the global table is the bound table; its functions get no self.
StaticPanel = StaticPanel or { calls = {} }

local function record(what) StaticPanel.calls[#StaticPanel.calls + 1] = what end

function StaticPanel.Awake(...) record("Awake:" .. select("#", ...)); StaticPanel.lastAwakeNode = ... end
function StaticPanel.Start(...) record("Start:" .. select("#", ...)) end
function StaticPanel.Destroy(...) record("Destroy:" .. select("#", ...)) end
function StaticPanel.Poke(a) record("Poke:" .. tostring(a)) end
