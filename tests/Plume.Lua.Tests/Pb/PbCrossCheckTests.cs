/*
 * Runs a list of messages through this codec and through protoc and compares the results in both
 * directions. Each case holds one message twice, as a table and as protobuf text, and the two must
 * describe the same content. One theory encodes the table and has protoc print the bytes; the
 * other has protoc encode the text and compares the decoded table with the case's own. A fault
 * shared by encoder and decoder, which a plain round trip would hide, therefore shows up against
 * protoc.
 */
using Plume.Lua.Pb;
using static Plume.Lua.Tests.Pb.PbValues;

namespace Plume.Lua.Tests.Pb;

/// <summary>
/// Our codec against protoc, both ways, over messages using every field kind: what we encode, protoc decodes to
/// the same text as the case's own text; what protoc encodes from that text, we decode to the case's value.
/// </summary>
public sealed class PbCrossCheckTests
{
    /// <summary>
    /// Type carries the leading dot that the pool lookup uses, and File names the schema protoc
    /// needs in order to find that type.
    /// </summary>
    public sealed record Case(string Name, string Type, string File, PbTable Value, string Text)
    {
        /// <summary>
        /// Replaces the text a record generates from all its members, so that a test is listed
        /// under its short name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Chosen to need care in text form: a zero, bytes above 0x7f, a quote, a backslash and a
    /// newline. Protobuf text writes the unprintable ones in octal, so 0x80 is \200 and 0xff is
    /// \377.
    /// </summary>
    private static readonly byte[] BigBytes = [0, 1, 0x7f, 0x80, 0xff, (byte)'"', (byte)'\\', (byte)'\n'];

    /// <summary>
    /// The tags key is left out when there are none. An empty array encodes to nothing and would
    /// not come back, so the decoded table could not match the case.
    /// </summary>
    private static PbTable Inner(double id, params string[] tags) => tags.Length == 0 ? T(("id", id)) : T(("id", id), ("tags", A(tags)));

    /// <summary>
    /// Static fields are initialised from top to bottom, so this list must stay below BigBytes,
    /// which it reads. Values have to be in the form the decoder produces, or the second theory
    /// fails: enum names where one exists and plain numbers otherwise (7 in r_color), '#' strings
    /// for integers beyond 2^53, and the choice or pick key beside a oneof member. Several values
    /// sit on edges: -64 and 63 are the last sint32 values whose zigzag form (127 and 126) fits one
    /// byte, and double.Epsilon is the smallest positive double.
    /// </summary>
    public static readonly Case[] Cases =
    [
        new("proto3 scalars", ".plume.test.Kinds3", "kinds3.proto",
            T(("f_double", -0.1), ("f_float", 1.5), ("f_int32", -2147483648.0), ("f_int64", "#-9223372036854775808"),
                ("f_uint32", 4294967295.0), ("f_uint64", "#18446744073709551615"), ("f_sint32", -1.0),
                ("f_sint64", -9007199254740992.0), ("f_fixed32", 7.0), ("f_fixed64", "#9007199254740993"),
                ("f_sfixed32", -8.0), ("f_sfixed64", "#-9007199254740993"), ("f_bool", true),
                ("f_string", "héllo 世界"), ("f_bytes", BigBytes), ("f_color", "BLUE"), ("f_optional", 0.0)),
            """
            f_double: -0.1 f_float: 1.5 f_int32: -2147483648 f_int64: -9223372036854775808 f_uint32: 4294967295
            f_uint64: 18446744073709551615 f_sint32: -1 f_sint64: -9007199254740992 f_fixed32: 7
            f_fixed64: 9007199254740993 f_sfixed32: -8 f_sfixed64: -9007199254740993 f_bool: true
            f_string: "héllo 世界" f_bytes: "\000\001\177\200\377\"\\\n" f_color: BLUE f_optional: 0
            """),
        new("proto3 special floats", ".plume.test.Kinds3", "kinds3.proto",
            T(("f_double", double.PositiveInfinity), ("f_float", double.NegativeInfinity), ("r_double", A(double.MaxValue, double.Epsilon, -0.0))),
            "f_double: inf f_float: -inf r_double: [1.7976931348623157e+308, 5e-324, -0]"),
        new("proto3 messages, imports and repeated", ".plume.test.Kinds3", "kinds3.proto",
            T(("f_inner", T(("id", 1.0), ("child", T(("id", 2.0), ("child", T(("tags", A("deep")))))))),
                ("f_point", T(("x", -3.0), ("y", 4.0), ("label", "p"))),
                ("r_double", A(1.25, -2.0)), ("r_float", A(0.5)), ("r_int32", A(-1.0, 0.0, 300.0)),
                ("r_int64", A("#-9223372036854775808", 9007199254740992.0)), ("r_uint32", A(0.0, 4294967295.0)),
                ("r_uint64", A("#18446744073709551615", 1.0)), ("r_sint32", A(-64.0, 63.0)), ("r_sint64", A(-1.0, "#9223372036854775807")),
                ("r_fixed32", A(1.0, 2.0)), ("r_fixed64", A("#18446744073709551614")), ("r_sfixed32", A(-5.0)),
                ("r_sfixed64", A(-6.0)), ("r_bool", A(true, false, true)), ("r_string", A("", "a", "bc")),
                ("r_bytes", A(B(0), B())), ("r_color", A("RED", "COLOR_NONE", 7.0)),
                ("r_inner", A(Inner(1, "x", "y"), T(), Inner(3))), ("r_unpacked", A(5.0, -5.0))),
            """
            f_inner { id: 1 child { id: 2 child { tags: "deep" } } } f_point { x: -3 y: 4 label: "p" }
            r_double: [1.25, -2] r_float: 0.5 r_int32: [-1, 0, 300] r_int64: [-9223372036854775808, 9007199254740992]
            r_uint32: [0, 4294967295] r_uint64: [18446744073709551615, 1] r_sint32: [-64, 63] r_sint64: [-1, 9223372036854775807]
            r_fixed32: [1, 2] r_fixed64: 18446744073709551614 r_sfixed32: -5 r_sfixed64: -6 r_bool: [true, false, true]
            r_string: ["", "a", "bc"] r_bytes: ["\000", ""] r_color: [RED, COLOR_NONE, 7]
            r_inner { id: 1 tags: "x" tags: "y" } r_inner { } r_inner { id: 3 } r_unpacked: [5, -5]
            """),
        new("proto3 maps", ".plume.test.Kinds3", "kinds3.proto",
            T(("m_string_int32", T(("a", 1.0), ("", 0.0), ("世", -2.0))),
                ("m_int64_inner", T((-9007199254740992.0, Inner(1)), ("#9223372036854775807", T(("tags", A("t")))))),
                ("m_int32_color", T((1.0, "RED"), (2.0, "COLOR_NONE"), (3.0, 9.0))),
                ("m_bool_bytes", T((true, BigBytes), (false, B()))),
                ("m_uint64_string", T(("#18446744073709551615", "max"), (0.0, "zero"))),
                ("m_sint32_point", T((-1.0, T(("x", 1.0))), (5.0, T(("label", "five")))))),
            """
            m_string_int32 { key: "a" value: 1 } m_string_int32 { key: "" value: 0 } m_string_int32 { key: "世" value: -2 }
            m_int64_inner { key: -9007199254740992 value { id: 1 } } m_int64_inner { key: 9223372036854775807 value { tags: "t" } }
            m_int32_color { key: 1 value: RED } m_int32_color { key: 2 value: COLOR_NONE } m_int32_color { key: 3 value: 9 }
            m_bool_bytes { key: true value: "\000\001\177\200\377\"\\\n" } m_bool_bytes { key: false value: "" }
            m_uint64_string { key: 18446744073709551615 value: "max" } m_uint64_string { key: 0 value: "zero" }
            m_sint32_point { key: -1 value { x: 1 } } m_sint32_point { key: 5 value { label: "five" } }
            """),
        new("proto3 oneof string", ".plume.test.Kinds3", "kinds3.proto",
            T(("c_name", ""), ("choice", "c_name")), "c_name: \"\""),
        new("proto3 oneof number", ".plume.test.Kinds3", "kinds3.proto",
            T(("c_number", 0.0), ("choice", "c_number")), "c_number: 0"),
        new("proto3 oneof message", ".plume.test.Kinds3", "kinds3.proto",
            T(("c_inner", Inner(4, "in")), ("choice", "c_inner")), "c_inner { id: 4 tags: \"in\" }"),
        new("proto2 fields, groups and packing", ".plume.test.Kinds2", "kinds2.proto",
            T(("id", 0.0), ("d_double", -1.5), ("d_float", 0.0), ("d_int32", 0.0), ("d_int64", "#9223372036854775807"),
                ("d_uint64", 0.0), ("d_bool", false), ("d_string", ""), ("d_bytes", B()), ("d_mode", "MODE_FAST"),
                ("p_mode", "MODE_SLOW"), ("r_unpacked", A(1.0, 2.0, 3.0)), ("r_packed", A(-1.0, 4.0)),
                ("r_mode", A("MODE_SLOW", "MODE_FAST")), ("grp", T(("a", 3.0), ("b", A("x", "y")))),
                ("rgrp", A(T(("c", 1.0)), T(), T(("c", 2.0)))), ("k_text", "t"), ("pick", "k_text")),
            """
            id: 0 d_double: -1.5 d_float: 0 d_int32: 0 d_int64: 9223372036854775807 d_uint64: 0 d_bool: false d_string: ""
            d_bytes: "" d_mode: MODE_FAST p_mode: MODE_SLOW r_unpacked: [1, 2, 3] r_packed: [-1, 4]
            r_mode: [MODE_SLOW, MODE_FAST] Grp { a: 3 b: "x" b: "y" } RGrp { c: 1 } RGrp { } RGrp { c: 2 } k_text: "t"
            """),
        new("proto2 extensions", ".plume.test.Kinds2", "kinds2.proto",
            T(("id", 1.0), ("ext_number", -5.0), ("ext_names", A("a", "b")), ("ext_holder", T(("v", 3.0)))),
            "id: 1 [plume.test.ext_number]: -5 [plume.test.ext_names]: [\"a\", \"b\"] [plume.test.Holder.ext_holder] { v: 3 }"),
    ];

    /// <summary>
    /// Wraps the array for the theories; the array itself stays public because the damage test in
    /// PbCodecTests takes its input from it.
    /// </summary>
    public static TheoryData<Case> All() => [.. Cases];

    /// <summary>
    /// Loaded on first use and shared by all cases, since building descriptors goes through protoc.
    /// </summary>
    private static readonly Lazy<PbPool> Pool = new(() =>
    {
        var pool = new PbPool();
        pool.Load(Protoc.DescriptorSet(true, "kinds3.proto", "kinds2.proto"));
        return pool;
    });

    /// <summary>
    /// Defaults would add keys that a case does not list, and its dump would no longer match.
    /// </summary>
    private static readonly PbOptions Exact = new() { Defaults = PbDefaultsMode.None };

    [Theory]
    [MemberData(nameof(All))]
    public void ProtocDecodesWhatWeEncode(Case c)
    {
        // The pool takes the name with its leading dot, whereas protoc is given it without, hence
        // the [1..] below: ".plume.test.Kinds3" becomes "plume.test.Kinds3".
        var ours = PbEncoder.Encode(Pool.Value.FindMessage(c.Type)!, c.Value);
        // The case's text takes a trip through protoc as well, so both sides of the comparison are
        // printed by the same tool. Line breaks and list shorthand such as [1, 2] in the case then
        // make no difference.
        var protocText = Protoc.Decode(c.Type[1..], c.File, Protoc.Encode(c.Type[1..], c.File, c.Text));
        // Text is compared rather than bytes, because protobuf allows one message to be encoded in
        // more than one way, for example with its fields in another order.
        Assert.Equal(protocText, Protoc.Decode(c.Type[1..], c.File, ours));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void WeDecodeWhatProtocEncodes(Case c)
    {
        var bytes = Protoc.Encode(c.Type[1..], c.File, c.Text);
        var decoded = PbDecoder.Decode(Pool.Value.FindMessage(c.Type)!, bytes, Exact);
        // Here our own form is the reference: the decoded table must dump exactly as the case's
        // value does, with no key missing or added.
        Assert.Equal(Dump(c.Value), Dump(decoded));
    }
}
