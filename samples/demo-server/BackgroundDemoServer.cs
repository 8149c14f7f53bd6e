// The demo's servers running beside a game in the same process (`plume demo`), stopped when the game ends: the game
// server, and the hot-update server on the next port.
using System.Net.Sockets;

namespace Plume.DemoServer;

public sealed class BackgroundDemoServer : IDisposable
{
    readonly CancellationTokenSource m_stop = new();
    readonly Task m_running;

    BackgroundDemoServer(int port, Func<CancellationToken, Task> run)
    {
        Port = port;
        m_running = run(m_stop.Token);
    }

    public int Port { get; }

    /// <summary>Starts the game server on the port, or returns null (after logging why) when the port is taken, for example by `plume server`.</summary>
    public static BackgroundDemoServer? TryStart(int port, Action<string> log)
    {
        var server = new DemoServer(port, TimeSpan.FromSeconds(5), line => log("demo server: " + line));
        return TryListen("demo server", server.Start, () => server.Port, server.RunAsync, port, log);
    }

    /// <summary>Starts the hot-update server for the folder on the port, or returns null (after logging why) when the port is taken;
    /// setup tunes it first (its pace, a dropped transfer).</summary>
    public static BackgroundDemoServer? TryStartUpdates(int port, string folder, Action<string> log, Action<UpdateServer>? setup = null)
    {
        var server = new UpdateServer(port, folder, log);
        setup?.Invoke(server);
        return TryListen("update server", server.Start, () => server.Port, server.RunAsync, port, log);
    }

    static BackgroundDemoServer? TryListen(string what, Action start, Func<int> port, Func<CancellationToken, Task> run, int asked, Action<string> log)
    {
        try { start(); }
        catch (SocketException ex)
        {
            log($"{what}: not started, 127.0.0.1:{asked} is in use ({ex.Message})");
            return null;
        }
        log($"{what}: listening on 127.0.0.1:{port()}");
        return new BackgroundDemoServer(port(), run);
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_running.Wait(TimeSpan.FromSeconds(5));
        m_stop.Dispose();
    }
}
