-- Bound sample classes: members, overloads, values of every kind, errors from C#, identity and equality.
local T = {}

function T.constructors_methods_and_properties()
  local c = SampleCounter.New(5)
  expect.eq(c.Value, 5, "Value")
  expect.eq(c:Add(3), 8, "Add")
  expect.eq(c:Increment(1), 9, "alias Increment=Add")
  c.Value = 2
  expect.eq(c.Value, 2, "written Value")
  c.Field = 11
  expect.eq(c.Field, 11, "field")
  expect.eq(SampleCounter.New().Value, 0, "New without arguments")
  expect.eq(SampleCounter.Sum(1.5, 2.25), 3.75, "static method")
  local before = SampleCounter.Created
  SampleCounter.New()
  expect.eq(SampleCounter.Created, before + 1, "static property")
  SampleCounter.Created = 100
  expect.eq(SampleCounter.Created, 100, "static property written")
  expect.fails(function() local _ = c.Missing end, "SampleCounter has no member 'Missing'", "unknown member read")
end

function T.read_only_and_unknown_members_refuse_writes()
  local c = SampleCounter.New()
  expect.eq(c.Name, "counter", "read-only property reads")
  expect.fails(function() c.Name = "x" end, "property 'Name' of SampleCounter is read%-only")
  expect.fails(function() c.Nope = 1 end, "SampleCounter has no field or property 'Nope'")
  expect.fails(function() Samples.Tools.Version = "2" end, "read%-only")
  expect.eq(Samples.Tools.Version, "1.0", "const under a namespace table")
end

function T.nested_classes_namespaces_and_base_chain()
  local step = SampleCounter.Step.New(4)
  local c = SampleCounter.New(1)
  expect.eq(step:Apply(c), 5, "nested class method")
  expect.eq(step.Size, 4, "nested class property")
  expect.eq(Samples.Tools.Upper("abc"), "ABC", "class under a namespace")
  Samples.Tools.Depth = 3
  expect.eq(Samples.Tools.Depth, 3, "static property of a static class")
  expect.eq(Samples.Tools.New, nil, "static classes have no New")
  local sq = SampleSquare.New(3)
  expect.eq(sq:Area(), 9, "virtual method found on the base class")
  expect.eq(sq.Kind, "SampleSquare", "base property")
  sq.Label = "box"
  expect.eq(sq.Label, "box", "base property written through the derived class")
  expect.eq(sq.Side, 3, "own property")
end

function T.overloads_by_count_and_type()
  local c = SampleCounter.New(7)
  expect.eq(c:Describe(1), "int 1")
  expect.eq(c:Describe("a"), "string a")
  expect.eq(c:Describe(1, 2), "two 3")
  expect.eq(c:Describe(c), "counter 7")
  expect.fails(function() c:Describe(true) end, "no overload of 'SampleCounter.Describe' takes 1 argument")
end

function T.optional_out_ref_and_params()
  local c = SampleCounter.New(2)
  expect.eq(c:Scale(), 4.5, "both defaults")
  expect.eq(c:Scale(3), 6.5, "second default")
  expect.eq(c:Scale(3, 1), 7, "no defaults")
  local ok, v = c:TryParse("42")
  expect.eq(ok, true, "result before out values")
  expect.eq(v, 42, "out value")
  ok, v = c:TryParse("x")
  expect.eq(ok, false, "failed parse")
  local a, b = c:Swap(1, 2)
  expect.eq(a, 2, "ref a")
  expect.eq(b, 1, "ref b")
  expect.eq(c:Join("-", "a", "b", "c"), "a-b-c", "params")
  expect.eq(c:Join("-"), "", "empty params")
end

-- Integer parameters: truncated toward zero, low bits kept for the width; no integer value (NaN, inf) is an error.
function T.numbers_meet_integer_parameters()
  local c = SampleCounter.New()
  for _, case in ipairs({
    { "TakeByte", 255, 255 }, { "TakeByte", 256, 0 }, { "TakeByte", -1, 255 }, { "TakeByte", 3.9, 3 }, { "TakeByte", -0.5, 0 },
    { "TakeShort", -32768, -32768 }, { "TakeShort", 40000, -25536 }, { "TakeShort", 65535, -1 }, { "TakeShort", -2.75, -2 },
    { "TakeLong", 2^53, 2^53 }, { "TakeLong", 2^64, 0 }, { "TakeLong", 2^63, -2^63 }, { "TakeLong", -(2^64 + 2^12), -2^12 },
  }) do
    local name, given, wanted = case[1], case[2], case[3]
    expect.eq(c[name](c, given), wanted, name .. "(" .. given .. ")")
  end
  expect.eq(c:Add(2^31), -2^31, "int keeps its low 32 bits")
  for _, case in ipairs({ { "TakeByte", 0 / 0, "nan" }, { "TakeLong", math.huge, "inf" }, { "Add", -math.huge, "-inf" } }) do
    expect.fails(function() c[case[1]](c, case[2]) end,
      "bad argument #2 to 'SampleCounter." .. case[1] .. "' (number has no integer representation: " .. case[3] .. ")", case[1])
  end
  expect.fails(function() c:TakeFloat(1e300) end, "out of the range of float")
  expect.eq(c:TakeFloat(0.5), 0.5)
  expect.fails(function() c:Add("x") end, "bad argument #2 to 'SampleCounter.Add' %(number expected, got string%)")
  expect.eq(c:Add("3"), 3 - 2^31, "numeric strings convert as in Lua")
  expect.eq(c:TakeNullable(nil), "none")
  expect.eq(c:TakeNullable(4), "4")
end

function T.strings_bytes_and_values()
  local c = SampleCounter.New()
  expect.eq(Samples.Tools.Utf8Length("汉字"), 6, "UTF-8 strings")
  expect.eq(Samples.Tools.Upper("ünï"), "ÜNÏ", "UTF-8 round trip")
  expect.eq(c:Reverse("a\0b\255"), "\255b\0a", "byte strings keep every byte")
  local v = c:Move(Vector3.New(1, 2, 3), Vector2.New(10, 20))
  expect.eq(getmetatable(v), Vector3, "Vector3 comes back as a Vector3 table")
  expect.eq(v, Vector3.New(11, 22, 3), "vector value")
  local col = c:Darker(Color.New(1, 0.5, 0, 0.25))
  expect.eq(col.r, 0.5) expect.eq(col.g, 0.25) expect.eq(col.a, 0.25)
  expect.eq(c:Area(Rect.New(0, 0, 3, 4)), 12, "rect")
  expect.eq(c:Widen(Vector4.New(1, 2, 3, 4)).w, 8, "Vector4")
  expect.fails(function() c:Area(5) end, "Rect expected, got number")
end

-- Value tables are read by their fields: plain tables serve, a field left out falls back only where it may (z, w,
-- alpha), a field of another type is never converted, and NaN and infinities pass as the numbers they are.
function T.value_tables_are_read_by_their_fields()
  local c = SampleCounter.New()
  local moved = c:Move({ x = 1, y = 2 }, { x = 10, y = 20, z = "ignored" })
  expect.eq(moved, Vector3.New(11, 22, 0), "a Vector2 table where a Vector3 goes: z = 0")
  expect.eq(c:Move({ x = 1, y = 2, z = "q" }, Vector2(0, 0)).z, 0, "z of another type reads 0, as it always did")
  expect.eq(c:Darker({ r = 1, g = 1, b = 1 }).a, 1, "a colour without alpha is opaque")
  expect.eq(c:Widen({ x = 1, y = 1 }), Vector4.New(2, 2, 0, 0), "a Vector4 without z and w")
  local nan = c:Move(Vector3.New(0 / 0, 1, 2), Vector2.New(0, 0))
  expect.truthy(nan.x ~= nan.x and nan.y == 1, "NaN passes")
  expect.eq(c:Move(Vector3.New(math.huge, -math.huge, 0), Vector2.New(0, 0)).y, -math.huge, "infinities pass")
end

function T.value_tables_with_wrong_fields_fail_naming_them()
  local c = SampleCounter.New()
  local cases = {
    { function() c:Move({ y = 2 }, Vector2(0, 0)) end, "bad argument #2 to 'SampleCounter.Move' (field 'x' must be a number)", "missing x" },
    { function() c:Move(Vector3(0, 0, 0), { x = 1 }) end, "bad argument #3 to 'SampleCounter.Move' (field 'y' must be a number)", "missing y" },
    { function() c:Move(Vector3(0, 0, 0), { x = "1", y = 2 }) end, "(field 'x' must be a number)", "a numeric string is no number" },
    { function() c:Move(Vector3(0, 0, 0), { x = 1, y = true }) end, "(field 'y' must be a number)", "a boolean" },
    { function() c:Move(Vector3(0, 0, 0), 5) end, "bad argument #3 to 'SampleCounter.Move' (Vector2 expected, got number)", "no table" },
    { function() c:Move(nil, Vector2(0, 0)) end, "(Vector3 expected, got nil)", "nil" },
    { function() c:Darker({ r = 1, b = 1 }) end, "(field 'g' must be a number)", "colour without green" },
    { function() c:Area({ x = 0, y = 0, width = 3 }) end, "(field 'height' must be a number)", "rect without height" },
    { function() c:Move(setmetatable({ y = 1 }, { __index = { x = 5 } }), Vector2(0, 0)) end, "(field 'x' must be a number)",
      "fields are read raw: an __index is not asked" },
  }
  for _, case in ipairs(cases) do expect.fails(case[1], case[2], case[3]) end
end

-- Value class properties are set through their FFI setters (compiled into the script's loop): the values and the
-- errors are the C setter's, and script callbacks a setter fires run before the script's next statement.
function T.value_properties_set_from_hot_loops()
  local ev, heard = SampleEvents.New(), {}
  ev.OnText = function(text) heard[#heard + 1] = text end
  for i = 1, 300 do
    ev.Where = Vector2(i, -i)
    if #heard ~= i then error("the callback of set " .. i .. " did not run before the next statement") end
  end
  expect.eq(heard[300], "at 300 -300", "the callback's argument")
  expect.eq(ev.Where, Vector2.New(300, -300), "the last value")
  for i = 1, 300 do ev.Tint = { r = 0.5, g = 0.25, b = i / 300 } end
  expect.eq(ev.Tint, Color.New(0.5, 0.25, 1, 1), "a plain table, alpha left out")
  local thing = SampleThing.New("spot")
  for i = 1, 300 do thing.Spot = Vector2(i, 2) end
  expect.eq(thing.Spot, Vector3.New(300, 2, 0), "a Vector2 where a Vector3 goes")
  ev.OnText = nil
  for i = 1, 300 do ev.Where = Vector2(0 / 0, i) end
  expect.truthy(ev.Where.x ~= ev.Where.x, "NaN passes")
end

function T.value_property_errors_from_hot_loops_name_the_line()
  local ev, thing = SampleEvents.New(), SampleThing.New("gone")
  thing:Destroy()
  local cases = {
    { function() ev.Tint = Color(1, 1, 1, 2) end, "value of property 'Tint' of SampleEvents: alpha is 0 to 1" },
    { function() ev.Where = { x = 1 } end, "value of property 'Where' of SampleEvents: field 'y' must be a number" },
    { function() ev.Where = { x = "1", y = 2 } end, "value of property 'Where' of SampleEvents: field 'x' must be a number" },
    { function() ev.Where = 5 end, "value of property 'Where' of SampleEvents: Vector2 expected, got number" },
    { function() thing.Spot = Vector3(1, 2, 3) end, "the SampleThing has been destroyed" },
    { function() ev.OnText = function() error("boom") end; ev.Where = Vector2(1, 2) end, "boom" },
    -- A setter that needs a result from a script while it runs cannot have it from a set in compiled code.
    { function() ev.OnText = nil; ev.Filter = function(x) return x end; ev.Where = Vector2(1, 2) end,
      "scripts cannot be called while SampleEvents.Where is set from a script" },
  }
  for _, case in ipairs(cases) do
    local at = "binding.lua:" .. debug.getinfo(case[1], "S").linedefined .. ": "
    for i = 1, 200 do
      local ok, err = pcall(case[1])
      err = tostring(err)
      if ok or not string.find(err, case[2], 1, true) or not string.find(err, at, 1, true) then
        error(string.format("'%s' at %s (try %d): %s", case[2], at, i, ok and "no error" or err))
      end
    end
  end
end

function T.arrays_and_lists()
  local c = SampleCounter.New()
  local r = c:Range(3)
  expect.eq(#r, 3) expect.eq(r[1], 1) expect.eq(r[3], 3)
  expect.eq(c:Total({ 1, 2, 3, 4 }), 10, "Lua array as int[]")
  local words = c:Words("a b c")
  expect.eq(#words, 3) expect.eq(words[2], "b")
  expect.eq(c:Count({ "x", "y" }), 2, "Lua array as List<string>")
  expect.fails(function() c:Total({ 1, "z" }) end, "element 2")
end

function T.csharp_exceptions_become_lua_errors_at_the_calling_line()
  local c = SampleCounter.New()
  local line = debug.getinfo(1, "l").currentline + 1
  local err = expect.fails(function() c:Fail("went wrong") end)
  expect.truthy(string.find(err, "binding.lua:" .. line .. ": went wrong$"), "message and position in: " .. err)
  expect.fails(function() SampleCounter.Add(c) end, "bad argument")
  expect.fails(function() SampleCounter.Value() end)
  expect.fails(function() c.Add(5) end, "call instance members with ':'")
end

function T.identity_equality_and_text()
  local c = SampleCounter.New(3)
  expect.truthy(rawequal(c:Self(), c), "same object gives the same userdata")
  local set = { [c] = "here" }
  expect.eq(set[c:Self()], "here", "usable as a table key")
  expect.eq(c:Nothing(), nil, "null comes back as nil")
  expect.eq(tostring(c), "SampleCounter(3)", "__tostring")
  expect.eq(tostring(SampleMode.On), "On", "enum text")
  expect.eq(c:GetType(), "SampleCounter")
  local a, b = SampleThing.New("a"), SampleThing.New("b")
  SampleThing.Keep = a
  expect.truthy(SampleThing.Keep == a, "same engine object equal")
  expect.truthy(a ~= b, "different engine objects differ")
  expect.eq(a:Equals(nil), false, "live object is not nil")
  expect.eq(b.Destroyed, false, "live")
  b:Destroy()
  expect.fails(function() return b.Destroyed end, "SampleThing has been destroyed")
  expect.fails(function() b:Destroy() end, "has been destroyed")
  expect.eq(b:Equals(nil), true, "destroyed object equals nil")
  expect.truthy(IsNil(b), "IsNil sees destroyed objects")
  expect.truthy(not IsNil(a), "IsNil of a live object")
  local c2 = SampleThing.New("c")
  c2:Destroy()
  expect.truthy(b == c2, "two destroyed objects are both none")
end

function T.structs_spans_and_lists_held_as_objects()
  local p = SamplePoint.New(3, 4)
  expect.eq(p.X .. "," .. p.Y, "3,4", "field and property")
  expect.eq(p:Length(), 5, "method on the copy")
  expect.fails(function() p.X = 1 end, "X", "a struct's members cannot change")
  expect.fails(function() p.Y = 1 end, "Y", "nor its properties")
  local c = SampleCounter.New()
  expect.eq(c:Describe("abc"), "string abc", "the span overload is left out")
  local words = c:NewList()
  c:Fill(words, "a")
  c:Fill(words, "b")
  expect.eq(words.Count, 2, "filled in place")
  expect.eq(c:Count(words), 2, "a held list passed where a list is expected")
  expect.eq(c:Count({ "x" }), 1, "a table is still copied in")
end

function T.enums()
  local c = SampleCounter.New()
  expect.eq(c.Mode, SampleMode.Off, "default")
  c.Mode = SampleMode.Auto
  expect.truthy(rawequal(c.Mode, SampleMode.Auto), "enum values keep identity")
  expect.eq(SampleMode.Auto:ToInt(), 5)
  expect.eq(SampleMode.IntToEnum(1), SampleMode.On)
  c.Mode = 1
  expect.eq(c.Mode, SampleMode.On, "numbers accepted for enums")
  c.Mode = 5.7
  expect.eq(c.Mode, SampleMode.Auto, "read as integer parameters are: truncated")
  expect.fails(function() c.Mode = 0 / 0 end, "value of property 'Mode' of SampleCounter: number has no integer representation: nan")
  expect.fails(function() SampleMode.On = 3 end, "read%-only")
end

function T.objects_are_released_when_collected()
  collectgarbage("collect")
  local before = LiveObjects()
  for i = 1, 200 do SampleCounter.New(i) end
  expect.truthy(LiveObjects() >= before + 200, "objects held while referenced")
  collectgarbage("collect")
  collectgarbage("collect")
  expect.truthy(LiveObjects() <= before, "collected userdata released their objects")
end

function T.a_table_with_object_stands_in_for_it()
  local c = SampleCounter.New(3)
  local view = setmetatable({}, { __object = function() return c end })
  expect.eq(SampleCounter.Add(view, 2), 5, "as the receiver")
  expect.eq(SampleCounter.New(1):Describe(view), "counter 5", "as an argument, picking the overload")
  local plain = setmetatable({}, { __object = 1 })
  expect.fails(function() SampleCounter.New(1):Describe(plain) end, "no overload", "a table without the function is no object")
  local broken = setmetatable({}, { __object = function() error("no object today") end })
  expect.fails(function() SampleCounter.Add(broken, 1) end, "no object today", "its error reaches the script")
  local wrong = setmetatable({}, { __object = function() return SampleThing.New("t") end })
  expect.fails(function() SampleCounter.Add(wrong, 1) end, "SampleCounter expected", "an object of another class")
end

return T
