// Frames from a real peer on 127.0.0.1, however the byte stream is cut, reach the message callback once each and in order.
using Plume.Engine;
using static Plume.Host.Tests.RawTcpServer;

namespace Plume.Host.Tests;

public class CNetManagerReceiveTests
{
    /// <summary>
    /// The largest body a frame can carry. With its 6-byte header it is 32,767 bytes long.
    /// </summary>
    static readonly byte[] Big = Body(32_761, 7);

    // (bytes on the wire, the message it yields or null when skipped, the offset from its start at which it may be delivered)
    static readonly (byte[] Wire, (int Id, byte[] Body)? Message, int ReadyAt)[] Stream =
    {
        (Frame(1, Body(3, 1)), (1, Body(3, 1)), 9),
        (Frame(2, Array.Empty<byte>()), (2, Array.Empty<byte>()), 6),
        (Frame(unchecked((short)0xFFFF), Body(5, 2)), (-1, Body(5, 2)), 11),
        (Frame(9, Array.Empty<byte>(), bodyLength: -5), null, 6),
        // frame length 18 > 6 + 2: held back until 18 bytes are buffered, though only 8 are consumed
        (Frame(4, Body(2, 3), frameLength: 18), (4, Body(2, 3)), 18),
        (Frame(0x7FFF, Body(4, 4)), (0x7FFF, Body(4, 4)), 10),
        (Frame(9, Array.Empty<byte>(), frameLength: -1, bodyLength: -2), null, 6),
        (Frame(5, Body(20, 5)), (5, Body(20, 5)), 26),
    };

    /// <summary>
    /// The frames are 9, 6, 11, 6, 8, 10, 6 and 26 bytes long, 82 in all. A new entry shifts the
    /// offsets of those after it, but its ReadyAt counts from its own start.
    /// </summary>
    static byte[] StreamBytes => Stream.SelectMany(f => f.Wire).ToArray();
    /// <summary>
    /// The two frames with a negative body length yield no message, so eight frames give six
    /// messages.
    /// </summary>
    static List<(int, byte[])> StreamMessages => Stream.Where(f => f.Message != null).Select(f => f.Message!.Value).ToList();

    /// <summary>
    /// Compares bodies by content, since tuples holding arrays would compare the arrays by
    /// reference. A failure names the index and the body length instead of printing thousands of
    /// bytes.
    /// </summary>
    static void AssertMessages(IEnumerable<(int Id, byte[] Body)> expected, List<(int Id, byte[] Body)> actual)
    {
        var e = expected.ToList();
        Assert.Equal(e.Count, actual.Count);
        for (int i = 0; i < e.Count; i++)
        {
            Assert.True(e[i].Id == actual[i].Id, $"message {i}: id {actual[i].Id}, expected {e[i].Id}");
            Assert.True(e[i].Body.AsSpan().SequenceEqual(actual[i].Body), $"message {i}: body of {actual[i].Body.Length} bytes differs");
        }
    }

    [Fact]
    public void A_stream_written_one_byte_at_a_time_delivers_each_frame_once_and_never_early()
    {
        using var server = new RawTcpServer();
        var client = NetClient.ConnectedTo(server.Port);

        // how many messages may have been delivered once the first k bytes are sent
        var bytes = StreamBytes;
        // Indexed by the number of bytes sent, from 0 to the full length, hence the extra element.
        var deliverable = new int[bytes.Length + 1];
        int start = 0, count = 0, readyUntil = 0;
        var readyAt = new List<(int Offset, int Count)>();
        foreach (var f in Stream)
        {
            // Messages come in order, so a frame that is held back also holds back those behind
            // it, and the maximum carries that on. The frame with length 18 starts at 32 and is
            // ready at 50; the next starts at 40 and is complete at 50 too, so both become
            // deliverable at the same byte.
            readyUntil = Math.Max(readyUntil, start + f.ReadyAt);
            if (f.Message != null) readyAt.Add((readyUntil, ++count));
            start += f.Wire.Length;
        }
        // For each prefix, takes the highest message count whose offset has been reached, or 0 if
        // none has.
        for (int k = 0; k <= bytes.Length; k++)
            deliverable[k] = readyAt.Where(r => r.Offset <= k).Select(r => r.Count).DefaultIfEmpty(0).Max();

        for (int k = 0; k < bytes.Length; k++)
        {
            server.Write(bytes.AsSpan(k, 1));
            // One millisecond may be too short for the byte to arrive, so the loop checks only
            // that nothing comes early. That all messages do come is checked after it.
            Thread.Sleep(1);
            client.Net.Run();
            Assert.True(client.Messages.Count <= deliverable[k + 1], $"after {k + 1} bytes: {client.Messages.Count} messages, at most {deliverable[k + 1]} complete");
        }
        client.PumpUntil(() => client.Messages.Count == StreamMessages.Count, "all messages");
        // Pumps on after the last expected message, so that a repeated one would show up in the
        // comparison.
        client.PumpFor(30);
        AssertMessages(StreamMessages, client.Messages);
        Assert.Equal(0, client.Closes);
        client.Net.Destroy();
    }

    [Fact]
    public void A_longer_frame_length_holds_a_complete_body_back_until_the_bytes_are_there()
    {
        using var server = new RawTcpServer();
        var client = NetClient.ConnectedTo(server.Port);
        var bytes = Frame(4, Body(2, 3), frameLength: 18).Concat(Frame(5, Body(20, 5))).ToArray();
        // 17 bytes hold the whole 8-byte first frame and 9 bytes of the second, one short of the
        // 18 the first frame asks for. Its body is complete, yet nothing may be delivered.
        server.Write(bytes.AsSpan(0, 17));
        client.PumpFor(100);
        Assert.Empty(client.Messages);
        // The rest completes both frames. If the first consumed 18 bytes instead of its own 8, the
        // start of the second would be lost.
        server.Write(bytes.AsSpan(17));
        client.PumpUntil(() => client.Messages.Count == 2, "both messages");
        AssertMessages(new[] { (4, Body(2, 3)), (5, Body(20, 5)) }, client.Messages);
        client.Net.Destroy();
    }

    [Fact]
    public void Several_frames_per_write_including_the_largest_body_arrive_in_order_in_one_Run()
    {
        using var server = new RawTcpServer();
        var client = NetClient.ConnectedTo(server.Port);
        // A round is 82 + 32,767 = 32,849 bytes and seven messages, so the three rounds make
        // 98,547 bytes and 21 messages.
        var round = StreamBytes.Concat(Frame(6, Big)).ToArray();
        var expected = StreamMessages.Append((6, Big)).ToList();
        var all = round.Concat(round).Concat(round).ToArray();
        server.Write(all);
        client.PumpUntil(() => client.Messages.Count == expected.Count * 3, "three rounds");
        AssertMessages(expected.Concat(expected).Concat(expected), client.Messages);

        // cut in uneven pieces, the largest frame spans several receives
        client.Messages.Clear();
        // 4099 does not divide the round length, so the cuts fall at different places in each
        // round, inside headers as well as bodies. The largest frame needs at least eight pieces.
        for (int at = 0; at < all.Length; at += 4099) { server.Write(all.AsSpan(at, Math.Min(4099, all.Length - at))); Thread.Sleep(1); }
        client.PumpUntil(() => client.Messages.Count == expected.Count * 3, "three rounds in pieces");
        AssertMessages(expected.Concat(expected).Concat(expected), client.Messages);
        client.Net.Destroy();
    }

    [Fact]
    public void Many_skipped_headers_before_a_large_frame_do_not_fill_the_buffer()
    {
        using var server = new RawTcpServer();
        var client = NetClient.ConnectedTo(server.Port);
        // 6000 headers of 6 bytes are 36,000 bytes that yield no message. Their space has to be
        // given back before the large frame's 32,767 bytes come in, or the buffer would run full.
        var junk = Enumerable.Range(0, 6000).SelectMany(_ => Frame(9, Array.Empty<byte>(), bodyLength: -1)).ToArray();
        var big = Frame(6, Big);
        server.Write(junk.Concat(big.Take(20_000)).ToArray());
        client.PumpFor(100);
        server.Write(big.AsSpan(20_000));
        // Also stops on a close, so that a link that gives up fails at the next check and not by
        // timeout.
        client.PumpUntil(() => client.Messages.Count == 1 || client.Closes > 0, "the large frame");
        Assert.Equal(0, client.Closes);
        AssertMessages(new[] { (6, Big) }, client.Messages);
        client.Net.Destroy();
    }

    [Fact]
    public void A_close_in_the_middle_of_a_frame_gives_the_complete_frames_then_one_Close()
    {
        using var server = new RawTcpServer();
        var client = NetClient.ConnectedTo(server.Port);
        var big = Frame(6, Big);
        // The last frame breaks off after 1000 of its 32,767 bytes. The complete frames before it
        // must still be delivered, the fragment must not, and the close comes once.
        server.Write(StreamBytes.Concat(big.Take(1000)).ToArray());
        server.ClosePeer();
        client.PumpUntil(() => client.Closes > 0, "close");
        client.PumpFor(50);
        AssertMessages(StreamMessages, client.Messages);
        Assert.Equal(1, client.Closes);
        Assert.False(client.Net.IsConnect());
    }

    // More than the link queues before it waits for Run (many small frames), or more receives than it keeps
    // copies of (large frames): nothing is lost, repeated or reordered, and the close still comes last; a
    // Destroy while receiving waits ends the link quietly.
    [Theory]
    [InlineData(30_000, 4, false)]
    [InlineData(30_000, 4, true)]
    [InlineData(2_000, 4_000, false)]
    public void A_backlog_the_scripts_have_not_read_is_delivered_whole_once_they_run(int frames, int bodyLength, bool destroyWhileWaiting)
    {
        using var server = new RawTcpServer();
        var client = NetClient.ConnectedTo(server.Port);
        // Ids are written as shorts and compared as ints below, so the frame count has to stay
        // under 32,768. The small frames make 30,000 * 10 = 300,000 bytes, the large ones 2,000 *
        // 4,006, about 8 million.
        server.Write(Enumerable.Range(0, frames).SelectMany(i => Frame((short)i, Body(bodyLength, i))).ToArray());
        server.ClosePeer();
        // no Run for a while: the whole stream has arrived, or the link has stopped for the scripts to catch up
        Thread.Sleep(300);
        if (destroyWhileWaiting)
        {
            // what was queued before the Destroy still comes; nothing the stopped receive would have read does
            int count = 0;
            // Destroy is called from inside the first message callback, so it runs while Run is
            // still handing out events.
            client.Net.SetServerMessageCallback(msg => { if (count++ == 0) client.Net.Destroy(); });
            client.PumpFor(300);
            // At least one message shows that the callback ran; fewer than all shows that the
            // receive did not go on after Destroy.
            Assert.InRange(count, 1, frames - 1);
            Assert.Equal(0, client.Closes);
            return;
        }
        client.PumpUntil(() => client.Closes > 0, "the close");
        // More pumping after the close would bring out a second close or a message that came
        // behind it.
        client.PumpFor(30);
        Assert.Equal(1, client.Closes);
        AssertMessages(Enumerable.Range(0, frames).Select(i => (i, Body(bodyLength, i))), client.Messages);
    }

    [Fact]
    public void After_Destroy_nothing_more_is_delivered()
    {
        using var server = new RawTcpServer();
        var client = NetClient.ConnectedTo(server.Port);
        server.Write(Frame(1, Body(3, 1)));
        client.PumpUntil(() => client.Messages.Count == 1, "first message");
        client.Net.Destroy();
        Assert.False(client.Net.IsConnect());
        // The client has already dropped the connection, so the write may fail or succeed
        // depending on timing. Either is fine, since only what the client delivers is checked.
        try { server.Write(StreamBytes); } catch (System.Net.Sockets.SocketException) { }
        server.ClosePeer();
        client.PumpFor(150);
        Assert.Single(client.Messages);
        Assert.Equal(0, client.Closes);
    }

    [Fact]
    public void A_failing_message_callback_leaves_the_later_events_queued()
    {
        using var server = new RawTcpServer();
        var client = NetClient.ConnectedTo(server.Port);
        var ids = new List<int>();
        client.Net.SetServerMessageCallback(msg =>
        {
            // The message handed to the callback starts with the id as a 4-byte int, although it
            // is a short on the wire.
            int id = msg!.ReadInt();
            ids.Add(id);
            if (id == 1) throw new InvalidOperationException("script error");
        });
        server.Write(Frame(1, Body(1, 1)).Concat(Frame(2, Body(1, 1))).Concat(Frame(3, Body(1, 1))).ToArray());
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (ids.Count == 0 && sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            // The callback's exception comes out of Run. The loop ends at the first one, so that
            // the check below sees the state straight after the failure.
            try { client.Net.Run(); } catch (InvalidOperationException) { break; }
            Thread.Sleep(1);
        }
        // One id only: Run stopped at the throwing event and did not go on to frames 2 and 3.
        Assert.Equal(new[] { 1 }, ids);
        // The failed event had already left the queue, so the next Run goes on with 2 and does not
        // deliver 1 again.
        client.PumpUntil(() => ids.Count == 3, "the rest");
        Assert.Equal(new[] { 1, 2, 3 }, ids);
        client.Net.Destroy();
    }

    [Fact]
    public void Queued_events_come_out_oldest_first_and_a_new_connect_drops_them()
    {
        var socket = new CClientSocket();
        var a = new CSocketEvent(EmSocketEventType.emSocketEventType_None, null);
        var b = new CSocketEvent(EmSocketEventType.emSocketEventType_Close, null);
        socket.AddSocketEventQueue(a);
        socket.AddSocketEventQueue(b);
        Assert.Same(a, socket.GetSocketEvent());
        // Adding while another event still waits: a goes behind b, so the order stays first in,
        // first out.
        socket.AddSocketEventQueue(a);
        Assert.Same(b, socket.GetSocketEvent());
        Assert.Same(a, socket.GetSocketEvent());
        Assert.Null(socket.GetSocketEvent());

        using var server = new RawTcpServer();
        // This stale close must not appear after the connect. The first event found afterwards is
        // the connect result, so ConnectServer has emptied the queue.
        socket.AddSocketEventQueue(b);
        Assert.True(socket.ConnectServer("127.0.0.1", server.Port, System.Net.Sockets.AddressFamily.InterNetwork));
        var first = WaitForEvent(socket);
        Assert.Equal(EmSocketEventType.emSocketEventType_Connect, first.eEventType);
        // The connect event carries its result as a single byte, 0 for success.
        Assert.Equal(new byte[] { 0 }, first.byData);
        // a local close queues nothing, but what was queued before it stays for the next Run
        socket.AddSocketEventQueue(b);
        socket.CloseConnect();
        Assert.Same(b, socket.GetSocketEvent());
        Assert.Null(socket.GetSocketEvent());
    }

    /// <summary>
    /// Polls because the connect finishes in the background, and gives up after ten seconds so that
    /// a lost event fails the test instead of hanging it.
    /// </summary>
    static CSocketEvent WaitForEvent(CClientSocket socket)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (socket.GetSocketEvent() is { } e) return e;
            Thread.Sleep(1);
        }
        throw new TimeoutException("no socket event");
    }

    [Fact]
    public void Message_data_is_built_from_id_length_and_body()
    {
        // The input is a frame without its length field: a 2-byte id, a 2-byte body length and the
        // body. The result widens both numbers to 4-byte ints, which is the form the message
        // callback reads with ReadInt and ReadBytes. The id keeps its sign, so FFFF becomes
        // FFFFFFFF. Null, a header cut short or a length larger than the bytes present (3
        // declared, 2 there) gives null, and bytes beyond the length, such as CC, are left out.
        var socket = new CClientSocket();
        Assert.Null(socket.GetMessageData(null));
        Assert.Null(socket.GetMessageData(new byte[] { 1, 0, 5 }));
        Assert.Null(socket.GetMessageData(new byte[] { 1, 0, 3, 0, 9, 9 }));
        Assert.Equal("FFFFFFFF00000000", Convert.ToHexString(socket.GetMessageData(new byte[] { 0xFF, 0xFF, 0, 0 })!));
        Assert.Equal("0200000002000000AABB", Convert.ToHexString(socket.GetMessageData(new byte[] { 2, 0, 2, 0, 0xAA, 0xBB, 0xCC })!));
    }
}
