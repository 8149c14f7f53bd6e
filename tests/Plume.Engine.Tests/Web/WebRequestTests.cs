// Local-file web requests: URLs and paths, HTTP and network errors, time-outs, waiting from a stepped task.
using System.Collections;
using System.Diagnostics;
using Plume.Engine;

namespace Plume.Engine.Tests;

public class WebRequestTests
{
    /// <summary>
    /// An empty component, needed only because a stepped task is started on one.
    /// </summary>
    sealed class TaskHost : Component;

    [Fact]
    public void ReadsFileUrlsAndPlainPathsOnALaterFrame()
    {
        using var t = new EngineFixture();
        var path = Path.Combine(t.Home, "dir with space", "relate.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "a.png|ui");
        // The path is rooted, so the first form has three slashes and the second four. Those, the
        // escaped spaces and the bare path must all reach the same file.
        foreach (var url in new[] { "file://" + path, "file:///" + path, "file://" + path.Replace(" ", "%20"), path })
        {
            var request = WebRequest.Get(url).Send();
            // Even a small local file is not done straight after Send; the result arrives while
            // RunUntil steps frames.
            Assert.False(request.IsDone);
            t.RunUntil(() => request.IsDone);
            Assert.Equal((WebRequestResult.Success, 200L, "a.png|ui", (string?)null), (request.Result, request.ResponseCode, request.Text, request.Error));
            Assert.Equal("a.png|ui"u8.ToArray(), request.Bytes);
        }
    }

    [Fact]
    public void MissingFilesAreHttpErrorsAndOtherUrlsNetworkErrors()
    {
        using var t = new EngineFixture();
        var missing = WebRequest.Get("file:///" + Path.Combine(t.Home, "none.txt")).Send();
        // The ftp scheme is refused as unsupported, while the HTTP request fails to connect, which
        // relies on nothing listening on local port 9. Neither gets a response, so both are
        // network errors, unlike the missing file with its 404.
        var remote = WebRequest.Get("ftp://127.0.0.1/file.txt").Send();
        var closed = WebRequest.Get("http://127.0.0.1:9/file.txt").Send();
        t.RunUntil(() => missing.IsDone && remote.IsDone && closed.IsDone);
        Assert.Equal((true, false, 404L, ""), (missing.IsHttpError, missing.IsNetworkError, missing.ResponseCode, missing.Text));
        Assert.Contains("none.txt", missing.Error);
        Assert.Equal((false, true), (remote.IsHttpError, remote.IsNetworkError));
        Assert.Contains("only local files and HTTP", remote.Error);
        Assert.Equal((false, true, 0L), (closed.IsHttpError, closed.IsNetworkError, closed.ResponseCode));
    }

    [Fact]
    public void ASteppedTaskWaitsForTheRequestAndATimeOutEndsIt()
    {
        using var t = new EngineFixture();
        var file = Path.Combine(t.Home, "data.txt");
        File.WriteAllText(file, "payload");
        // A named pipe with no writer blocks its reader: a real file read that does not finish in time.
        var fifo = Path.Combine(t.Home, "stuck");
        // This needs a system that has the mkfifo command.
        Process.Start("mkfifo", fifo).WaitForExit();
        var host = new Node("Host").AddComponent<TaskHost>();
        var log = new List<string>();
        IEnumerator Routine()
        {
            var ok = WebRequest.Get("file:///" + file).Send();
            // Yielding a sent request suspends the routine until the request is done, so its text
            // can be read on the next line.
            yield return ok;
            log.Add(ok.Text);
            var stuck = WebRequest.Get(fifo);
            stuck.Timeout = 1;
            yield return stuck.Send();
            // The final True shows that at least one second of real time had passed, so the
            // request did not fail early.
            log.Add($"{stuck.Result} {stuck.Error} {t.Engine.TimeState.RealTime >= 1}");
        }
        host.StartTask(Routine());
        try
        {
            t.RunUntil(() => log.Count == 2);
        }
        finally
        {
            // Opening and closing the write end gives the blocked reader its end of file. Being in
            // the finally block, it also happens when the wait above fails; otherwise the read
            // could stay stuck after the test.
            using var unblock = new FileStream(fifo, FileMode.Open, FileAccess.Write);
        }
        Assert.Equal(new[] { "payload", "NetworkError Request timeout True" }, log);
    }
}
