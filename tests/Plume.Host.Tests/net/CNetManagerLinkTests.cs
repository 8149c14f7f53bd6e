// Connecting, sending and the link's states against a real peer on 127.0.0.1.
using System.Buffers.Binary;
using System.Net.Sockets;
using Plume.Engine;
using static Plume.Host.Tests.RawTcpServer;

namespace Plume.Host.Tests;

public sealed class CNetManagerLinkTests : IDisposable
{
    readonly HeadlessHost m_host = new();
    readonly List<LogEntry> m_log;

    /// <summary>
    /// xUnit builds a new instance for each test, so the log starts empty and the counts below
    /// belong to one test.
    /// </summary>
    public CNetManagerLinkTests() => m_log = m_host.CaptureLog();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The list's lock is held for the whole count, because enumerating a List fails if an entry is
    /// added midway.
    /// </summary>
    int Logged(string prefix) { lock (m_log) return m_log.Count(e => e.Message.StartsWith(prefix)); }

    /// <summary>
    /// Hides the Body of the static using, which makes test bytes; that one therefore has to be
    /// called as RawTcpServer.Body.
    /// </summary>
    static ByteBuffer Body(byte[] bytes)
    {
        var b = new ByteBuffer();
        b.WriteBuffer(bytes);
        return b;
    }

    /// <summary>
    /// A frame is three little-endian 16-bit numbers (whole frame length, message id, body length)
    /// and then the body. The length has to fit a signed short, so the body may have 32767 - 6 =
    /// 32761 bytes.
    /// </summary>
    [Fact]
    public void Send_writes_one_frame_per_message_and_refuses_bodies_over_32761_bytes()
    {
        using var server = new RawTcpServer();
        var client = NetClient.ConnectedTo(server.Port);

        var largest = RawTcpServer.Body(32_761, 3);
        client.Net.Send(Body(largest), -2);
        var frame = server.Read(32_767);
        Assert.Equal(32_767, BinaryPrimitives.ReadInt16LittleEndian(frame));
        Assert.Equal(-2, BinaryPrimitives.ReadInt16LittleEndian(frame.AsSpan(2)));
        Assert.Equal(32_761, BinaryPrimitives.ReadInt16LittleEndian(frame.AsSpan(4)));
        Assert.True(frame.AsSpan(6).SequenceEqual(largest));

        // One byte more would make a frame of 32768. The throw must come before anything is
        // written, since the next read expects the following frame at once.
        var overflow = Assert.Throws<OverflowException>(() => client.Net.Send(Body(new byte[32_762]), 1));
        Assert.Equal("a message body of 32762 bytes is over the limit of 32761 (a frame holds at most 32767 bytes)", overflow.Message);
        // only what was written first counts as the body; the rest of the buffer is ignored
        var b = Body(new byte[] { 5, 6 });
        b.WriteInt(99);
        client.Net.Send(b, 7);
        client.Net.Send(Body(Array.Empty<byte>()), 8);
        // 14 bytes are the two frames, 6 + 2 and 6 + 0. An exact match also shows that neither the
        // refused body nor the extra int reached the peer.
        Assert.Equal(Convert.ToHexString(Frame(7, new byte[] { 5, 6 }).Concat(Frame(8, Array.Empty<byte>())).ToArray()),
            Convert.ToHexString(server.Read(14)));
        client.Net.Destroy();
    }

    [Fact]
    public void One_link_at_a_time_and_sends_without_a_link_do_nothing()
    {
        using var server = new RawTcpServer();
        var client = new NetClient();
        client.Net.Send(Body(new byte[] { 1 }), 1); // idle: dropped silently
        Assert.True(client.Net.ConnectServer("127.0.0.1", server.Port));
        Assert.True(client.Net.IsConnect());
        client.Net.Send(Body(new byte[] { 1 }), 1); // connecting or just connected: nothing queued up for later
        // A second connect is refused with false while the link is connecting, and again below
        // once it is open. Neither refusal calls the connect callback, so Connects holds the
        // single 0 of the success, and neither logs.
        Assert.False(client.Net.ConnectServer("127.0.0.1", server.Port));
        client.PumpUntil(() => client.Connects.Count > 0, "connect");
        Assert.False(client.Net.ConnectServer("127.0.0.1", server.Port));
        Assert.Equal(new[] { 0 }, client.Connects);
        lock (m_log) Assert.Empty(m_log);

        // a closed link can be opened again; events of the earlier link are dropped
        server.ClosePeer();
        client.PumpUntil(() => client.Closes == 1, "close");
        using var second = new RawTcpServer();
        client.Connect(second.Port);
        second.Write(Frame(3, new byte[] { 1, 2 }));
        client.PumpUntil(() => client.Messages.Count == 1, "message on the second link");
        Assert.Equal(3, client.Messages[0].Id);
        client.Net.Destroy();
    }

    [Fact]
    public void A_refused_connect_reports_1_and_leaves_the_link_idle()
    {
        using var closed = new ClosedPort();
        var client = new NetClient();
        Assert.True(client.Net.ConnectServer("127.0.0.1", closed.Port.ToString()));
        client.PumpUntil(() => client.Connects.Count > 0, "connect result");
        // ConnectServer returned true because the attempt had started; the refusal arrives later
        // through the callback as 1, with one log line.
        Assert.Equal(new[] { 1 }, client.Connects);
        Assert.False(client.Net.IsConnect());
        Assert.Equal(1, Logged("ConnectServerCallBack : "));
    }

    [Fact]
    public void Bad_addresses_and_ports()
    {
        var net = new CNetManager();
        // The two kinds of bad input differ: an address that is not a numeric IP throws to the
        // caller, while a bad port, out of range or not a number, returns false and logs one line.
        Assert.Throws<FormatException>(() => net.ConnectServer("localhost", "80"));
        Assert.False(net.ConnectServer("127.0.0.1", "70000"));
        Assert.False(net.ConnectServer("127.0.0.1", "x"));
        Assert.False(net.IsConnect());
        Assert.Equal(2, Logged("ConnectServer : "));
    }

    [Fact]
    public void The_address_family_query_always_answers_ipv4()
    {
        Assert.Equal("10.1.2.3&&ipv4", CNetManager.GetIPv6("10.1.2.3", "80"));
        // The address comes back unchanged and the family is InterNetwork even for the IPv6
        // address "::1".
        new CNetManager().getIPType("::1", "80", out var ip, out var family);
        Assert.Equal("::1", ip);
        Assert.Equal(AddressFamily.InterNetwork, family);
    }
}
