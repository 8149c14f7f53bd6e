// One connected client of the demo server: its stream, its login name, and writes one frame at a time.
using System.Net.Sockets;
using Google.Protobuf;

namespace Plume.DemoServer;

sealed class ClientSession : IAsyncDisposable
{
    readonly TcpClient m_tcp;
    readonly SemaphoreSlim m_writeLock = new(1, 1);

    public ClientSession(TcpClient tcp)
    {
        m_tcp = tcp;
        m_tcp.NoDelay = true;
        Stream = tcp.GetStream();
        Remote = tcp.Client.RemoteEndPoint?.ToString() ?? "?";
    }

    public NetworkStream Stream { get; }
    public string Remote { get; }
    /// <summary>The login name, or null before a successful login.</summary>
    public string? Name { get; set; }

    public async Task SendAsync(Proto.MsgId id, IMessage message, CancellationToken cancel)
    {
        var frame = WireFrame.Build((short)id, message.ToByteArray());
        await m_writeLock.WaitAsync(cancel);
        try { await Stream.WriteAsync(frame, cancel); }
        finally { m_writeLock.Release(); }
    }

    public async ValueTask DisposeAsync()
    {
        await m_writeLock.WaitAsync();
        m_tcp.Dispose();
        m_writeLock.Dispose();
    }
}
