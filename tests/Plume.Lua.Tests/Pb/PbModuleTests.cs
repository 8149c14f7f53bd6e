/*
 * Exercises the pb module from Lua scripts and uses protoc as the independent judge of the wire
 * format. The constructor opens the module, loads the shared descriptors and defines the Lua
 * helpers hex and eq, and the tests then run chunks through Run. Most checks are Lua asserts
 * inside those chunks: a failing one raises a Lua error, which reaches C# as an exception and
 * fails the test. EveryKind and EveryKindText describe one message in two notations and serve both
 * directions of the protoc comparison.
 */
using Google.Protobuf;
using Plume.Lua.Pb;

namespace Plume.Lua.Tests.Pb;

/// <summary>The "pb" module as scripts use it, on a real LuaJIT state.</summary>
public sealed class PbModuleTests : IDisposable
{
    /// <summary>
    /// Static and lazy, so the descriptors are produced once for the class, on first use, although
    /// xUnit creates a new instance for each test.
    /// </summary>
    private static readonly Lazy<byte[]> Descriptors = new(() => Protoc.DescriptorSet(true, "kinds3.proto", "kinds2.proto"));

    /// <summary>
    /// One state per test: types cleared or options set by one test do not reach another.
    /// </summary>
    private readonly LuaState _lua = new();

    public PbModuleTests()
    {
        // Must come before the setup chunk, whose require "pb" depends on it. DESC has to be set
        // before that chunk as well, since pb.load reads it there.
        PbModule.Open(_lua);
        _lua.SetGlobal("DESC", Descriptors.Value);
        // A group field that lacks its type name, built by hand to be well-formed protobuf but an
        // unusable schema. The failure test loads it and expects pb.load to refuse it by field
        // name.
        _lua.SetGlobal("UNTYPED_GROUP", new Google.Protobuf.Reflection.FileDescriptorSet
        {
            File = { new Google.Protobuf.Reflection.FileDescriptorProto { Name = "untyped.proto", MessageType = { new Google.Protobuf.Reflection.DescriptorProto
            {
                Name = "Untyped",
                Field = { new Google.Protobuf.Reflection.FieldDescriptorProto { Name = "g", Number = 1, Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type.Group } },
            } } } },
        }.ToByteArray());
        // The helpers are globals because later chunks call them. The extra parentheses in hex
        // drop gsub's second result, the count. eq walks both tables, since the first loop alone
        // would miss surplus keys: eq({ a = 1 }, { a = 1, b = 2 }) passes it and then fails with
        // 'value.b unexpected'. NaN is taken as equal to NaN, and the path in the message names
        // the differing entry.
        _lua.DoString("""
            pb = require "pb"
            assert(pb.load(DESC))
            function hex(s) return (s:gsub(".", function(c) return string.format("%02x", c:byte()) end)) end
            function eq(a, b, path)
              path = path or "value"
              if type(a) ~= type(b) then error(path .. ": " .. tostring(a) .. " vs " .. tostring(b), 2) end
              if type(a) ~= "table" then
                if a ~= b and not (a ~= a and b ~= b) then error(path .. ": " .. tostring(a) .. " vs " .. tostring(b), 2) end
                return
              end
              for k, v in pairs(a) do eq(v, b[k], path .. "." .. tostring(k)) end
              for k in pairs(b) do if a[k] == nil then error(path .. "." .. tostring(k) .. " unexpected", 2) end end
            end
            """, "=setup");
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Gives the chunk's first result, or null when it returns none; further results are dropped.
    /// </summary>
    private object? Run(string code) => _lua.DoString(code, "=test") is [var first, ..] ? first : null;

    private static byte[] FromHex(object? hex) => Convert.FromHexString((string)hex!);

    /// <summary>
    /// Lua numbers are doubles, exact for integers only up to 2^53 = 9007199254740992. That value
    /// is written as a plain number, while 9007199254740993 needs the '#' string form. Enum numbers
    /// without a name, such as 7 and 9, stay numbers. The choice entry names the member set in the
    /// oneof, here c_name. Backslash escapes reach Lua untouched, because this is a raw string.
    /// </summary>
    private const string EveryKind = """
        {
          f_double = -0.1, f_float = 1.5, f_int32 = -2147483648, f_int64 = "#-9223372036854775808", f_uint32 = 4294967295,
          f_uint64 = "#18446744073709551615", f_sint32 = -1, f_sint64 = -9007199254740992, f_fixed32 = 7,
          f_fixed64 = "#9007199254740993", f_sfixed32 = -8, f_sfixed64 = -9, f_bool = true, f_string = "héllo",
          f_bytes = "\0\1\255", f_color = "BLUE", f_optional = 0,
          f_inner = { id = 1, child = { id = 2, child = {} } }, f_point = { x = -3, y = 4, label = "p" },
          r_double = { 1.25, -2 }, r_int64 = { "#-9223372036854775808", 9007199254740992 }, r_uint32 = { 0, 4294967295 },
          r_sint32 = { -64, 63 }, r_bool = { true, false }, r_string = { "", "a" }, r_bytes = { "\0", "" },
          r_color = { "RED", "COLOR_NONE", 7 }, r_inner = { { id = 1, tags = { "x", "y" } }, {}, { id = 3 } },
          r_unpacked = { 5, -5 },
          m_string_int32 = { a = 1, [""] = 0 }, m_int64_inner = { [-9007199254740992] = { id = 1 }, ["#9223372036854775807"] = { tags = { "t" } } },
          m_int32_color = { [1] = "RED", [3] = 9 }, m_bool_bytes = { [true] = "\255", [false] = "" },
          m_uint64_string = { ["#18446744073709551615"] = "max" }, m_sint32_point = { [-1] = { x = 1 } },
          c_name = "chosen", choice = "c_name",
        }
        """;

    /// <summary>
    /// The same message as EveryKind in protobuf text format, so a change to one needs the same
    /// change in the other. Byte escapes are octal here and decimal in Lua: \377 and \255 are the
    /// same byte. The choice entry has no counterpart, as it only reports which oneof member is
    /// set.
    /// </summary>
    private const string EveryKindText = """
        f_double: -0.1 f_float: 1.5 f_int32: -2147483648 f_int64: -9223372036854775808 f_uint32: 4294967295
        f_uint64: 18446744073709551615 f_sint32: -1 f_sint64: -9007199254740992 f_fixed32: 7 f_fixed64: 9007199254740993
        f_sfixed32: -8 f_sfixed64: -9 f_bool: true f_string: "héllo" f_bytes: "\000\001\377" f_color: BLUE f_optional: 0
        f_inner { id: 1 child { id: 2 child { } } } f_point { x: -3 y: 4 label: "p" }
        r_double: [1.25, -2] r_int64: [-9223372036854775808, 9007199254740992] r_uint32: [0, 4294967295] r_sint32: [-64, 63]
        r_bool: [true, false] r_string: ["", "a"] r_bytes: ["\000", ""] r_color: [RED, COLOR_NONE, 7]
        r_inner { id: 1 tags: "x" tags: "y" } r_inner { } r_inner { id: 3 } r_unpacked: [5, -5]
        m_string_int32 { key: "a" value: 1 } m_string_int32 { key: "" value: 0 }
        m_int64_inner { key: -9007199254740992 value { id: 1 } } m_int64_inner { key: 9223372036854775807 value { tags: "t" } }
        m_int32_color { key: 1 value: RED } m_int32_color { key: 3 value: 9 }
        m_bool_bytes { key: true value: "\377" } m_bool_bytes { key: false value: "" }
        m_uint64_string { key: 18446744073709551615 value: "max" } m_sint32_point { key: -1 value { x: 1 } }
        c_name: "chosen"
        """;

    [Fact]
    public void WhatScriptsEncodeProtocReadsBack()
    {
        var hex = Run($"return hex(assert(pb.encode('.plume.test.Kinds3', {EveryKind})))");
        // Both encodings are decoded by protoc and the readings compared, not the bytes: protobuf
        // lets encoders differ in field and map entry order, and Lua does not fix the order in
        // which it walks a table.
        var expected = Protoc.Decode("plume.test.Kinds3", "kinds3.proto", Protoc.Encode("plume.test.Kinds3", "kinds3.proto", EveryKindText));
        Assert.Equal(expected, Protoc.Decode("plume.test.Kinds3", "kinds3.proto", FromHex(hex)));
    }

    [Fact]
    public void WhatProtocEncodesScriptsDecode()
    {
        _lua.SetGlobal("DATA", Protoc.Encode("plume.test.Kinds3", "kinds3.proto", EveryKindText));
        // Defaults are switched off first, because unset fields would otherwise come back filled
        // in and eq rejects keys the expected table lacks. The doubled braces mark the C#
        // insertion, leaving single braces to Lua.
        Run($$"""
            pb.option("no_default_values")
            local expected = {{EveryKind}}
            local got = assert(pb.decode("plume.test.Kinds3", DATA))
            eq(expected, got)
            assert(#got.r_inner == 3 and #got.r_bytes == 2 and got.m_bool_bytes[true] == "\255")
            """);
    }

    [Fact]
    public void FailuresGiveNilAndAMessageAndLeaveTheStateUsable()
    {
        // Bad data or an unknown type gives false or nil with a message, whereas a wrong argument
        // type or option name raises an error, hence the pcall. In "\10\5\1", 10 is field 1 with a
        // length, 5 is that length, and only one byte follows. The table that contains itself ends
        // at the limit of 100 levels instead of recursing without end. The closing round trip
        // shows that encoding and decoding still work after these failures.
        Run("""
            local ok, msg = pb.load("\10\5\1")
            assert(ok == false and msg:find("^malformed FileDescriptorSet"), msg)
            ok, msg = pb.load(UNTYPED_GROUP)
            assert(ok == false and msg:find("field 'Untyped.g' %(Group%) has no type name"), msg)
            assert(pb.type("plume.test.Kinds3"), "what was loaded stays")
            local r, e = pb.encode("Nope", {})
            assert(r == nil and e == "unknown type 'Nope'", e)
            r, e = pb.decode("plume.test.Kinds3", "\255\255")
            assert(r == nil and e:find("^malformed .plume.test.Kinds3"), e)
            r, e = pb.encode("plume.test.Kinds3", { r_inner = { { id = "x" } } })
            assert(r == nil and e == "encoding .plume.test.Kinds3: r_inner[1].id: int32 expects an integer, got 'x'", e)
            r, e = pb.encode("plume.test.Kinds3", { f_inner = { id = print } })
            assert(r == nil and e:find("got a function"), e)
            local cycle = {} cycle.child = cycle
            r, e = pb.encode("plume.test.Kinds3", { f_inner = cycle })
            assert(r == nil and e:find("nested deeper than 100 levels"), e)
            local okc, err = pcall(pb.encode, "plume.test.Kinds3", 5)
            assert(not okc and err:find("bad argument #2 to 'pb.encode' %(table expected, got number%)"), err)
            okc, err = pcall(pb.option, "int64_as_words")
            assert(not okc and err:find("unknown option 'int64_as_words'"), err)
            assert(pb.decode("plume.test.Kinds3", pb.encode("plume.test.Kinds3", { f_int32 = 3 })).f_int32 == 3)
            """);
        // An empty stack shows that the failing paths, raised errors included, left no values
        // behind.
        Assert.Equal(0, Native.LuaApi.lua_gettop(_lua.Handle));
    }

    [Fact]
    public void ReflectionDescribesTypesFieldsAndEnums()
    {
        // pairs skips nil, so a nil in an expected list means that the position must be empty: a
        // default returned for r_packed would be reported as 'value.4 unexpected'. Map fields show
        // up as entry types of kind map. Two names share Mode number 2, and looking up the number
        // gives MODE_SLOW. A table passed to pb.defaults keeps its own d_int32 and gains the
        // missing fields. The pb.clear calls come last because they remove the types the earlier
        // checks need.
        Run("""
            local names = {}
            for name, basename, kind in pb.types() do names[#names + 1] = name .. "|" .. basename .. "|" .. kind end
            local all = table.concat(names, " ")
            assert(all:find(".plume.test.Kinds3|Kinds3|message", 1, true), all)
            assert(all:find(".plume.test.Kinds3.MStringInt32Entry|MStringInt32Entry|map", 1, true), all)
            assert(all:find(".plume.common.Color|Color|enum", 1, true), all)
            assert(all:find(".plume.test.Kinds2.Mode|Mode|enum", 1, true), all)
            eq({ pb.type("plume.test.Kinds2") }, { ".plume.test.Kinds2", "Kinds2", "message" })
            assert(pb.type("plume.test.Missing") == nil)

            local fields = {}
            for name, number, type in pb.fields("plume.test.Kinds2") do fields[#fields + 1] = name .. "=" .. number .. ":" .. type end
            assert(fields[1] == "id=1:int32" and fields[18] == "d_mode=18:.plume.test.Kinds2.Mode" and fields[#fields] == "ext_holder=102:.plume.test.Holder",
              table.concat(fields, " "))
            eq({ pb.field("plume.test.Kinds2", "d_int32") }, { "d_int32", 5, "int32", -7, "optional" })
            eq({ pb.field("plume.test.Kinds2", 1) }, { "id", 1, "int32", 0, "required" })
            eq({ pb.field("plume.test.Kinds2", "r_packed") }, { "r_packed", 23, "int32", nil, "packed" })
            eq({ pb.field("plume.test.Kinds2", "k_text") }, { "k_text", 41, "string", "", "optional", "pick" })
            eq({ pb.field("plume.test.Kinds3", "f_inner") }, { "f_inner", 17, ".plume.test.Kinds3.Inner", nil, "optional" })
            assert(pb.field("plume.test.Kinds2", "nope") == nil)

            assert(pb.enum("plume.common.Color", "GREEN") == 2 and pb.enum(".plume.common.Color", 3) == "BLUE")
            assert(pb.enum("plume.test.Kinds2.Mode", 2) == "MODE_SLOW" and pb.enum("plume.test.Kinds2.Mode", "MODE_ALIAS_OF_SLOW") == 2)
            assert(pb.enum("plume.common.Color", 99) == nil and pb.enum("plume.common.Color", "PINK") == nil)

            local d = pb.defaults("plume.test.Kinds2")
            assert(d.d_double == -1.5 and d.d_float == math.huge and d.d_nan ~= d.d_nan and d.d_int64 == "#-9223372036854775808")
            assert(d.d_bytes == "\0\1\255ab\n" and d.d_string == 'hello "world"' and d.d_mode == "MODE_SLOW" and d.p_mode == "MODE_FAST")
            assert(d.r_packed == nil and d.grp == nil and d.k_int == nil)
            local mine = pb.defaults("plume.test.Kinds2", { d_int32 = 1 })
            assert(mine.d_int32 == 1 and mine.d_sint32 == -9)

            pb.clear("plume.test.Kinds2")
            assert(pb.type("plume.test.Kinds2") == nil and pb.type("plume.test.Kinds3") ~= nil)
            pb.clear()
            assert(pb.type("plume.test.Kinds3") == nil and pb.types()(nil, nil) == nil)
            """);
    }

    [Fact]
    public void OptionsChangeHowValuesDecode()
    {
        // Options stay in force until a later call changes them, so the order of the steps
        // matters. 0x20000000000001 is 2^53 + 1, too large for an exact double, and therefore
        // stays a '#' string even without int64_as_string, while 5 becomes a plain number. In the
        // last step, decoding c_number into a table that holds c_name removes the old oneof member
        // and updates choice.
        Run("""
            local T = "plume.test.Kinds3"
            local bytes = assert(pb.encode(T, { f_color = 2, f_int64 = 5, f_uint64 = "#0x20000000000001" }))
            local t = pb.decode(T, bytes)
            assert(t.f_color == "GREEN" and t.f_int64 == 5 and t.f_uint64 == "#9007199254740993" and t.f_int32 == 0)
            pb.option("enum_as_value", "int64_as_string")
            t = pb.decode(T, bytes)
            assert(t.f_color == 2 and t.f_int64 == "#5" and t.f_uint64 == "#9007199254740993")
            pb.option("int64_as_hexstring", "no_default_values")
            t = pb.decode(T, bytes)
            assert(t.f_int64 == "#0x5" and t.f_uint64 == "#0x20000000000001" and t.f_int32 == nil)
            pb.option("use_default_values", "int64_as_number", "enum_as_name")
            local two = pb.decode("plume.test.Kinds2", pb.encode("plume.test.Kinds2", { id = 1 }))
            assert(two.d_int32 == -7 and two.d_mode == "MODE_SLOW" and two.d_sint64 == "#9007199254740993")

            pb.option("auto_default_values")
            local into = { c_name = "old", choice = "c_name" }
            pb.decode(T, pb.encode(T, { c_number = 4 }), into)
            assert(into.c_number == 4 and into.choice == "c_number" and into.c_name == nil)
            """);
    }

    [Fact]
    public void DecodingIntoATableMergesInPlace()
    {
        // Nested messages merge into the tables already there, repeated fields append ({ 1 } and {
        // 2, 3 } give three items) and maps gain keys. Fields missing from the bytes keep their
        // value, or get the default if the table had none, and keys outside the schema stay. In
        // the malformed input, 138 and 1 form the tag 138 = 17 * 8 + 2, which is f_inner with a
        // length; it promises 5 bytes and has one, and the lists must not have grown.
        Run("""
            local T = "plume.test.Kinds3"
            local tags = { "a" }
            local inner = { id = 1, tags = tags, note = print }
            local into = { f_inner = inner, r_int32 = { 1 }, m_string_int32 = { x = 1 }, callback = print, f_int32 = 5 }
            local bytes = pb.encode(T, { f_inner = { tags = { "b" } }, r_int32 = { 2, 3 }, m_string_int32 = { y = 2 } })
            assert(pb.decode(T, bytes, into) == into)
            assert(into.f_inner == inner and inner.tags == tags and inner.id == 1 and tags[2] == "b" and inner.note == print)
            assert(#into.r_int32 == 3 and into.r_int32[3] == 3 and into.m_string_int32.x == 1 and into.m_string_int32.y == 2)
            assert(into.callback == print and into.f_int32 == 5 and into.f_string == "")

            local r, e = pb.decode(T, "\138\1\5\8", into)
            assert(r == nil and e:find("^malformed"), e)
            assert(into.f_inner == inner and #tags == 2 and #into.r_int32 == 3)
            """);
        Assert.Equal(0, Native.LuaApi.lua_gettop(_lua.Handle));
    }

    [Fact]
    public void TheRuntimeOpensItAsAModuleBeforeTheScriptsRun()
    {
        var home = Path.Combine(Path.GetTempPath(), "plume-pb-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The using declarations close the runtime first and the engine second, both before
            // the finally block deletes their folder.
            using var engine = new Engine.Engine(new Engine.EngineOptions { Headless = true, AppHome = home, WritePlayerLog = false });
            using var runtime = LuaRuntime.Create(new LuaRuntimeSetup
            {
                Source = new FileModuleSource(Path.Combine(home, "?.lua")),
                Modules = [PbModule.Open],
            });
            // This state is separate from _lua, so it needs its own DESC and its own pb.load.
            runtime.State.SetGlobal("DESC", Descriptors.Value);
            Assert.Equal(".plume.test.Kinds3", runtime.State.DoString("""
                local pb = require "pb"
                assert(pb == package.loaded.pb and pb.load(DESC))
                return (pb.type("plume.test.Kinds3"))
                """)[0]);
        }
        finally
        {
            // Directory.Delete throws when the folder does not exist, which would hide the test's
            // real failure if creating the engine had failed early.
            if (Directory.Exists(home)) Directory.Delete(home, true);
        }
    }

    [Fact]
    public void EachStateHasItsOwnTypes()
    {
        using var other = new LuaState();
        // Opened but given no descriptors. Both states are alive together, so types kept in shared
        // static storage would make the first check fail.
        PbModule.Open(other);
        Assert.Equal(true, other.DoString("return require('pb').type('plume.test.Kinds3') == nil")[0]);
        Assert.Equal(".plume.test.Kinds3", Run("return (pb.type('plume.test.Kinds3'))"));
    }
}
