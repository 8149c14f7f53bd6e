namespace Plume.Host.Tests;

public class CThreadTests
{
    [Fact]
    public void Saves_to_one_path_land_in_call_order()
    {
        using var host = new HeadlessHost();
        string dir = Path.Combine(host.Home, "save");
        string path = Path.Combine(dir, "archive.json");
        var log = host.CaptureLog();
        // Big early writes and small late ones: without ordering a small one would finish first.
        for (int i = 0; i < 20; i++)
            CThread.StartThread(dir, path, i % 2 == 0 ? new string((char)('a' + i), 2_000_000) : "call " + i);
        CThread.StartThread(dir, path, "last 存档");
        Assert.True(CThread.WaitForPendingWrites(TimeSpan.FromSeconds(60)));
        Assert.Equal("last 存档", File.ReadAllText(path));
        Assert.Equal(new byte[] { 0x6C }, File.ReadAllBytes(path)[..1]); // no byte-order mark
        Assert.Single(log, e => e.Message == "存档文件夹不存在 创建文件夹");
    }

    [Fact]
    public void Missing_folder_is_created_by_every_call_that_finds_it_missing()
    {
        using var host = new HeadlessHost();
        var log = host.CaptureLog();
        for (int i = 0; i < 3; i++)
        {
            string dir = Path.Combine(host.Home, "s" + i);
            CThread.StartThread(dir, Path.Combine(dir, "f.txt"), "x" + i);
        }
        Assert.True(CThread.WaitForPendingWrites(TimeSpan.FromSeconds(30)));
        Assert.Equal(3, log.Count(e => e.Message == "存档文件夹不存在 创建文件夹"));
        Assert.Equal("x2", File.ReadAllText(Path.Combine(host.Home, "s2", "f.txt")));
    }

    [Fact]
    public void Null_arguments_do_nothing()
    {
        using var host = new HeadlessHost();
        string path = Path.Combine(host.Home, "n.txt");
        CThread.StartThread(null!, path, "x");
        CThread.StartThread(host.Home, path, null!);
        Assert.True(CThread.WaitForPendingWrites(TimeSpan.FromSeconds(5)));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Saves_still_running_at_quit_are_finished_before_the_engine_ends()
    {
        var host = new HeadlessHost();
        string path = Path.Combine(host.Home, "big", "archive.json");
        var data = new string('z', 40_000_000);
        CThread.StartThread(Path.GetDirectoryName(path)!, path, data);
        host.Engine.Dispose();
        Assert.Equal(data.Length, new FileInfo(path).Length);
        host.Dispose();
    }

    [Fact]
    public void A_save_that_cannot_finish_at_quit_is_logged_and_the_quit_goes_on()
    {
        var host = new HeadlessHost();
        var log = host.CaptureLog();
        // A named pipe with no reader: the write blocks until someone opens it.
        string fifo = Path.Combine(host.Home, "blocked.json");
        System.Diagnostics.Process.Start("mkfifo", fifo).WaitForExit();
        var saved = CThread.QuitWait;
        CThread.QuitWait = TimeSpan.FromMilliseconds(200);
        try
        {
            CThread.StartThread(host.Home, fifo, "never read");
            host.Engine.Dispose();
            Assert.Single(log, e => e.Level == Engine.LogLevel.Warning && e.Message.Contains("background saves to 1 file(s) were still running"));
        }
        finally
        {
            CThread.QuitWait = saved;
            using (var reader = new StreamReader(fifo)) reader.ReadToEnd();
            Assert.True(CThread.WaitForPendingWrites(TimeSpan.FromSeconds(10)));
            host.Dispose();
        }
    }
}
