/*
 * Turns a field's default text into a boxed value whose runtime type depends on the field's type.
 * Parse chooses the reading, with null text giving zero, false, empty bytes or the enum's
 * FirstNumber. Bytes defaults alone go through Unescape; string defaults are taken literally as
 * UTF-8. Numeric text that does not parse throws, as do message and group fields.
 */
using System.Globalization;
using System.Text;
using Google.Protobuf.Reflection;

namespace Plume.Lua.Pb;

/// <summary>Reads the [default = ...] text that descriptors carry, or gives the type's zero when there is none.</summary>
internal static class PbDefaultText
{
    /// <summary>
    /// The raw default: double for floating and 32-bit integer types, long or ulong for 64-bit ones, bool, byte[]
    /// for strings and bytes, int (the number) for enums.
    /// </summary>
    public static object Parse(PbField f)
    {
        var text = f.DefaultText;
        var inv = CultureInfo.InvariantCulture;
        switch (f.Type)
        {
            case FieldType.Double or FieldType.Float:
                // The invariant culture spells infinity "Infinity", so double.Parse would reject
                // "inf". Float text is rounded to single precision before widening: "0.1" gives
                // 0.10000000149011612, as a decoded float would.
                return text switch
                {
                    null => 0.0,
                    "inf" => double.PositiveInfinity,
                    "-inf" => double.NegativeInfinity,
                    "nan" => double.NaN,
                    _ => f.Type == FieldType.Float ? (double)float.Parse(text, inv) : double.Parse(text, inv),
                };
            case FieldType.Int32 or FieldType.SInt32 or FieldType.SFixed32 or FieldType.UInt32 or FieldType.Fixed32:
                // Going through long covers both int and uint ranges, and double holds every
                // 32-bit integer exactly.
                return text is null ? 0.0 : (double)long.Parse(text, inv);
            case FieldType.Int64 or FieldType.SInt64 or FieldType.SFixed64:
                return text is null ? 0L : long.Parse(text, inv);
            case FieldType.UInt64 or FieldType.Fixed64:
                return text is null ? 0UL : ulong.Parse(text, inv);
            case FieldType.Bool:
                return text == "true";
            case FieldType.String:
                return Encoding.UTF8.GetBytes(text ?? "");
            case FieldType.Bytes:
                return Unescape(text ?? "");
            case FieldType.Enum:
                var e = f.EnumType!;
                // A name the enum does not know falls back to FirstNumber, just like absent text.
                return text is not null && e.TryGetNumber(text, out var n) ? n : e.FirstNumber;
            default:
                throw new InvalidOperationException($"{f.Type} fields have no default value");
        }
    }

    // Descriptors hold bytes defaults C-escaped: \n \r \t \" \' \\, octal \NNN and hex \xHH.
    private static byte[] Unescape(string text)
    {
        var src = Encoding.UTF8.GetBytes(text);
        var dst = new List<byte>(src.Length);
        for (var i = 0; i < src.Length; i++)
        {
            // A lone backslash at the very end is kept as it is.
            if (src[i] != (byte)'\\' || i + 1 >= src.Length)
            {
                dst.Add(src[i]);
                continue;
            }
            var c = (char)src[++i];
            if (c is >= '0' and <= '7')
            {
                var v = 0;
                var end = Math.Min(i + 3, src.Length);
                // Takes up to three digits: \101 runs 1, 8, 65 and adds 'A'. The loop stops one
                // past the last digit, so i steps back for the outer i++.
                for (; i < end && src[i] is >= (byte)'0' and <= (byte)'7'; i++) v = v * 8 + (src[i] - '0');
                i--;
                dst.Add((byte)v);
            }
            else if (c == 'x')
            {
                var v = 0;
                // Here i is still on the 'x', so this allows two digits: \x41 gives 4 * 16 + 1 =
                // 65.
                var end = Math.Min(i + 3, src.Length);
                for (i++; i < end && Uri.IsHexDigit((char)src[i]); i++) v = v * 16 + Convert.ToInt32(((char)src[i]).ToString(), 16);
                i--;
                dst.Add((byte)v);
            }
            else
            {
                // Quotes, backslashes and unknown escapes yield the character itself.
                dst.Add(c switch { 'n' => (byte)'\n', 'r' => (byte)'\r', 't' => (byte)'\t', 'a' => 7, 'b' => 8, 'f' => 12, 'v' => 11, _ => (byte)c });
            }
        }
        return dst.ToArray();
    }
}
