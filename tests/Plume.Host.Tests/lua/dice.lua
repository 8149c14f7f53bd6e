-- The worked example of docs/adding-bindings.md, used from a script.
local T = {}

function T.dice_from_a_script()
  local dice = CDiceRoller.New(DiceKind.Cube:ToInt())
  expect.eq(dice.Sides, 6, "read-only property")
  local heard
  dice.OnRolled = function(total) heard = total end
  local total = dice:Roll(3)
  expect.truthy(total >= 3 and total <= 18, "three dice")
  expect.eq(heard, total, "the callback heard the total")
  expect.eq(CDiceRoller.Most(3, 6), 18, "static function")
  expect.eq(CDiceRoller.New(6, 7):Roll(5), CDiceRoller.New(6, 7):Roll(5), "one seed, one series")
end

function T.mistakes_name_what_was_wrong()
  local dice = CDiceRoller.New(6)
  expect.fails(function() dice.Sides = 8 end, "property 'Sides' of CDiceRoller is read-only")
  expect.fails(function() dice:Roll("two") end, "bad argument #2 to 'CDiceRoller.Roll' (number expected, got string)")
  expect.fails(function() dice.OnRolled = 5 end, "value of property 'OnRolled' of CDiceRoller")
  expect.fails(function() local _ = dice.sides end, "CDiceRoller has no member 'sides'")
  expect.fails(function() CDiceRoller.New(1) end, "bad argument 'sides' to 'CDiceRoller.New' (a die has at least 2 sides)")
end

return T
