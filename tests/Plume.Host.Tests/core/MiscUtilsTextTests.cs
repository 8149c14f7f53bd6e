/*
 * Pins the text helpers of MiscUtils with fixed pairs of input and output: Chinese numerals,
 * display width, shortening to a width, and random strings. Nearly all cases are plain static
 * calls that share no state. The exception is shortening below two columns, which swallows its
 * error, so that test starts a HeadlessHost and looks for the exception's name in two places, the
 * captured log and the static LogUtils.allLogStr.
 */
namespace Plume.Host.Tests;

public class MiscUtilsTextTests
{
    /// <summary>
    /// Zero gives an empty string, not 零. A leading 一 is dropped only from 10 to 19 (十五), but kept
    /// inside a larger number (1011 ends in 一十一). A run of zeros between digits gives one 零, as in
    /// 1005, and trailing zeros give none.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(5, "五")]
    [InlineData(10, "十")]
    [InlineData(15, "十五")]
    [InlineData(19, "十九")]
    [InlineData(20, "二十")]
    [InlineData(100, "一百")]
    [InlineData(105, "一百零五")]
    [InlineData(110, "一百一十")]
    [InlineData(1005, "一千零五")]
    [InlineData(1011, "一千零一十一")]
    [InlineData(2010, "二千零一十")]
    [InlineData(10000, "一万")]
    [InlineData(10011, "一万零一十一")]
    [InlineData(10100, "一万零一百")]
    [InlineData(12345, "一万二千三百四十五")]
    [InlineData(99999, "九万九千九百九十九")]
    public void NumToString_writes_chinese_numerals(int num, string expected) =>
        Assert.Equal(expected, MiscUtils.NumToString(num));

    [Theory]
    [InlineData(-1)]
    [InlineData(100000)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void NumToString_refuses_numbers_outside_its_range(int num) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MiscUtils.NumToString(num));

    /// <summary>
    /// The widths fit units + (UTF-8 bytes - units) / 2 in whole numbers: "中文" has 2 units and 6
    /// bytes, so 2 + 4 / 2 = 4.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("ab", 2)]
    [InlineData("中文", 4)]
    [InlineData("a中b", 4)]
    [InlineData("é", 1)] // two UTF-8 bytes: (2 - 1) / 2 rounds down
    [InlineData("😀", 3)] // a surrogate pair: 2 units, 4 bytes
    public void GetStringLengthByGBK_counts_display_columns(string? text, int width) =>
        Assert.Equal(width, MiscUtils.GetStringLengthByGBK(text!));

    /// <summary>
    /// Text that fits is returned whole; otherwise length - 2 columns are kept, however wide the
    /// replacement is. "a中文b" is 6 wide, so a limit of 5 keeps 3 columns, "a中", and adds "~".
    /// </summary>
    [Theory]
    [InlineData("abcdef", 6, "..", "abcdef")]
    [InlineData("abcdef", 5, "..", "abc..")]
    [InlineData("中文中文", 8, "…", "中文中文")]
    [InlineData("中文中文", 7, "…", "中文…")]
    [InlineData("a中文b", 5, "~", "a中~")]
    [InlineData("abcdef", 2, "..", "..")]
    [InlineData("ab😀cd", 5, "..", "ab..")] // the emoji goes whole, not half a surrogate pair
    [InlineData("ab😀cd", 6, "..", "ab..")]
    [InlineData("ab😀cdef", 8, "..", "ab😀c..")]
    public void ReduceStringToLength_keeps_two_columns_for_the_replacement(string text, int length, string replace, string expected)
    {
        Assert.Equal(expected, MiscUtils.ReduceStringToLength(text, length, replace));
    }

    [Fact]
    public void ReduceStringToLength_below_two_columns_logs_and_gives_empty()
    {
        using var host = new HeadlessHost();
        var log = host.CaptureLog();
        // This buffer is static and may hold text of earlier tests, which would let the last
        // assertion pass for the wrong reason.
        LogUtils.allLogStr.Clear();
        Assert.Equal("", MiscUtils.ReduceStringToLength("abc", 1, ".."));
        Assert.Contains(log, e => e.Message.Contains("ArgumentOutOfRangeException"));
        Assert.Contains("ArgumentOutOfRangeException", LogUtils.allLogStr.ToString());
    }

    [Fact]
    public void GetRandomString_draws_from_the_alphanumeric_alphabet()
    {
        Assert.Equal("", MiscUtils.GetRandomString(0));
        Assert.Equal("", MiscUtils.GetRandomString(-3));
        string s = MiscUtils.GetRandomString(2000);
        Assert.Equal(2000, s.Length);
        Assert.All(s, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        // At most 62 different characters can pass the check above, and 2000 even draws would show
        // practically all of them.
        Assert.True(s.Distinct().Count() > 50);
    }
}
