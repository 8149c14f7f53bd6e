-- The table behind a sprite button: records its presses.
PressButton = { presses = {} }
function PressButton.OnMouseDown(...) PressButton.presses[#PressButton.presses + 1] = "down:" .. select("#", ...) end
function PressButton.OnMouseUp(...) PressButton.presses[#PressButton.presses + 1] = "up:" .. select("#", ...) end
function PressButton.OnMouseDrag(...) PressButton.presses[#PressButton.presses + 1] = "drag:" .. select("#", ...) end
