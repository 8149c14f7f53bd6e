// A local peer that, for each client that connects, writes one prepared stream of wire frames and closes.
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Plume.Bench;

sealed class FrameSource : IDisposable
{
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly byte[] m_stream;

    public FrameSource(int frames, int bodyLength)
    {
        Frames = frames;
        int frameLength = bodyLength + 6;
        m_stream = new byte[frames * frameLength];
        for (int i = 0; i < frames; i++)
        {
            var f = m_stream.AsSpan(i * frameLength, frameLength);
            BinaryPrimitives.WriteInt16LittleEndian(f, (short)frameLength);
            BinaryPrimitives.WriteInt16LittleEndian(f[2..], (short)(i & 0x7FFF));
            BinaryPrimitives.WriteInt16LittleEndian(f[4..], (short)bodyLength);
            f[6..].Fill((byte)i);
        }
        m_listener.Start();
    }

    public int Frames { get; }
    public int Length => m_stream.Length;
    public string Port => ((IPEndPoint)m_listener.LocalEndpoint).Port.ToString();

    /// <summary>Serves the next client that connects, on a worker.</summary>
    public Task ServeOneAsync() => Task.Run(async () =>
    {
        using var peer = await m_listener.AcceptSocketAsync();
        peer.NoDelay = true;
        for (int at = 0; at < m_stream.Length; at += 65536)
            await peer.SendAsync(m_stream.AsMemory(at, Math.Min(65536, m_stream.Length - at)));
        peer.Shutdown(SocketShutdown.Send);
        // wait for the client to close so the last bytes are not cut off by a reset
        var sink = new byte[1];
        try { while (await peer.ReceiveAsync(sink) > 0) { } } catch (SocketException) { }
    });

    public void Dispose() => m_listener.Stop();
}
