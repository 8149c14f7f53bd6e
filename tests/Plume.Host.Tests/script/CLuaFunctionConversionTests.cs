using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Host.Tests;

public class CLuaFunctionConversionTests
{
    /// <summary>
    /// The text is read in base 16 despite the 10 in the name, so "10" is 16. Eight digits fill all
    /// 32 bits, and "ffffffff" wraps to -1 instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData("10", 16)]
    [InlineData("0", 0)]
    [InlineData("ff", 255)]
    [InlineData("FF", 255)]
    [InlineData("7fffffff", int.MaxValue)]
    [InlineData("ffffffff", -1)]
    public void ConvertStrToInt10_reads_hexadecimal(string text, int value) =>
        Assert.Equal(value, CLuaFunction.ConvertStrToInt10(text));

    [Theory]
    [InlineData("g")]
    [InlineData("")]
    [InlineData("1 2")]
    public void ConvertStrToInt10_refuses_non_hex(string text) =>
        Assert.ThrowsAny<Exception>(() => CLuaFunction.ConvertStrToInt10(text));

    /// <summary>
    /// Empty pieces are kept, so n separators give n + 1 pieces: ",a," has two and yields three. An
    /// empty target still yields one empty piece.
    /// </summary>
    [Theory]
    [InlineData("a,,b", ",", new[] { "a", "", "b" })]
    [InlineData(",a,", ",", new[] { "", "a", "" })]
    [InlineData("a--b-c", "--", new[] { "a", "b-c" })]
    [InlineData("abc", "|", new[] { "abc" })]
    [InlineData("", ",", new[] { "" })]
    [InlineData("一，二，三", "，", new[] { "一", "二", "三" })]
    public void GetSplitResult_splits_at_the_whole_pattern(string target, string pattern, string[] pieces) =>
        Assert.Equal(pieces, CLuaFunction.GetSplitResult(target, pattern));

    [Fact]
    public void Time_stamps_in_both_units_agree()
    {
        double ms = CLuaFunction.CurrentTimeStamp(true);
        double s = CLuaFunction.CurrentTimeStamp(false);
        Assert.Equal(Math.Round(ms), ms);
        Assert.Equal(Math.Round(s), s);
        // The two clock reads happen at different moments and whole seconds lose the fraction
        // (5999 ms against 5 s differs by 0.999), hence the margin.
        Assert.InRange(ms / 1000 - s, -2, 2);
        Assert.InRange(ms - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), -5_000, 5_000);
    }

    [Fact]
    public void Small_conversions_and_factories()
    {
        Assert.Equal("中文", CLuaFunction.ConvertBytesToString(new byte[] { 0xE4, 0xB8, 0xAD, 0xE6, 0x96, 0x87 }));
        Assert.True(CLuaFunction.floatIsNaN(float.NaN));
        Assert.False(CLuaFunction.floatIsNaN(1f));
        var map = CLuaFunction.GetDictionaryStringObject();
        Assert.Empty(map);
        // Each call must return a new map, or callers would share entries.
        Assert.NotSame(map, CLuaFunction.GetDictionaryStringObject());
    }

    [Fact]
    public void Logging_goes_to_the_engine_log_and_the_installer_to_the_activity()
    {
        using var host = new HeadlessHost();
        var log = host.CaptureLog();
        CLuaFunction.Log("hidden");
        // Set only after the first Log call, so the absence of "hidden" below shows that the flag
        // gates Log.
        ProjectSetting.instance.showLog = true;
        CLuaFunction.Log("shown");
        CLuaFunction.LogWarning("warn");
        CLuaFunction.LogError("err");
        Assert.Equal(new[] { "Info:shown", "Warning:warn", "Error:err" }, log.Select(e => e.Level + ":" + e.Message));

        // No phone: the call fails into the script after saying what it was about to do.
        var none = Assert.Throws<AndroidException>(() => CLuaFunction.InstallAPK("/sdcard/new.apk", false));
        Assert.Equal("java.lang.IllegalStateException", none.JavaClass);
        // The last log entry is the start message, so it was written before the call threw.
        Assert.Equal("开始安装新包", log[^1].Message);

        var device = host.InstallDevice();
        CLuaFunction.InstallAPK("/sdcard/new.apk", true);
        var call = Assert.Single(device.CallsTo("installApk"));
        Assert.Equal(("com.zendrako.plume.MainActivity", "java.io.File(/sdcard/new.apk)"), (call.ClassName, call.Arguments));
        // The Java references taken for the call must be released by the time it returns.
        Assert.Equal(0, device.Bridge.LiveReferences);
    }
}
