/*
 * Pins down the escape form that CLuaFunction.StringToUnicode writes and UnicodeToString reads
 * back: the letter u and four lower-case hex digits per UTF-16 unit, without a backslash. Fixed
 * examples run both ways. Further cases show what the reader accepts or refuses, and random text
 * checks that reading undoes writing.
 */
namespace Plume.Host.Tests;

public class UnicodeEscapeTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("A", "u0041")]
    [InlineData("中文", "u4e2du6587")]
    [InlineData("a\n", "u0061u000a")]
    [InlineData("😀", "ud83dude00")]
    public void StringToUnicode_writes_one_escape_per_utf16_unit(string text, string escaped)
    {
        Assert.Equal(escaped, CLuaFunction.StringToUnicode(text));
        Assert.Equal(text, CLuaFunction.UnicodeToString(escaped));
    }

    /// <summary>
    /// Text before the first u is dropped and spaces around digits are ignored. 10041 hex keeps
    /// only 0041, which is A.
    /// </summary>
    [Theory]
    [InlineData("abc u0041", "A")]
    [InlineData("u 41 u4E2D", "A中")]
    [InlineData("u10041", "A")] // only the low 16 bits are kept
    [InlineData("no escapes", "")]
    public void UnicodeToString_reads_loosely_written_escapes(string text, string expected) =>
        Assert.Equal(expected, CLuaFunction.UnicodeToString(text));

    /// <summary>
    /// A doubled or trailing u leaves an empty piece, which is an error, not a skipped one.
    /// </summary>
    [Theory]
    [InlineData("uu0041")]
    [InlineData("u0041u")]
    [InlineData("u00zz")]
    public void UnicodeToString_refuses_empty_or_non_hex_pieces(string text) =>
        Assert.Throws<FormatException>(() => CLuaFunction.UnicodeToString(text));

    [Fact]
    public void Any_text_round_trips()
    {
        // The fixed seed makes a failing round repeatable.
        var random = new Random(12345);
        for (int round = 0; round < 2000; round++)
        {
            var chars = new char[random.Next(0, 40)];
            // Any 16-bit units, lone surrogates included: the escape form carries units, not characters.
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)random.Next(0, 0x10000);
            string text = new(chars);
            string escaped = CLuaFunction.StringToUnicode(text);
            Assert.Equal(chars.Length * 5, escaped.Length);
            Assert.Equal(text, CLuaFunction.UnicodeToString(escaped));
        }
    }
}
