// A game server that talks nonsense: on 127.0.0.1, each connection gets a stream built from the seed and the
// connection's number, of well-formed frames, frames whose lengths lie (negative, short, past the end, the 16-bit
// limits), random bytes, a close in mid-frame, or a stall; what the client sends is read and dropped.
using System.Net;
using System.Net.Sockets;

namespace Plume.Cli.Fuzz;

/// <summary>
/// The constructor binds the port and starts the accept loop, so a client may connect as soon as it
/// returns. Each accepted connection gets its own unawaited Serve task, which writes pieces made by
/// Piece while Drain reads the other direction. The tasks share only the stop token, the seed and
/// the connection counter; Dispose ends them by cancelling that token.
/// </summary>
public sealed class HostilePeer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so Port has the real number only after Start.
    /// </summary>
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource m_stop = new();
    readonly int m_seed;
    int m_connections;

    public HostilePeer(int seed)
    {
        m_seed = seed;
        m_listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    async Task AcceptLoop()
    {
        try
        {
            while (!m_stop.IsCancellationRequested)
            {
                var client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
                // Each connection has a Random of its own, because Random is not safe to share
                // between tasks that run at once.
                _ = Serve(client, new Random(HashCode.Combine(m_seed, Interlocked.Increment(ref m_connections))));
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

    async Task Serve(TcpClient client, Random rng)
    {
        using var link = client;
        try
        {
            client.NoDelay = true;
            var stream = client.GetStream();
            // Reading runs beside the writing, so a client that sends a lot is not blocked by full
            // socket buffers. It ends when the client closes, or with an exception once link is
            // disposed.
            _ = Drain(stream);
            int pieces = rng.Next(1, 40);
            for (int i = 0; i < pieces && !m_stop.IsCancellationRequested; i++)
            {
                var bytes = Piece(rng);
                // Written whole, a byte at a time, or in random cuts.
                int at = 0;
                while (at < bytes.Length)
                {
                    // One time in four a single byte, one in four all that is left, otherwise 1 to
                    // 199 bytes capped at the rest. n is at least 1, so the loop ends.
                    int n = rng.Next(4) switch { 0 => 1, 1 => bytes.Length - at, _ => Math.Min(bytes.Length - at, rng.Next(1, 200)) };
                    await stream.WriteAsync(bytes.AsMemory(at, n), m_stop.Token);
                    at += n;
                }
                if (rng.Next(20) == 0) await Task.Delay(rng.Next(1, 50), m_stop.Token);
            }
            if (rng.Next(10) == 0) await Task.Delay(rng.Next(100, 600), m_stop.Token);   // a stall before closing
            if (rng.Next(4) == 0) client.Client.LingerState = new LingerOption(true, 0);  // a reset instead of a close
        }
        catch (IOException) { }
        catch (SocketException) { }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
    }

    static async Task Drain(NetworkStream stream)
    {
        var buffer = new byte[4096];
        try { while (await stream.ReadAsync(buffer) > 0) { } }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    static byte[] Piece(Random rng)
    {
        int kind = rng.Next(8);
        if (kind == 0)
        {
            var junk = new byte[rng.Next(1, 3000)];
            rng.NextBytes(junk);
            return junk;
        }
        short[] limits = { 0, 1, -1, 6, 7, short.MaxValue, short.MinValue, 32761, 32762, -6 };
        // Kinds 6 and 7 stay well-formed: a body of 100 gives frame length 106, body length 100
        // and 106 bytes. Kind 1 can outgrow the fields: a body of 35000 writes 32767 in both but
        // sends 35006 bytes.
        int body = kind == 1 ? rng.Next(0, 40000) : rng.Next(0, 300);
        short bodyLength = kind == 2 ? limits[rng.Next(limits.Length)] : (short)Math.Min(body, short.MaxValue);
        short frameLength = kind == 3 ? limits[rng.Next(limits.Length)] : (short)Math.Min(body + 6, short.MaxValue);
        short id = kind == 4 ? limits[rng.Next(limits.Length)] : (short)rng.Next(1, 2000);
        // Kind 5 sends only 0 to 5 bytes, cutting the header itself short while its fields still
        // announce a whole frame.
        int length = kind == 5 ? rng.Next(0, 6) : 6 + Math.Min(body, 40000);
        var frame = new byte[Math.Max(length, 0)];
        // Header layout: frame length (which counts these 6 bytes), id, body length, 16 bits each
        // in the machine's byte order.
        Span<byte> header = stackalloc byte[6];
        BitConverter.TryWriteBytes(header, frameLength);
        BitConverter.TryWriteBytes(header[2..], id);
        BitConverter.TryWriteBytes(header[4..], bodyLength);
        header[..Math.Min(6, frame.Length)].CopyTo(frame);
        if (frame.Length > 6) rng.NextBytes(frame.AsSpan(6));
        return frame;
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
    }
}
