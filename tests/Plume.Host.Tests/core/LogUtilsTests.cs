using Plume.Engine;

namespace Plume.Host.Tests;

public class LogUtilsTests
{
    [Fact]
    public void First_error_creates_the_run_file_and_later_ones_append()
    {
        using var host = new HeadlessHost();
        long before = MiscUtils.DateTimeToTimestampInMilliseconds(DateTime.Now);
        LogUtils.LogError("first failure", false);
        long after = MiscUtils.DateTimeToTimestampInMilliseconds(DateTime.Now);
        string path = LogUtils.LogErrorPath;
        Assert.Equal(host.Persistent + "/LogError/", LogUtils.LogErrorRootPath);
        Assert.Equal(LogUtils.LogErrorRootPath, Path.GetDirectoryName(path) + "/");
        Assert.EndsWith(".log", path);
        Assert.InRange(long.Parse(Path.GetFileNameWithoutExtension(path)), before, after);

        LogUtils.LogError("second failure", true);
        LogUtils.LogToFile("thrown", "at Somewhere()", LogLevel.Exception);
        LogUtils.LogToFile("just a warning", "", LogLevel.Warning);
        Assert.Equal(path, LogUtils.LogErrorPath);
        Assert.Single(Directory.GetFiles(LogUtils.LogErrorRootPath));

        var lines = ReadShared(path).Split('\n');
        // Entry one: empty line, time and kind, message (three lines, no stack).
        Assert.Equal("", lines[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d 错误类型:Error$", lines[1]);
        Assert.Equal("first failure", lines[2]);
        Assert.Equal("", lines[3]);
        Assert.EndsWith(" 错误类型:Error", lines[4]);
        Assert.Equal("second failure", lines[5]);
        Assert.Contains(nameof(First_error_creates_the_run_file_and_later_ones_append), lines[6]);
        int exception = Array.FindIndex(lines, l => l.EndsWith("错误类型:Exception"));
        Assert.Equal(new[] { "thrown", "at Somewhere()", "" }, lines[(exception + 1)..]);
        Assert.DoesNotContain(lines, l => l.Contains("just a warning"));
    }

    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd().Replace("\r\n", "\n");
    }

    [Fact]
    public void Log_appends_to_memory_only_when_asked()
    {
        using var host = new HeadlessHost();
        var log = host.CaptureLog();
        LogUtils.allLogStr.Clear();
        LogUtils.Log("engine only", false);
        Assert.Equal(0, LogUtils.allLogStr.Length);
        LogUtils.Log("kept", true);
        Assert.Matches(@"^\n\d{4}-\d\d-\d\d \d\d:\d\d:\d\d   kept\n$", LogUtils.allLogStr.ToString());
        Assert.Equal(new[] { "engine only", "kept" }, log.Select(e => e.Message));
    }

    [Fact]
    public void In_memory_log_restarts_past_its_cap()
    {
        LogUtils.allLogStr.Clear();
        LogUtils.AppendLog(new string('x', 1_048_576));
        Assert.True(LogUtils.allLogStr.Length > 1_048_576);
        LogUtils.AppendLog("next");
        Assert.EndsWith("   next\n", LogUtils.allLogStr.ToString());
        Assert.True(LogUtils.allLogStr.Length < 40);
    }
}
