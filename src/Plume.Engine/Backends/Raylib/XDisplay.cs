// Whether the X server that DISPLAY names takes connections: the window library crashes inside InitWindow when it
// does not (a stale DISPLAY after a closed remote session), instead of failing. Only the server's socket is tried,
// not a whole X connection: a server is slow to take the window's own connection right after closing another.
using System.Net.Sockets;

namespace Plume.Engine;

static class XDisplay
{
    public static bool Answers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return true;   // not a form we read: let the window library report it
        string host = display[..colon], rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int number) || number < 0) return true;
        if (host is "" or "unix")
            return Connects(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"))
                || Connects(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
        return Connects(host, 6000 + number);
    }

    static bool Connects(UnixDomainSocketEndPoint at)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(at);
            return true;
        }
        catch (SocketException) { return false; }
    }

    static bool Connects(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException) { return false; }
    }
}
