using System.Globalization;
using System.Text;

namespace Plume.Lua.Pb;

/// <summary>
/// Integers between Lua and the wire. Lua numbers are doubles, so a 64-bit value beyond 2^53 in magnitude (where
/// doubles stop holding every integer) is carried as a string: "#" followed by decimal digits ("#9007199254740993",
/// "#-5") or by "0x" and hexadecimal digits of the magnitude ("#0x20000000000001", "#-0x5"). Encoding takes integral
/// numbers, and strings of that form with or without the "#"; anything else, or a value outside the field type's
/// range, is an error and never rounded.
/// </summary>
public static class PbInteger
{
    private const long MaxExact = 1L << 53;
    private const double TwoPow64 = 18446744073709551616.0;

    public static bool FitsDouble(long v) => v >= -MaxExact && v <= MaxExact;

    public static object ToLuaValue(long v, PbInt64Mode mode) =>
        mode == PbInt64Mode.Number && FitsDouble(v) ? (double)v : Encoding.ASCII.GetBytes(Format(v, mode));

    public static object ToLuaValue(ulong v, PbInt64Mode mode) =>
        mode == PbInt64Mode.Number && v <= MaxExact ? (double)v : Encoding.ASCII.GetBytes(Format(false, v, mode));

    public static string Format(long v, PbInt64Mode mode) =>
        Format(v < 0, v < 0 ? 0UL - unchecked((ulong)v) : (ulong)v, mode);

    private static string Format(bool negative, ulong magnitude, PbInt64Mode mode)
    {
        var digits = mode == PbInt64Mode.HexString
            ? "0x" + magnitude.ToString("x", CultureInfo.InvariantCulture)
            : magnitude.ToString(CultureInfo.InvariantCulture);
        return negative ? "#-" + digits : "#" + digits;
    }

    /// <summary>A signed value within [min, max]; throws <see cref="PbException"/> naming the type otherwise.</summary>
    public static long ReadSigned(object value, long min, long max, string typeName)
    {
        var (negative, magnitude) = Read(value, typeName);
        var limit = negative ? 0UL - unchecked((ulong)min) : (ulong)max;
        if (magnitude > limit) throw OutOfRange(value, typeName);
        return negative ? unchecked((long)(0UL - magnitude)) : (long)magnitude;
    }

    /// <summary>An unsigned value within [0, max]; throws <see cref="PbException"/> naming the type otherwise.</summary>
    public static ulong ReadUnsigned(object value, ulong max, string typeName)
    {
        var (negative, magnitude) = Read(value, typeName);
        if ((negative && magnitude != 0) || magnitude > max) throw OutOfRange(value, typeName);
        return magnitude;
    }

    /// <summary>Whether a value reads as the integer 0 (false also for values that are no integer at all).</summary>
    public static bool IsZero(object value)
    {
        try
        {
            return Read(value, "").Magnitude == 0;
        }
        catch (PbException)
        {
            return false;
        }
    }

    private static (bool Negative, ulong Magnitude) Read(object value, string typeName)
    {
        switch (value)
        {
            case double d:
                if (double.IsNaN(d) || double.IsInfinity(d) || Math.Floor(d) != d)
                    throw new PbException($"{typeName} expects an integer, got {Show(value)}");
                if (Math.Abs(d) >= TwoPow64) throw OutOfRange(value, typeName);
                return (d < 0, (ulong)Math.Abs(d));
            case long l:
                return (l < 0, l < 0 ? 0UL - unchecked((ulong)l) : (ulong)l);
            case ulong u:
                return (false, u);
            case int i:
                return Read((long)i, typeName);
            case byte[] or string:
                return Parse(PbTable.AsBytes(value)!) ?? throw new PbException($"{typeName} expects an integer, got {Show(value)}");
            default:
                throw new PbException($"{typeName} expects an integer, got {Show(value)}");
        }
    }

    private static (bool, ulong)? Parse(ReadOnlySpan<byte> s)
    {
        if (s.Length > 0 && s[0] == (byte)'#') s = s[1..];
        var negative = false;
        if (s.Length > 0 && (s[0] == (byte)'-' || s[0] == (byte)'+'))
        {
            negative = s[0] == (byte)'-';
            s = s[1..];
        }
        var hex = s.Length > 2 && s[0] == (byte)'0' && (s[1] == (byte)'x' || s[1] == (byte)'X');
        if (hex) s = s[2..];
        if (s.Length == 0) return null;
        var style = hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None;
        if (!ulong.TryParse(Encoding.ASCII.GetString(s), style, CultureInfo.InvariantCulture, out var magnitude)) return null;
        return (negative, magnitude);
    }

    private static PbException OutOfRange(object value, string typeName) =>
        new($"{Show(value)} is out of range for {typeName}");

    /// <summary>A value as an error message shows it.</summary>
    public static string Show(object? value) => value switch
    {
        null => "nil",
        byte[] b => "'" + Encoding.UTF8.GetString(b) + "'",
        string s => "'" + s + "'",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        PbTable => "a table",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? value.GetType().Name,
    };
}
