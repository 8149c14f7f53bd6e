-- Script functions as C# delegates: wrapping, equality for removal, bound tables, results, callback constructors.
local T = {}

function T.listener_removal_finds_the_same_delegate()
  local ev, got = SampleEvents.New(), {}
  local function onValue(v) got[#got + 1] = v end
  ev:AddListener(onValue)
  ev:AddListener(onValue)
  expect.eq(ev.ListenerCount, 1, "the same function gives an equal delegate")
  expect.eq(ev:Fire(7), 1)
  expect.eq(got[1], 7, "listener called with the argument")
  ev:RemoveListener(onValue)
  expect.eq(ev.ListenerCount, 0, "removed by the same function")
  ev:AddListener(function(v) end)
  ev:AddListener(function(v) end)
  expect.eq(ev.ListenerCount, 2, "different functions are different delegates")
  expect.truthy(SampleEvents.Same(onValue, onValue), "equal delegates across calls")
end

function T.bound_tables_and_callback_constructors()
  local ev = SampleEvents.New()
  local owner = { seen = nil }
  function owner:OnText(text) self.seen = text end
  ev.OnText = SampleHandler(owner.OnText, owner)
  ev:Fire(2)
  expect.eq(owner.seen, "fired 2", "bound table passed first")
  expect.truthy(rawequal(SampleHandler(owner.OnText, owner), ev.OnText), "constructor returns the same delegate again")
  local other = {}
  function other:OnText() end
  expect.truthy(not rawequal(SampleHandler(owner.OnText, other), ev.OnText), "another table gives another delegate")
  local sender, value
  ev.OnProxy = SampleEvents.Proxy(function(s, v) sender, value = s, v end)
  ev:Fire(9)
  expect.truthy(rawequal(sender, ev), "C# object passed to the script")
  expect.eq(value, 9)
  ev.OnText = nil
  expect.eq(ev.OnText, nil, "delegate property cleared")
  ev.OnText = function(text) owner.seen = "plain " .. text end
  ev:Fire(1)
  expect.eq(owner.seen, "plain fired 1", "plain function assigned to a delegate property")
end

function T.results_and_errors_of_callbacks()
  local ev = SampleEvents.New()
  expect.eq(ev:Apply(function(x) return x * 3 end, 5), 15, "Func<int,int>")
  expect.eq(ev:Format(function(s, n) return s .. n end), "n3", "two arguments, string result")
  expect.eq(ev:Apply(function(x) end, 5), 0, "nil result gives the default")
  local err = expect.fails(function() ev:Apply(function(x) error("inner") end, 1) end, "inner")
  expect.truthy(string.find(err, "callbacks.lua"), "script error position kept")
  expect.fails(function() ev:AddListener(42) end, "bad argument #2 to 'SampleEvents.AddListener'")
end

return T
