-- NotifySystem from Lua: the same script function is the same listener, values pass through, errors propagate.
local T = {}

function T.listeners_are_matched_by_function()
  NotifySystem.RemoveAll()
  local got = {}
  local function f(v) got[#got + 1] = v end
  NotifySystem.Listening(7, f)
  NotifySystem.Listening(7, f)
  NotifySystem.Send(7, "x")
  expect.eq(#got, 2, "registered twice, called twice")
  NotifySystem.RemoveListening(7, f)
  NotifySystem.Send(7, 3)
  expect.eq(got[3], 3, "one registration left")
  expect.eq(#got, 3)
  NotifySystem.RemoveListening(7, function() end)
  expect.truthy(NotifySystem.HasListening(7, f), "an unknown function removes nothing")
  NotifySystem.RemoveListening(7, f)
  expect.eq(NotifySystem.HasListening(7, f), false, "the last removal drops the message")
end

function T.values_pass_through_and_errors_propagate()
  local seen
  NotifySystem.Listening(8, function(v) seen = v end)
  local t = { a = 1 }
  NotifySystem.Send(8, t)
  expect.eq(seen.a, 1, "a table reaches the listener")
  NotifySystem.Send(8, nil)
  expect.eq(seen, nil)
  NotifySystem.RemoveMessage(8)
  expect.eq(NotifySystem.HasListening(8, nil), false)
  NotifySystem.Listening(9, function() error("boom") end)
  expect.fails(function() NotifySystem.Send(9, 0) end, "boom", "a failing listener")
  NotifySystem.RemoveAll()
  expect.eq(NotifySystem.HasListening(9, nil), false)
  expect.fails(function() NotifySystem.Listening(10, nil) end, "the listener must be a function", "a nil listener")
  expect.eq(NotifySystem.HasListening(10, nil), false, "nothing registered")
  NotifySystem.Send(10, 1)
end

return T
