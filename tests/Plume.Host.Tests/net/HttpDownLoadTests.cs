// Downloads from a real HTTP server on 127.0.0.1: resume, ranges ignored, broken transfers, errors and Clear.
using System.Diagnostics;
using System.Security.Cryptography;
using Plume.Engine;

namespace Plume.Host.Tests;

/// <summary>
/// xUnit makes an instance for each test, so every case has its own host, server, log and list of
/// ranges, and counts can be exact. IAsyncLifetime is used because the server can only be disposed
/// asynchronously.
/// </summary>
public sealed class HttpDownLoadTests : IAsyncLifetime
{
    readonly HeadlessHost m_host = new();
    readonly HttpTestServer m_server = new();
    readonly List<LogEntry> m_log;
    /// <summary>
    /// small.bin is the first 300 bytes of this, so every correct file, whole or partial, is a
    /// prefix of Content and can be compared with it.
    /// </summary>
    static readonly byte[] Content = RawTcpServer.Body(300_000, 11);

    public HttpDownLoadTests()
    {
        m_log = m_host.CaptureLog();
        m_server.Add("a.bin", Content);
        m_server.Add("small.bin", Content.AsSpan(0, 300).ToArray());
    }

    int Logged(string message) { lock (m_log) return m_log.Count(e => e.Message == message); }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        m_host.Dispose();
        await m_server.DisposeAsync();
    }

    /// <summary>
    /// One download and what its callbacks reported. MainThreadOnly starts true and is only and-ed,
    /// so a single callback off the main thread leaves it false.
    /// </summary>
    sealed class Run
    {
        public readonly HttpDownLoad Download = new();
        public readonly List<int> Progress = new();
        public int Errors;
        public bool MainThreadOnly = true;

        public Run(Plume.Engine.Engine engine)
        {
            Download.SetDownloadProgressCallBack(v => { Progress.Add(v); MainThreadOnly &= engine.MainThread.IsMainThread; });
            Download.SetDownloadExceptionCallBack(() => { Errors++; MainThreadOnly &= engine.MainThread.IsMainThread; });
        }
    }

    /// <summary>
    /// Runs engine frames until the condition holds, because the download's callbacks reach the
    /// main thread only through them. Waiting without frames would never see progress or errors.
    /// After 30 seconds it throws, so a hung download fails the test instead of blocking the run.
    /// </summary>
    void FramesUntil(Func<bool> done, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("waiting for " + what);
            m_host.Engine.RunFrame();
            Thread.Sleep(1);
        }
        for (int i = 0; i < 3; i++) m_host.Engine.RunFrame(); // hand-overs still queued
    }

    /// <summary>
    /// Returns once the download has stopped, whether it succeeded or failed; callers tell these
    /// apart by isDone and Errors. A total of 0 makes the download ask the server for the length.
    /// </summary>
    Run Start(string url, string path, long total = 0, int readWriteTime = 0)
    {
        var run = new Run(m_host.Engine);
        run.Download.DownLoad(url, path, total, 0, readWriteTime);
        FramesUntil(() => run.Download.isStop, url);
        return run;
    }

    /// <summary>
    /// With a prefix of -1 neither the file nor its folders are made, so the download has to create
    /// dl/sub itself. Otherwise the file starts with that many correct bytes, as if an earlier
    /// transfer had been cut short.
    /// </summary>
    string Target(string name, int prefix)
    {
        string path = Path.Combine(m_host.Home, "dl", "sub", name);
        if (prefix >= 0)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Content.AsSpan(0, prefix).ToArray());
        }
        return path;
    }

    public static TheoryData<string, string, int, long, int, string?> Completions => new()
    {
        // case, route, bytes already in the file (-1: no file), total passed, bytes expected at the end, range asked (null: no request)
        { "fresh file, length asked of the server", "files/a.bin", -1, 0, 300_000, "bytes=0-" },
        { "resume a partial file", "files/a.bin", 123_456, 0, 300_000, "bytes=123456-" },
        { "resume with the total given", "files/small.bin", 100, 300, 300, "bytes=100-" },
        { "server ignores the range: the file starts over", "norange/a.bin", 50_000, 0, 300_000, "bytes=50000-" },
        { "file already complete: nothing is requested", "files/small.bin", 300, 0, 300, null },
        { "no length and no total: nothing is downloaded", "nolength/a.bin", 10, 0, 10, null },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void Downloads_complete_the_file(string what, string route, int prefix, long total, int expectedBytes, string? range)
    {
        // The hash turns the case's text, with its spaces and colons, into a plain file name. It
        // differs from process to process, which does not matter as the path is used only within
        // this test.
        string path = Target(what.GetHashCode().ToString("x") + ".bin", prefix);
        var run = Start(m_server.BaseUrl + "/" + route, path, total);

        Assert.True(run.Download.isDone, what);
        Assert.Equal(1f, run.Download.progress);
        Assert.Equal(0, run.Errors);
        Assert.True(run.MainThreadOnly);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(expectedBytes, bytes.Length);
        Assert.True(Content.AsSpan(0, expectedBytes).SequenceEqual(bytes), what + ": content");
        // The server records only requests other than HEAD, so a length request leaves no entry,
        // and the list shows exactly one transfer or none.
        lock (m_server.Ranges) Assert.Equal(range == null ? Array.Empty<string?>() : new[] { range }, m_server.Ranges);
        if (range == null) Assert.Empty(run.Progress);
        else
        {
            // Progress counts the bytes already in the file: a resume from 123,456 ends at
            // 300,000, not at the 176,544 received.
            Assert.Equal(expectedBytes, run.Progress[^1]);
            Assert.Equal(expectedBytes, run.Download.m_nDownLoadBytes);
            // Comparing with the sorted list allows equal neighbours; only a step back fails.
            Assert.True(run.Progress.SequenceEqual(run.Progress.Order()), what + ": progress rises");
        }
    }

    [Fact]
    public void A_dropped_transfer_keeps_its_bytes_reports_once_and_the_next_download_completes()
    {
        string path = Target("drop.bin", -1);
        string url = m_server.BaseUrl + "/drop/a.bin";
        var first = Start(url, path);
        Assert.Equal(1, first.Errors);
        Assert.False(first.Download.isDone);
        Assert.True(first.MainThreadOnly);
        long kept = new FileInfo(path).Length;
        // The server aborts after sending half, but how much of it arrives depends on the
        // connection, so only a range can be checked.
        Assert.InRange(kept, 1, Content.Length - 1);
        Assert.Equal((int)kept, first.Progress[^1]);
        Assert.Equal(1, Logged("下载失败ReceiveFailure"));

        // A new download object on the same path picks up from the file's length. The server drops
        // only the first transfer of a name, so this one runs to the end.
        var second = Start(url, path);
        Assert.True(second.Download.isDone);
        Assert.Equal(0, second.Errors);
        lock (m_server.Ranges) Assert.Equal($"bytes={kept}-", m_server.Ranges[^1]);
        Assert.Equal(SHA256.HashData(Content), SHA256.HashData(File.ReadAllBytes(path)));
    }

    /// <summary>
    /// The total chooses which request fails: with 0 the length is asked for first and that request
    /// fails; with 1000 it is known, so the transfer itself does.
    /// </summary>
    public static TheoryData<string, long, string> Failures => new()
    {
        { "404 on the length request", 0, "下载失败ProtocolError" },
        { "404 on the transfer", 1000, "下载失败ProtocolError" },
        { "closed port on the length request", 0, "下载失败ConnectFailure" },
        { "closed port on the transfer", 1000, "下载失败ConnectFailure" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_log_the_status_and_call_the_error_callback_once(string what, long total, string logged)
    {
        using var closed = new ClosedPort();
        string url = what.Contains("404") ? m_server.BaseUrl + "/files/missing.bin" : $"http://127.0.0.1:{closed.Port}/a.bin";
        var run = Start(url, Target("fail.bin", -1), total);
        Assert.Equal(1, run.Errors);
        Assert.False(run.Download.isDone);
        Assert.Empty(run.Progress);
        Assert.Equal(1, Logged(logged));
    }

    [Fact]
    public void A_stalled_transfer_times_out_and_keeps_its_bytes()
    {
        string path = Target("stall.bin", -1);
        var run = Start(m_server.BaseUrl + "/stall/a.bin", path, readWriteTime: 300);
        Assert.Equal(1, run.Errors);
        Assert.False(run.Download.isDone);
        // Exactly half, unlike the dropped transfer: the server keeps the connection open after
        // flushing, so all it sent can arrive before the 300 ms run out.
        Assert.Equal(Content.Length / 2, new FileInfo(path).Length);
        Assert.Equal(1, Logged("下载失败Timeout"));
    }

    // Time-outs of 0 stand for a web request's defaults (100 s for the response, 300 s between bytes of the body),
    // shortened here; a server that never answers, or stops halfway, ends with the time-out callback either way.
    [Theory]
    [InlineData("/hang/a.bin", 300_000L, 0)]
    [InlineData("/hang/a.bin", 0L, 0)]
    [InlineData("/stall/a.bin", 300_000L, 150_000)]
    public void Time_outs_of_0_use_the_request_defaults_and_end_with_the_error_callback(string route, long total, int kept)
    {
        string path = Target("defaults.bin", -1);
        var run = new Run(m_host.Engine);
        // Both must be set before DownLoad, which starts the transfer. /hang runs into the
        // response time-out, on the transfer or, with a total of 0, on the length request; /stall
        // runs into the one between bytes.
        run.Download.DefaultTimeOut = TimeSpan.FromMilliseconds(300);
        run.Download.DefaultReadWriteTimeOut = TimeSpan.FromMilliseconds(300);
        run.Download.DownLoad(m_server.BaseUrl + route, path, total, 0, 0);
        FramesUntil(() => run.Download.isStop, route);
        Assert.Equal(1, run.Errors);
        Assert.False(run.Download.isDone);
        // A transfer that never got a byte may leave no file or an empty one; both count as 0.
        Assert.Equal(kept, File.Exists(path) ? new FileInfo(path).Length : 0);
        Assert.Equal(1, Logged("下载失败Timeout"));
    }

    [Fact]
    public void A_body_longer_than_the_given_total_ends_above_1_and_not_done()
    {
        var run = Start(m_server.BaseUrl + "/files/a.bin", Target("long.bin", -1), total: 1000);
        // The whole 300,000 bytes are taken against a total of 1000, so progress ends near 300.
        // Being over the total is neither success nor an error: isDone stays false and no callback
        // reports it.
        Assert.True(run.Download.progress > 1f);
        Assert.False(run.Download.isDone);
        Assert.Equal(0, run.Errors);
        Assert.Equal(Content.Length, run.Progress[^1]);
    }

    [Fact]
    public void Clear_stops_the_transfer_with_no_further_callback()
    {
        string path = Target("slow.bin", -1);
        var run = new Run(m_host.Engine);
        // /slow sends 4096 bytes every 20 ms, so the 74 pieces take about 1.5 seconds and Clear
        // lands in the middle of the transfer.
        run.Download.DownLoad(m_server.BaseUrl + "/slow/a.bin", path);
        FramesUntil(() => run.Progress.Count > 0, "first progress");
        run.Download.Clear();
        // No frame runs between Clear and this read, and callbacks run only in frames, so any
        // later one would raise the count above seen.
        int seen = run.Progress.Count;
        // the worker ends within a chunk: the file stops growing and nothing more is reported
        long length = -1;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            for (int i = 0; i < 20; i++) { m_host.Engine.RunFrame(); Thread.Sleep(10); }
            long now = new FileInfo(path).Length;
            // Two equal lengths about 200 ms apart mean that writing has ended. The start value of
            // -1 keeps the first pass from matching.
            if (now == length) break;
            length = now;
        }
        Assert.InRange(length, 1, Content.Length - 1);
        Assert.Equal(seen, run.Progress.Count);
        Assert.Equal(0, run.Errors);
        Assert.False(run.Download.isDone);
        Assert.True(run.Download.isStop);
    }

    [Fact]
    public void A_second_DownLoad_on_one_object_fails_and_the_first_goes_on()
    {
        string path = Target("twice.bin", -1);
        var run = new Run(m_host.Engine);
        run.Download.DownLoad(m_server.BaseUrl + "/files/a.bin", path);
        // The second call throws to its caller at once. Although it names the same path, the file
        // must still end up as the first download's content.
        Assert.Throws<ThreadStateException>(() => run.Download.DownLoad(m_server.BaseUrl + "/files/small.bin", path));
        FramesUntil(() => run.Download.isStop, "first download");
        Assert.True(run.Download.isDone);
        Assert.Equal(Content, File.ReadAllBytes(path));
    }
}
