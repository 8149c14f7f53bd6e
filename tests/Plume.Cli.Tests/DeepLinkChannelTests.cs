/*
 * Sends deep links to an engine running in the same process through DeepLinkChannel, which listens
 * on a Unix socket file kept in the app home. Each test makes a temporary home of its own, starts
 * a headless engine on it, subscribes to DeepLinkActivated and opens the channel. It then runs
 * frames itself until the link arrives or 20 seconds pass, since nothing else drives the engine.
 * Log.ConsoleEnabled is shared static state, so the finally blocks turn it back on.
 */
using Plume.Engine;

namespace Plume.Cli.Tests;

public class DeepLinkChannelTests
{
    [Fact]
    public void AUrlSentToTheRunningGameArrivesOnTheMainThread()
    {
        var home = Path.Combine(Path.GetTempPath(), "plume-dl-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            using var engine = new Engine.Engine(new EngineOptions { Headless = true, AppHome = home, WritePlayerLog = false });
            var received = new List<(string url, bool main)>();
            engine.Application.DeepLinkActivated += url => received.Add((url, engine.MainThread.IsMainThread));
            // No channel is open yet, so Send has to fail with a reason. The link must not be
            // queued either: the final check expects only the later url.
            Assert.False(DeepLinkChannel.Send(home, "plume://early", out var notRunning));
            Assert.Contains("no running game", notRunning);

            using (DeepLinkChannel.Open(home, engine.Application))
            {
                Assert.True(DeepLinkChannel.Send(home, "plume://open?item=7&名=值", out var error), error);
                // the channel's listener hands the url over in real time: wait on the clock, not a count of frames
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (received.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(20))
                {
                    engine.RunFrame();
                    Thread.Sleep(5);
                }
            }
            Assert.Equal(new[] { ("plume://open?item=7&名=值", true) }, received);
            Assert.Equal("plume://open?item=7&名=值", engine.Application.AbsoluteUrl);
            // Leaving the using block disposed the channel, which must take its socket file with
            // it.
            Assert.False(File.Exists(DeepLinkChannel.PathFor(home)));
        }
        finally
        {
            Log.ConsoleEnabled = true;
            // The engine is declared inside the try, so it is disposed before this deletes its
            // home.
            Directory.Delete(home, true);
        }
    }

    [Fact]
    public void ASecondCopyOfTheGameLeavesTheLinksWithTheFirstAndAStaleSocketIsTakenOver()
    {
        var home = Path.Combine(Path.GetTempPath(), "plume-dl-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            // A socket file as a killed game leaves it: there, but nothing listens on it.
            Directory.CreateDirectory(home);
            using var stale = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            stale.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(DeepLinkChannel.PathFor(home)));

            using var engine = new Engine.Engine(new EngineOptions { Headless = true, AppHome = home, WritePlayerLog = false });
            var received = new List<string>();
            engine.Application.DeepLinkActivated += received.Add;
            // Received urls pile up over the calls, so each call needs a url of its own; a
            // repeated one would count as arrived at once.
            void Arrives(string url)
            {
                Assert.True(DeepLinkChannel.Send(home, url, out var error), error);
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (!received.Contains(url) && clock.Elapsed < TimeSpan.FromSeconds(20))
                {
                    engine.RunFrame();
                    Thread.Sleep(5);
                }
                Assert.Contains(url, received);
            }

            // The stale file already occupies the path, and binding to an existing path fails, so
            // Open has to clear it before the first link can arrive.
            using var first = DeepLinkChannel.Open(home, engine.Application);
            Arrives("plume://first");
            var second = DeepLinkChannel.Open(home, engine.Application);
            Arrives("plume://while-both-run");
            // Disposed by hand, before the last link: ending the second copy must leave the first
            // one's socket in place.
            second.Dispose();
            Arrives("plume://after-the-second-ended");
        }
        finally
        {
            Log.ConsoleEnabled = true;
            Directory.Delete(home, true);
        }
    }
}
