-- Script mistakes fail at the script's own line, saying what was wrong: misspelt members, nil where a class or an
-- object is needed, wrong values for constructors and properties. Each case is a one-line function: the error must
-- carry this file and the line that function is on.
local T = {}

local function failsAtItsLine(f, text, what)
  local err = expect.fails(f, text, what)
  local at = "call_errors.lua:" .. debug.getinfo(f, "S").linedefined .. ": "
  expect.truthy(string.find(err, at, 1, true), what .. " at " .. at .. " (" .. err .. ")")
end

function T.mistakes_fail_at_the_call()
  local node = Node.NewRect("Call errors")
  local text = node:AddComponent(Text)
  local cases = {
    { function() local _ = text.colour end, "Text has no member 'colour'", "misspelt property of an object" },
    { function() local _ = node.transform.size end, "RectTransform has no member 'size'", "member of another class" },
    { function() local _ = Tween.Alpha end, "Tween has no member 'Alpha'", "misspelt function of a class table" },
    { function() local _ = Text.Colour end, "Text has no member 'Colour'", "misspelt member, base classes walked" },
    { function() node:AddComponent(nil) end, "bad argument #2 to 'Node.AddComponent' (class expected for 'type', got nil)", "nil class" },
    { function() node:AddComponent(AlphaBlnk) end, "(class expected for 'type', got nil)", "misspelt class name" },
    { function() Tween.LocalPosition(nil, Vector3(1, 2, 3), 1) end,
      "bad argument #1 to 'Tween.LocalPosition' (Transform expected for 'transform', got nil)", "tween on no target" },
    { function() local _ = Vector2("a", 2) end, "bad argument #1 to 'Vector2' (number expected for 'x', got string)", "Vector2 call" },
    { function() local _ = Color.New(1, {}, 0) end, "bad argument #2 to 'Color' (number expected for 'g', got table)", "Color.New" },
    { function() Texture.New(2, 2, "abc") end, "pixel data of a 2x2 texture is 16 bytes (4 per pixel), got 3", "short pixel data" },
    { function() Time.timeScale = "fast" end, "value of property 'timeScale' of Time: number expected, got string", "static property" },
    { function() text.fontSize = {} end, "value of property 'fontSize' of Text: number expected, got table", "instance property" },
    { function() node:SetActive("yes") end, "bad argument #2 to 'Node.SetActive' (boolean expected, got string)", "calls keep their wording" },
  }
  for _, case in ipairs(cases) do failsAtItsLine(case[1], case[2], case[3]) end
  Node.Destroy(node)
end

-- What scripts ask on purpose keeps working: whether a class is constructible, whether an object is gone.
function T.deliberate_probes_still_answer()
  expect.eq(Samples.Tools.New, nil, "a static class has no New")
  expect.eq(Samples.Tools.__eq, nil, "nor __eq")
  expect.truthy(Node.New ~= nil, "a constructible class has New")
  local node = Node.New("Probe")
  expect.eq(IsNil(node), false, "a live node")
  expect.eq(node:Equals(nil), false, "Equals(nil) on a live node")
  Node.DestroyImmediate(node)   -- a static of the base class, found through the chain
  expect.eq(IsNil(node), true, "a destroyed node")
  expect.eq(node:Equals(nil), true, "Equals(nil) on a destroyed node")
  expect.eq(IsNil(nil), true, "nil")
  expect.eq(IsNil({}), false, "a table")
  expect.eq(rawget(Text, "colour"), nil, "rawget never raises")
end

return T
