// The demo server running beside a game in the same process (`plume demo`), stopped when the game ends.
using System.Net.Sockets;

namespace Plume.DemoServer;

public sealed class BackgroundDemoServer : IDisposable
{
    readonly CancellationTokenSource m_stop = new();
    readonly Task m_running;

    BackgroundDemoServer(DemoServer server)
    {
        Port = server.Port;
        m_running = server.RunAsync(m_stop.Token);
    }

    public int Port { get; }

    /// <summary>Starts serving on the port, or returns null (after logging why) when the port is taken, for example by `plume server`.</summary>
    public static BackgroundDemoServer? TryStart(int port, Action<string> log)
    {
        var server = new DemoServer(port, TimeSpan.FromSeconds(5), line => log("demo server: " + line));
        try { server.Start(); }
        catch (SocketException ex)
        {
            log($"demo server: not started, 127.0.0.1:{port} is in use ({ex.Message})");
            return null;
        }
        log($"demo server: listening on 127.0.0.1:{server.Port}");
        return new BackgroundDemoServer(server);
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_running.Wait(TimeSpan.FromSeconds(5));
        m_stop.Dispose();
    }
}
