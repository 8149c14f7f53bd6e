// A test peer on 127.0.0.1 that accepts one client and writes exactly the bytes, splits and closes a test asks for.
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Plume.Host.Tests;

sealed class RawTcpServer : IDisposable
{
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    Socket? m_peer;

    public RawTcpServer() => m_listener.Start();

    public string Port => ((IPEndPoint)m_listener.LocalEndpoint).Port.ToString();

    public Socket Peer => m_peer ??= Accept();

    Socket Accept()
    {
        var task = m_listener.AcceptSocketAsync();
        if (!task.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("no client connected");
        task.Result.NoDelay = true;
        return task.Result;
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0) bytes = bytes[Peer.Send(bytes)..];
    }

    /// <summary>Reads exactly n bytes the client sent.</summary>
    public byte[] Read(int n)
    {
        var buffer = new byte[n];
        Peer.ReceiveTimeout = 10_000;
        for (int got = 0; got < n;)
        {
            int r = Peer.Receive(buffer, got, n - got, SocketFlags.None);
            if (r == 0) throw new EndOfStreamException($"client closed after {got} of {n} bytes");
            got += r;
        }
        return buffer;
    }

    public void ClosePeer() => Peer.Close();

    public void Dispose()
    {
        m_peer?.Dispose();
        m_listener.Stop();
    }

    /// <summary>A wire frame; the length fields can be overridden to make malformed ones.</summary>
    public static byte[] Frame(short id, byte[] body, short? frameLength = null, short? bodyLength = null)
    {
        var frame = new byte[6 + body.Length];
        BinaryPrimitives.WriteInt16LittleEndian(frame, frameLength ?? (short)(body.Length + 6));
        BinaryPrimitives.WriteInt16LittleEndian(frame.AsSpan(2), id);
        BinaryPrimitives.WriteInt16LittleEndian(frame.AsSpan(4), bodyLength ?? (short)body.Length);
        body.CopyTo(frame, 6);
        return frame;
    }

    public static byte[] Body(int length, int seed) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + seed)).ToArray();
}
