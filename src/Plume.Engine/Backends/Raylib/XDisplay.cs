// Whether the X server that DISPLAY names takes connections: the window library crashes inside InitWindow when it
// does not (a stale DISPLAY after a closed remote session), instead of failing. Only the server's socket is tried,
// not a whole X connection, and that socket stays open until the window has its own connection: an X server left
// with no client resets itself (40-50 ms), and a window connecting meanwhile waits for the reset to end.
using System.Globalization;
using System.Net.Sockets;

namespace Plume.Engine;

static class XDisplay
{
    static IDisposable? s_probe;

    public static bool Answers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return true;   // not a form we read: let the window library report it
        string host = display[..colon], rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, NumberFormatInfo.InvariantInfo, out int number)) return true;
        if (host is "" or "unix")
            return Connects(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"))
                || Connects(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
        return Connects(host, 6000 + number);
    }

    /// <summary>Closes the check's connection; called once the window's own connection is made (or failed).</summary>
    public static void ReleaseProbe() => Interlocked.Exchange(ref s_probe, null)?.Dispose();

    // The newer check's connection is open before the older one closes, so the server never sees no client.
    static void Hold(IDisposable connection) => Interlocked.Exchange(ref s_probe, connection)?.Dispose();

    static bool Connects(UnixDomainSocketEndPoint at)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try { socket.Connect(at); }
        catch (SocketException)
        {
            socket.Dispose();
            return false;
        }
        Hold(socket);
        return true;
    }

    static bool Connects(string host, int port)
    {
        var client = new TcpClient();
        try
        {
            if (client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && client.Connected)
            {
                Hold(client);
                return true;
            }
        }
        catch (Exception ex) when (ex is SocketException or AggregateException) { }
        client.Dispose();
        return false;
    }
}
