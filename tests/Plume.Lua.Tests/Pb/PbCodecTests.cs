/*
 * Encodes Lua-style tables to protobuf bytes and decodes them back, checking limits, error
 * messages, defaults and tolerance of odd input without a Lua state. The message types come from
 * one lazily loaded pool: Kinds3 for proto3 rules and Kinds2 for proto2 rules such as groups and
 * declared defaults. Tables are compared through their Dump text, while byte arrays written by
 * hand pin down the wire format where the encoder could not produce the input. A hand-written tag
 * is the field number times 8 plus the wire type, as a varint: field 17 with wire type 2 is 138,
 * written 0x8a 0x01.
 */
using Plume.Lua.Pb;
using static Plume.Lua.Tests.Pb.PbValues;

namespace Plume.Lua.Tests.Pb;

public sealed class PbCodecTests
{
    /// <summary>
    /// The test runner makes a new instance of the class per test, so the pool is static to have
    /// protoc's descriptors loaded once. Lazy also keeps an exception from its factory: if loading
    /// fails, each test that needs the pool fails with that same error.
    /// </summary>
    private static readonly Lazy<PbPool> Pool = new(() =>
    {
        var pool = new PbPool();
        pool.Load(Protoc.DescriptorSet(true, "kinds3.proto", "kinds2.proto"));
        return pool;
    });

    private static PbMessageType Kinds3 => Pool.Value.FindMessage(".plume.test.Kinds3")!;
    private static PbMessageType Kinds2 => Pool.Value.FindMessage(".plume.test.Kinds2")!;
    /// <summary>
    /// With defaults off, a decoded table holds just what the bytes carried, so an expected table
    /// need not list the absent fields.
    /// </summary>
    private static PbOptions Exact => new() { Defaults = PbDefaultsMode.None };

    /// <summary>
    /// Doubles hold consecutive integers up to 2^53 = 9007199254740992, so that value stays a
    /// number, while 9007199254740993 has to travel as a string marked with '#'. The f_fixed64 row
    /// passes in 2^64 - 2048, which a double does hold exactly, yet it still decodes to a string
    /// because it lies beyond 2^53. Plain strings without '#' are accepted as input too, but never
    /// come out.
    /// </summary>
    public static TheoryData<string, object, object, string, string> Int64Cases() => new()
    {
        // field, value to encode, decoded as number / as string / as hex string
        { "f_int64", 9007199254740992.0, 9007199254740992.0, "#9007199254740992", "#0x20000000000000" },
        { "f_int64", "#9007199254740993", "#9007199254740993", "#9007199254740993", "#0x20000000000001" },
        { "f_int64", "-9007199254740993", "#-9007199254740993", "#-9007199254740993", "#-0x20000000000001" },
        { "f_sint64", "#-0x8000000000000000", "#-9223372036854775808", "#-9223372036854775808", "#-0x8000000000000000" },
        { "f_uint64", "#0xffffffffffffffff", "#18446744073709551615", "#18446744073709551615", "#0xffffffffffffffff" },
        { "f_fixed64", 18446744073709549568.0, "#18446744073709549568", "#18446744073709549568", "#0xfffffffffffff800" },
        { "f_sfixed64", -1.0, -1.0, "#-1", "#-0x1" },
        { "f_sfixed64", 123456789012L, 123456789012.0, "#123456789012", "#0x1cbe991a14" },
    };

    [Theory]
    [MemberData(nameof(Int64Cases))]
    public void SixtyFourBitValuesAreNeverRounded(string field, object input, object asNumber, string asString, string asHex)
    {
        var bytes = PbEncoder.Encode(Kinds3, T((field, input)));
        foreach (var (mode, expected) in new[] { (PbInt64Mode.Number, asNumber), (PbInt64Mode.String, asString), (PbInt64Mode.HexString, asHex) })
        {
            // The same bytes are decoded in each of the three modes, so the mode can change just
            // the form of the value and not what is on the wire.
            var decoded = PbDecoder.Decode(Kinds3, bytes, new PbOptions { Int64 = mode, Defaults = PbDefaultsMode.None });
            Assert.Equal(Dump(expected), Dump(decoded[field]));
            // Whatever form came out goes back in to the same bytes.
            Assert.Equal(bytes, PbEncoder.Encode(Kinds3, decoded));
        }
    }

    /// <summary>
    /// Each message starts with the path to the bad value. Array positions count from 1, so
    /// r_int32[2] is the "x" after 1.0, while brackets after a map field hold the key:
    /// m_string_int32[1] is the entry whose key is the number 1. The range rows sit just past the
    /// limits, with 2147483648 one above the int32 maximum and 9223372036854775808 one above that
    /// of int64.
    /// </summary>
    public static TheoryData<PbTable, string> BadValues()
    {
        var cycle = T(("id", 1.0));
        // The table contains itself, so the encoder must stop at a depth limit rather than recurse
        // until the stack overflows. The expected text is just the start of the path, which
        // repeats ".child" down to that limit.
        cycle["child"] = cycle;
        return new()
        {
            { T(("f_int32", 3.5)), "f_int32: int32 expects an integer, got 3.5" },
            { T(("f_int32", 2147483648.0)), "f_int32: 2147483648 is out of range for int32" },
            { T(("f_uint32", -1.0)), "f_uint32: -1 is out of range for uint32" },
            { T(("f_int64", 9223372036854775808.0)), "f_int64: 9.223372036854776E+18 is out of range for int64" },
            { T(("f_uint64", "#-1")), "f_uint64: '#-1' is out of range for uint64" },
            { T(("f_int64", "12abc")), "f_int64: int64 expects an integer, got '12abc'" },
            { T(("f_double", "abc")), "f_double: double expects a number, got 'abc'" },
            { T(("f_bool", 1.0)), "f_bool: bool expects a boolean, got 1" },
            { T(("f_string", 5.0)), "f_string: string expects a string, got 5" },
            { T(("f_color", "PINK")), "f_color: 'PINK' is not a value of .plume.common.Color" },
            { T(("f_inner", 5.0)), "f_inner: table expected, got 5" },
            { T(("r_int32", A(1.0, "x"))), "r_int32[2]: int32 expects an integer, got 'x'" },
            { T(("r_int32", 1.0)), "r_int32: array expected, got 1" },
            { T(("r_inner", A(T(("child", T(("id", true))))))), "r_inner[1].child.id: int32 expects an integer, got true" },
            { T(("m_string_int32", T((1.0, 2.0)))), "m_string_int32[1]: string expects a string, got 1" },
            { T(("m_int32_color", T((1.0, "PINK")))), "m_int32_color[1]: 'PINK' is not a value of .plume.common.Color" },
            { T(("f_inner", cycle)), "f_inner.child.child" },
        };
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void BadValuesFailNamingTheField(PbTable value, string message)
    {
        var e = Assert.Throws<PbException>(() => PbEncoder.Encode(Kinds3, value));
        // StartsWith is used because a message may go on after the expected part, as the one for
        // the cycle does.
        Assert.StartsWith("encoding .plume.test.Kinds3: " + message, e.Message);
        // Nothing of the failed attempt leaks into the next encoding.
        Assert.Equal([0x8a, 0x01, 0x02, 0x08, 0x01], PbEncoder.Encode(Kinds3, T(("f_inner", T(("id", 1.0))))));
    }

    [Fact]
    public void EncodingAcceptsLuaStyleAlternativesAndLeavesProto3ZerosOut()
    {
        // An enum may be given as its number, a number as decimal text, and an integer as '#' plus
        // hex, so "#-0x10" decodes as -16. A key that names no field is ignored instead of
        // failing.
        var alternatives = PbEncoder.Encode(Kinds3, T(("f_color", 2.0), ("f_double", "1.5"), ("f_int32", "42"), ("f_sint32", "#-0x10"),
            ("r_color", A(1.0, "BLUE")), ("unknown_key", "ignored")));
        Assert.Equal(Dump(T(("f_color", "GREEN"), ("f_double", 1.5), ("f_int32", 42.0), ("f_sint32", -16.0), ("r_color", A("RED", "BLUE")))),
            Dump(PbDecoder.Decode(Kinds3, alternatives, Exact)));

        // A proto3 field without explicit presence is not written when it holds its zero value,
        // and an empty array has no elements to write, so the whole message takes no bytes.
        Assert.Empty(PbEncoder.Encode(Kinds3, T(("f_int32", 0.0), ("f_string", ""), ("f_bool", false), ("f_color", "COLOR_NONE"),
            ("f_double", 0.0), ("f_int64", "#0"), ("r_int32", A()))));
        // Fields with presence must keep a zero, or the reader could not tell it from an unset
        // field. 0x98 0x01 is field 19 as a varint, followed by the value 0; the proto2 id below
        // is written for the same reason.
        Assert.Equal([0x98, 0x01, 0x00], PbEncoder.Encode(Kinds3, T(("f_optional", 0.0))));
        Assert.Equal([0x08, 0x00], PbEncoder.Encode(Kinds2, T(("id", 0.0))));
    }

    /// <summary>
    /// Each row breaks one rule. For instance 0x18 opens field 3 as a varint and 0x80 promises
    /// another byte that never comes; 0x72 0x05 announces five bytes of field 14 where one follows;
    /// and the overlong varint runs to eleven bytes where 64 bits need at most ten.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed()
    {
        var nested = Nest(150);
        return new()
        {
            { "truncated varint", [0x18, 0x80] },
            { "length past the end", [0x72, 0x05, 0x61] },
            { "wire type 6", [0x0e] },
            { "field number 0", [0x00, 0x01] },
            { "end-group outside a group", [0x0c] },
            { "truncated fixed64", [0x51, 1, 2, 3] },
            { "truncated nested message", [0x8a, 0x01, 0x03, 0x08] },
            { "nesting past the limit", nested },
            { "truncated packed run", [0xb2, 0x01, 0x02, 0x80, 0x80] },
            { "overlong varint", [0x18, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0x01] },
        };
    }

    // f_inner { child { child { ... } } } nested n levels deep.
    private static byte[] Nest(int n)
    {
        // The message is built from the innermost level outwards, because a length prefix can be
        // written only once the body it covers is known.
        var body = Array.Empty<byte>();
        for (var i = 0; i < n; i++)
        {
            var len = Varint((ulong)body.Length);
            // The last pass adds the outermost wrapper, so it alone uses the tag of f_inner (field
            // 17); the others use 0x1a, which is child (field 3). Nest(2) goes from 1a 00 to 8a 01
            // 02 1a 00.
            body = [.. (byte[])(i == n - 1 ? [0x8a, 0x01] : [0x1a]), .. len, .. body];
        }
        return body;
    }

    private static byte[] Varint(ulong v)
    {
        var r = new List<byte>();
        // The body runs at least once, so zero still yields one byte, which the empty innermost
        // message needs as its length.
        do
        {
            // Seven bits go out at a time, lowest first, with the top bit set while more remain.
            // 300 gives 0xac (44 plus 0x80) and then 0x02.
            r.Add((byte)(v & 0x7f | (v > 0x7f ? 0x80u : 0)));
            v >>= 7;
        } while (v != 0);
        return [.. r];
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedBytesGiveAMessage(string what, byte[] bytes)
    {
        var e = Assert.Throws<PbException>(() => PbDecoder.Decode(Kinds3, bytes, new PbOptions()));
        Assert.True(e.Message.StartsWith("malformed .plume.test.Kinds3: ", StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void NestingWithinTheLimitDecodes()
    {
        var t = PbDecoder.Decode(Kinds3, Nest(90), Exact);
        var depth = 0;
        // The first step enters f_inner and the later ones follow child, so depth equals the
        // argument of Nest. 90 levels pass here, whereas the 150 of the malformed row must fail.
        for (var inner = t["f_inner"] as PbTable; inner is not null; inner = inner["child"] as PbTable) depth++;
        Assert.Equal(90, depth);
    }

    [Fact]
    public void GroupsMustBeClosedByTheirOwnEndTag()
    {
        // 0xf3 0x01 starts group 30 and 0xf8 0x01 0x01 sets field 31 inside it, but the input ends
        // with the group still open. The next case closes it with 0x8c 0x02, the end tag of field
        // 33; only 0xf4 0x01, the end tag of field 30, is accepted.
        Assert.Throws<PbException>(() => PbDecoder.Decode(Kinds2, [0xf3, 0x01, 0xf8, 0x01, 0x01], Exact));
        Assert.Throws<PbException>(() => PbDecoder.Decode(Kinds2, [0xf3, 0x01, 0x8c, 0x02], Exact));
        Assert.Equal(Dump(T(("grp", T(("a", 1.0))))), Dump(PbDecoder.Decode(Kinds2, [0xf3, 0x01, 0xf8, 0x01, 0x01, 0xf4, 0x01], Exact)));
    }

    [Fact]
    public void DamagedEncodingsNeverFailOtherwise()
    {
        // The case is picked by position, so reordering Cases changes the input, and whatever
        // stands at index 2 must be a Kinds3 message.
        var valid = PbEncoder.Encode(Kinds3, PbCrossCheckTests.Cases[2].Value);
        // A fixed seed makes a failing round repeatable.
        var random = new Random(1234);
        for (var round = 0; round < 3000; round++)
        {
            var bytes = (byte[])valid.Clone();
            // The upper bound of Next is exclusive, so one to three bytes are overwritten.
            for (var k = random.Next(1, 4); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // Every third round is also cut short, possibly to nothing. As the type alternates
            // every second round, both types get truncated input.
            if (round % 3 == 0) bytes = bytes[..random.Next(bytes.Length)];
            try
            {
                // Success and PbException are both fine here, since damaged bytes may still form a
                // valid message. Any other exception escapes the catch and fails the test.
                PbDecoder.Decode(round % 2 == 0 ? Kinds3 : Kinds2, bytes, new PbOptions());
            }
            catch (PbException)
            {
            }
        }
    }

    [Fact]
    public void WireLeniencyMatchesProtobufParsers()
    {
        // Field 99 unknown; r_unpacked (37) arriving packed; r_int32 (22) arriving unpacked; f_string (14) with a varint
        // wire type is skipped; f_inner (17) twice merges; f_int32 (3) twice keeps the last.
        byte[] bytes =
        [
            0x98, 0x06, 0x07,
            0xaa, 0x02, 0x02, 0x01, 0x02,
            0xb0, 0x01, 0x05, 0xb0, 0x01, 0x06,
            0x70, 0x01,
            0x8a, 0x01, 0x02, 0x08, 0x09, 0x8a, 0x01, 0x03, 0x12, 0x01, 0x74,
            0x18, 0x01, 0x18, 0x02,
        ];
        // The second f_inner carries just a tag "t", so the id of 9 survives only if the two are
        // merged. Field 99 and the mistyped f_string leave no key behind.
        Assert.Equal(Dump(T(("r_unpacked", A(1.0, 2.0)), ("r_int32", A(5.0, 6.0)), ("f_inner", T(("id", 9.0), ("tags", A("t")))), ("f_int32", 2.0))),
            Dump(PbDecoder.Decode(Kinds3, bytes, Exact)));
    }

    [Fact]
    public void AOneofMemberReplacesTheOtherWhenDecodingIntoATable()
    {
        // The key choice names the member of the oneof that is set. Decoding c_number must both
        // remove c_name and update choice, while f_int32, absent from the bytes, keeps its 5.
        var into = T(("c_name", "old"), ("choice", "c_name"), ("f_int32", 5.0));
        PbDecoder.Decode(Kinds3, PbEncoder.Encode(Kinds3, T(("c_number", 7.0))), Exact, into);
        Assert.Equal(Dump(T(("c_number", 7.0), ("choice", "c_number"), ("f_int32", 5.0))), Dump(into));
    }

    [Fact]
    public void AbsentFieldsGetDefaultsAsTheOptionsSay()
    {
        // Default options fill in proto3 scalars and enums, also inside a sub-message that is
        // present, hence id = 0 in f_inner. Repeated fields, absent messages, oneof members and
        // f_optional stay out.
        var proto3 = PbDecoder.Decode(Kinds3, PbEncoder.Encode(Kinds3, T(("f_inner", T()), ("m_int32_color", T((4.0, "COLOR_NONE"))))), new PbOptions());
        Assert.Equal(Dump(T(("f_double", 0.0), ("f_float", 0.0), ("f_int32", 0.0), ("f_int64", 0.0), ("f_uint32", 0.0), ("f_uint64", 0.0),
            ("f_sint32", 0.0), ("f_sint64", 0.0), ("f_fixed32", 0.0), ("f_fixed64", 0.0), ("f_sfixed32", 0.0), ("f_sfixed64", 0.0),
            ("f_bool", false), ("f_string", ""), ("f_bytes", ""), ("f_color", "COLOR_NONE"), ("f_inner", T(("id", 0.0))),
            ("m_int32_color", T((4.0, "COLOR_NONE")))
        )), Dump(proto3));

        var id = PbEncoder.Encode(Kinds2, T(("id", 3.0)));
        // The same default options add nothing to a proto2 message; its defaults appear only when
        // Defaults is set to Use.
        Assert.Equal(Dump(T(("id", 3.0))), Dump(PbDecoder.Decode(Kinds2, id, new PbOptions())));
        var declared = T(("id", 3.0), ("d_double", -1.5), ("d_float", double.PositiveInfinity), ("d_nan", double.NaN), ("d_int32", -7.0),
            ("d_int64", "#-9223372036854775808"), ("d_uint32", 4294967295.0), ("d_uint64", "#18446744073709551615"), ("d_sint32", -9.0),
            ("d_sint64", "#9007199254740993"), ("d_fixed32", 11.0), ("d_fixed64", 12.0), ("d_sfixed32", -13.0), ("d_sfixed64", -14.0),
            ("d_bool", true), ("d_string", "hello \"world\""), ("d_bytes", B(0, 1, 0xff, (byte)'a', (byte)'b', (byte)'\n')), ("d_mode", "MODE_SLOW"),
            ("p_mode", "MODE_FAST"), ("p_int32", 0.0), ("p_string", ""), ("ext_number", 0.0));
        Assert.Equal(Dump(declared), Dump(PbDecoder.Decode(Kinds2, id, new PbOptions { Defaults = PbDefaultsMode.Use })));

        var asValues = PbDecoder.Decode(Kinds2, id, new PbOptions { Defaults = PbDefaultsMode.Use, EnumAsName = false, Int64 = PbInt64Mode.HexString });
        // Dump puts one character on each side of a string, and the slice takes both off. With
        // names turned off, MODE_SLOW reads as 2 and MODE_FAST as 1.
        Assert.Equal((2.0, 1.0, "#-0x8000000000000000"), ((double)asValues["d_mode"]!, (double)asValues["p_mode"]!, Dump(asValues["d_int64"])[1..^1]));
    }

    [Fact]
    public void MapEntriesMissingKeyOrValueReadAsDefaults()
    {
        // m_int32_color (42) entries: one with only a key, one with only a value; m_int64_inner (41) with only a key.
        byte[] bytes = [0xd2, 0x02, 0x02, 0x08, 0x05, 0xd2, 0x02, 0x02, 0x10, 0x02, 0xca, 0x02, 0x02, 0x08, 0x01];
        // The entry with only the value 2 lands under key 0 as GREEN, and the message entry with
        // only a key gets an empty table rather than being dropped.
        Assert.Equal(Dump(T(("m_int32_color", T((5.0, "COLOR_NONE"), (0.0, "GREEN"))), ("m_int64_inner", T((1.0, T()))))),
            Dump(PbDecoder.Decode(Kinds3, bytes, Exact)));
    }

    [Fact]
    public void EnumAliasesDecodeToTheFirstName()
    {
        // Only the enum's number reaches the wire, so the alias is lost on encoding and the
        // decoder must pick one of the names sharing that number.
        var bytes = PbEncoder.Encode(Kinds2, T(("id", 1.0), ("p_mode", "MODE_ALIAS_OF_SLOW")));
        Assert.Equal("MODE_SLOW", Dump(PbDecoder.Decode(Kinds2, bytes, Exact)["p_mode"])[1..^1]);
    }
}
