// The TCP link under CNetManager: asynchronous connect, send and receive, frames re-assembled in one fixed buffer.
// Completions run on I/O threads and only append events to the queue; the main thread drains it.
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Plume.Engine;

namespace Plume.Host;

public sealed class CClientSocket
{
    public const int BUFFER_SIZE = 65536;
    const int HeaderSize = 6;
    /// <summary>The largest body a frame can carry: its signed 16-bit length counts the header too.</summary>
    public const int MaxBodyLength = short.MaxValue - HeaderSize;
    // A message: 32-bit id, 32-bit body length, body.
    const int MessageHeaderSize = 8;
    // The messages of a full receive buffer: each frame's 6-byte header becomes 8 bytes.
    const int CopySize = BUFFER_SIZE + BUFFER_SIZE / HeaderSize * (MessageHeaderSize - HeaderSize);

    Socket? m_Socket;
    byte[] m_byBuffer = new byte[BUFFER_SIZE];
    int m_nBufferLength;
    // Events travel as plain values, in batches: a busy link queues thousands of messages a second, and a
    // record object per message would cost as much as the message's own ByteBuffer. Three lists trade places
    // so that neither side copies events or takes the lock more than once per batch: the receive chain parses
    // into its own list, hands it over as the queue when the queue is empty, and Run takes the whole queue.
    List<QueuedEvent> m_socketEventQueue = new();
    // Guards m_socketEventQueue (a separate object, as the lists trade places).
    readonly object m_queueLock = new();
    // Receive chain only: the messages of one receive.
    List<QueuedEvent> m_parsedEvents = new();
    // Main thread only: the batch taken out of the queue, and the next one in it to deliver.
    List<QueuedEvent> m_takenEvents = new();
    int m_takenIndex;
    // Messages in the queue (a run of frames counts each); written under the lock, read without it.
    int m_queuedCount;
    // Receive chain only: messages in m_parsedEvents.
    int m_parsedCount;
    // A link whose scripts fall this far behind stops receiving until Run catches up, and the peer waits on the
    // socket's own flow control: without it a fast server fills memory with messages the scripts have not read,
    // and every collection then copies them.
    const int MaxQueuedEvents = 4096;
    SocketAsyncEventArgs? m_parkedReceive;
    readonly ReceiveResumption m_resumption;
    // The frames of a receive are queued as one event: a copy of their messages, one after the other, and Run
    // builds each message from it on the main thread (or hands the whole run to a script callback). The message
    // is then made, filled and read on one core, where building it on the I/O thread cost a cross-core transfer
    // of every message and doubled the work of that thread. The copies come from a small pool (guarded by itself); when they are all out,
    // the receive builds its messages itself.
    const int MaxReceivedCopies = 8;
    readonly Stack<byte[]> m_freeCopies = new();
    int m_copyCount;
    // Receive chain only: the copy the next receive's frames go into.
    byte[]? m_spareCopy;
    // Main thread only: the copy being delivered, where its next frame starts and how many are left.
    byte[]? m_readingCopy;
    int m_readingAt, m_readingLeft, m_readingEnd;
    // Held by a receive completion while it parses and by ConnectServer while it resets the buffer, so a
    // completion of an earlier, locally closed link never touches the buffer of the next one.
    readonly object m_receiveLock = new();

    static readonly byte[] s_connected = { 0 };
    static readonly byte[] s_failed = { 1 };

    public CClientSocket() => m_resumption = new ReceiveResumption(this);

    public bool IsConnect() => Volatile.Read(ref m_Socket) != null;

    // The one work item that resumes a parked receive: a link has one receive, so one resumption at a time.
    sealed class ReceiveResumption(CClientSocket link) : IThreadPoolWorkItem
    {
        SocketAsyncEventArgs? m_args;

        public void Queue(SocketAsyncEventArgs args)
        {
            m_args = args;
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            var args = m_args!;
            m_args = null;
            link.StartReceive((Socket)args.UserToken!, args);
        }
    }

    public bool ConnectServer(string strIP, string strPort, AddressFamily newAddressFamily)
    {
        if (Volatile.Read(ref m_Socket) != null) return false;
        Socket? socket = null;
        try
        {
            var endPoint = new IPEndPoint(IPAddress.Parse(strIP), ParsePort(strPort));
            lock (m_queueLock)
            {
                m_socketEventQueue.Clear();
                Volatile.Write(ref m_queuedCount, 0);
            }
            Interlocked.Exchange(ref m_parkedReceive, null)?.Dispose();
            m_takenEvents.Clear();
            m_takenIndex = 0;
            m_readingCopy = null;
            m_readingLeft = 0;
            lock (m_receiveLock)
            {
                m_nBufferLength = 0;
                m_byBuffer = new byte[BUFFER_SIZE];
                // copies still held by the dropped events are left to the collector
                lock (m_freeCopies) m_copyCount = m_freeCopies.Count + (m_spareCopy != null ? 1 : 0);
            }
            socket = new Socket(newAddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            Volatile.Write(ref m_Socket, socket);
            socket.BeginConnect(endPoint, ConnectServerCallBack, socket);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("ConnectServer : " + ex.Message);
            // A link that failed to start must not look like one in progress.
            if (socket != null && Interlocked.CompareExchange(ref m_Socket, null, socket) == socket) socket.Close();
            return false;
        }
    }

    static int ParsePort(string strPort)
    {
        int port = int.Parse(strPort, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture);
        if (port > IPEndPoint.MaxPort) throw new FormatException($"port {strPort} is out of range");
        return port;
    }

    void ConnectServerCallBack(IAsyncResult ar)
    {
        var socket = (Socket)ar.AsyncState!;
        try
        {
            socket.EndConnect(ar);
        }
        catch (Exception ex)
        {
            if (!IsCurrent(socket)) return;
            Log.Error("ConnectServerCallBack : " + ex.Message);
            EndLink(socket, new QueuedEvent(EmSocketEventType.emSocketEventType_Connect, s_failed));
            return;
        }
        SocketAsyncEventArgs args;
        lock (m_receiveLock)
        {
            if (!TryAdd(socket, new QueuedEvent(EmSocketEventType.emSocketEventType_Connect, s_connected))) return;
            args = new SocketAsyncEventArgs { UserToken = socket };
            args.SetBuffer(m_byBuffer, 0, BUFFER_SIZE);
            args.Completed += OnReceiveCompleted;
        }
        StartReceive(socket, args);
    }

    // One receive outstanding per link; a receive that completes at once is handled here rather than by recursion.
    void StartReceive(Socket socket, SocketAsyncEventArgs args)
    {
        while (true)
        {
            if (Volatile.Read(ref m_queuedCount) >= MaxQueuedEvents && Park(args)) return;
            bool pending;
            try
            {
                lock (m_receiveLock)
                {
                    if (!IsCurrent(socket)) { args.Dispose(); return; }
                    args.SetBuffer(m_nBufferLength, BUFFER_SIZE - m_nBufferLength);
                }
                pending = socket.ReceiveAsync(args);
            }
            catch (Exception ex)
            {
                FailReceive(socket, ex.Message);
                args.Dispose();
                return;
            }
            if (pending || !ReceiveData(socket, args)) return;
        }
    }

    // Leaves the receive for Run to resume; false when Run took the queue meanwhile and receiving goes on here.
    bool Park(SocketAsyncEventArgs args)
    {
        Interlocked.Exchange(ref m_parkedReceive, args);
        if (Volatile.Read(ref m_queuedCount) >= MaxQueuedEvents) return true;
        return Interlocked.CompareExchange(ref m_parkedReceive, null, args) != args;
    }

    void OnReceiveCompleted(object? sender, SocketAsyncEventArgs args)
    {
        var socket = (Socket)args.UserToken!;
        if (ReceiveData(socket, args)) StartReceive(socket, args);
    }

    /// <summary>Takes in one completed receive; false when the link has ended and no further receive may start.</summary>
    bool ReceiveData(Socket socket, SocketAsyncEventArgs args)
    {
        try
        {
            lock (m_receiveLock)
            {
                if (!IsCurrent(socket)) { args.Dispose(); return false; }
                if (args.SocketError != SocketError.Success)
                    throw new SocketException((int)args.SocketError);
                int n = args.BytesTransferred;
                if (n <= 0)
                {
                    EndLink(socket, new QueuedEvent(EmSocketEventType.emSocketEventType_Close, null));
                    args.Dispose();
                    return false;
                }
                m_nBufferLength += n;
                return ParseFrames(socket);
            }
        }
        catch (Exception ex)
        {
            FailReceive(socket, ex.Message);
            args.Dispose();
            return false;
        }
    }

    // Queues every complete frame held in the buffer, then moves the unconsumed tail to the front. The loop
    // works on locals: the fields share a cache line with what the main thread polls. It is optimized from the
    // first call: called once per receive, tiered compilation would leave it unoptimized through a long burst.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool ParseFrames(Socket socket)
    {
        byte[] buffer = m_byBuffer;
        byte[]? copy = m_spareCopy ??= TakeCopy();
        int pos = 0, avail = m_nBufferLength, copied = 0, frames = 0;
        while (avail >= HeaderSize)
        {
            short frameLength = BinaryPrimitives.ReadInt16LittleEndian(buffer.AsSpan(pos));
            if (avail < frameLength) break;
            short bodyLength = BinaryPrimitives.ReadInt16LittleEndian(buffer.AsSpan(pos + 4));
            if (bodyLength < 0)
            {
                // A header with a negative body length is dropped for good: left in the buffer it would be
                // met again on every pass and, piling up, squeeze out room that real frames need.
                pos += HeaderSize;
                avail -= HeaderSize;
                continue;
            }
            if (avail - HeaderSize < bodyLength) break;
            var frame = buffer.AsSpan(pos + 2, 4 + bodyLength);
            if (copy != null)
            {
                var message = copy.AsSpan(copied, MessageHeaderSize + bodyLength);
                BinaryPrimitives.WriteInt32LittleEndian(message, BinaryPrimitives.ReadInt16LittleEndian(frame));
                BinaryPrimitives.WriteInt32LittleEndian(message[4..], bodyLength);
                frame[4..].CopyTo(message[MessageHeaderSize..]);
                copied += message.Length;
                frames++;
            }
            else
            {
                m_parsedEvents.Add(new QueuedEvent(EmSocketEventType.emSocketEventType_Receive, BuildMessage(frame)));
                m_parsedCount++;
            }
            pos += HeaderSize + bodyLength;
            avail -= HeaderSize + bodyLength;
        }
        if (frames > 0)
        {
            m_parsedEvents.Add(QueuedEvent.FramesIn(copy!, frames, copied));
            m_parsedCount += frames;
            m_spareCopy = null;
        }
        // everything before pos is consumed; the avail bytes from pos on wait for the next receive
        m_nBufferLength = avail;
        if (pos > 0 && avail > 0) Buffer.BlockCopy(buffer, pos, buffer, 0, avail);
        bool current = TryAddParsed(socket);
        m_parsedEvents.Clear();
        m_parsedCount = 0;
        return current;
    }

    void FailReceive(Socket socket, string message)
    {
        if (!IsCurrent(socket)) return;
        Log.Error("ReceiveData:" + message);
        EndLink(socket, new QueuedEvent(EmSocketEventType.emSocketEventType_Close, null));
    }

    /// <summary>The script message for a frame's id, body length and body: 32-bit id, 32-bit length, body.</summary>
    public byte[]? GetMessageData(byte[]? byData)
    {
        if (byData == null || byData.Length < 4) return null;
        short bodyLength = BinaryPrimitives.ReadInt16LittleEndian(byData.AsSpan(2));
        if (bodyLength >= 0 && byData.Length - 4 < bodyLength) return null;
        return BuildMessage(byData);
    }

    byte[]? TakeCopy()
    {
        lock (m_freeCopies)
        {
            if (m_freeCopies.Count > 0) return m_freeCopies.Pop();
            if (m_copyCount == MaxReceivedCopies) return null;
            m_copyCount++;
        }
        return new byte[CopySize];
    }

    // Main thread: the message of the next frame in the copy being delivered; the copy goes back after its last.
    QueuedEvent NextFrame()
    {
        var copy = m_readingCopy!;
        int length = MessageHeaderSize + BinaryPrimitives.ReadInt32LittleEndian(copy.AsSpan(m_readingAt + 4));
        var message = copy.AsSpan(m_readingAt, length).ToArray();
        m_readingAt += length;
        if (--m_readingLeft == 0) EndReading(copy);
        return new QueuedEvent(EmSocketEventType.emSocketEventType_Receive, message);
    }

    static byte[] BuildMessage(ReadOnlySpan<byte> frame)
    {
        short id = BinaryPrimitives.ReadInt16LittleEndian(frame);
        short bodyLength = BinaryPrimitives.ReadInt16LittleEndian(frame.Slice(2));
        int n = Math.Max(0, (int)bodyLength);
        var message = new byte[n + 8];
        BinaryPrimitives.WriteInt32LittleEndian(message, id);
        BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(4), bodyLength);
        frame.Slice(4, n).CopyTo(message.AsSpan(8));
        return message;
    }

    public void Send(byte[] buffer, short nMessageID)
    {
        var socket = Volatile.Read(ref m_Socket);
        if (socket == null || !socket.Connected) return;
        if (buffer.Length > MaxBodyLength)
            throw new OverflowException($"a message body of {buffer.Length} bytes is over the limit of {MaxBodyLength} (a frame holds at most {short.MaxValue} bytes)");
        short frameLength = (short)(buffer.Length + HeaderSize);
        var frame = new byte[frameLength];
        BinaryPrimitives.WriteInt16LittleEndian(frame, frameLength);
        BinaryPrimitives.WriteInt16LittleEndian(frame.AsSpan(2), nMessageID);
        BinaryPrimitives.WriteInt16LittleEndian(frame.AsSpan(4), (short)buffer.Length);
        buffer.CopyTo(frame, HeaderSize);
        lock (socket)
        {
            try
            {
                var stream = new NetworkStream(socket, false);
                stream.BeginWrite(frame, 0, frameLength, SendCallBack, stream);
            }
            catch (Exception ex)
            {
                Log.Error("send:" + ex.Message);
            }
        }
    }

    static void SendCallBack(IAsyncResult ar)
    {
        var stream = (NetworkStream)ar.AsyncState!;
        try
        {
            stream.EndWrite(ar);
            stream.Flush();
        }
        catch (Exception ex)
        {
            Log.Error("SendCallBack:" + ex.Message);
        }
        finally
        {
            stream.Close();
        }
    }

    /// <summary>Closes the link locally; no event is produced, and nothing of this link is queued afterwards.</summary>
    public void CloseConnect()
    {
        Socket? socket;
        lock (m_queueLock)
        {
            socket = m_Socket;
            Volatile.Write(ref m_Socket, null);
        }
        socket?.Close();
        Interlocked.Exchange(ref m_parkedReceive, null)?.Dispose();
    }

    /// <summary>The oldest event not yet delivered, or null; main thread only.</summary>
    public CSocketEvent? GetSocketEvent() => TakeEvent(out var e) ? e.Record ?? new CSocketEvent(e.Type, e.Data) : null;

    /// <summary>Takes the oldest event not yet delivered as a value (what Run dispatches); main thread only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool TakeEvent(out QueuedEvent socketEvent)
    {
        while (true)
        {
            if (m_readingLeft > 0)
            {
                socketEvent = NextFrame();
                return true;
            }
            var taken = m_takenEvents;
            if (m_takenIndex < taken.Count)
            {
                socketEvent = taken[m_takenIndex++];
                if (socketEvent.Frames == 0) return true;
                StartReading(socketEvent);
                continue;
            }
            if (!TakeQueue())
            {
                socketEvent = default;
                return false;
            }
        }
    }

    /// <summary>
    /// When the oldest event not yet delivered is received frames whose messages are not built yet: the copy holding
    /// them (messages one after the other: 32-bit id, 32-bit body length, body), where the next one starts and how
    /// many bytes they fill. They stay queued until <see cref="Delivered"/> takes them; main thread only.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool PeekMessages(out byte[] messages, out int start, out int length)
    {
        while (m_readingLeft == 0)
        {
            if (m_takenIndex < m_takenEvents.Count)
            {
                var next = m_takenEvents[m_takenIndex];
                if (next.Frames == 0) break;
                m_takenIndex++;
                StartReading(next);
            }
            else if (!TakeQueue()) break;
        }
        messages = m_readingCopy!;
        start = m_readingAt;
        length = m_readingEnd - m_readingAt;
        return m_readingLeft > 0;
    }

    /// <summary>Takes the first count messages that <see cref="PeekMessages"/> showed; main thread only.</summary>
    internal void Delivered(int count)
    {
        if (count <= 0) return;
        var copy = m_readingCopy!;
        int at = m_readingAt;
        for (int i = 0; i < count; i++) at += MessageHeaderSize + BinaryPrimitives.ReadInt32LittleEndian(copy.AsSpan(at + 4));
        m_readingAt = at;
        m_readingLeft -= count;
        if (m_readingLeft == 0) EndReading(copy);
    }

    void StartReading(QueuedEvent frames)
    {
        m_readingCopy = frames.Data;
        m_readingAt = 0;
        m_readingLeft = frames.Frames;
        m_readingEnd = frames.Length;
    }

    void EndReading(byte[] copy)
    {
        m_readingCopy = null;
        lock (m_freeCopies) m_freeCopies.Push(copy);
    }

    // Takes the whole queue as the next batch to deliver; false when it is empty. The count is read before taking
    // the lock so that an idle link costs Run no lock at all.
    bool TakeQueue()
    {
        if (Volatile.Read(ref m_queuedCount) == 0) return false;
        // the delivered batch goes back empty, to be filled again
        var taken = m_takenEvents;
        taken.Clear();
        lock (m_queueLock)
        {
            (m_takenEvents, m_socketEventQueue) = (m_socketEventQueue, taken);
            Interlocked.Exchange(ref m_queuedCount, 0);
        }
        m_takenIndex = 0;
        // the queue has room again: a receive that stopped for it goes on, on a pool thread
        if (Volatile.Read(ref m_parkedReceive) != null && Interlocked.Exchange(ref m_parkedReceive, null) is { } parked)
            m_resumption.Queue(parked);
        return true;
    }

    public void AddSocketEventQueue(CSocketEvent socketEvent)
    {
        lock (m_queueLock)
        {
            m_socketEventQueue.Add(new QueuedEvent(socketEvent));
            Volatile.Write(ref m_queuedCount, m_queuedCount + 1);
        }
    }

    bool IsCurrent(Socket socket) => Volatile.Read(ref m_Socket) == socket;

    // Appends only while the socket is still the current link, so a local close cuts off its late completions.
    bool TryAdd(Socket socket, QueuedEvent socketEvent)
    {
        lock (m_queueLock)
        {
            if (m_Socket != socket) return false;
            m_socketEventQueue.Add(socketEvent);
            Volatile.Write(ref m_queuedCount, m_queuedCount + 1);
            return true;
        }
    }

    bool TryAddParsed(Socket socket)
    {
        lock (m_queueLock)
        {
            if (m_Socket != socket) return false;
            if (m_socketEventQueue.Count == 0)
                (m_socketEventQueue, m_parsedEvents) = (m_parsedEvents, m_socketEventQueue);
            else
                m_socketEventQueue.AddRange(m_parsedEvents);
            Volatile.Write(ref m_queuedCount, m_queuedCount + m_parsedCount);
            return true;
        }
    }

    // Queues the link's last event and drops the link, once: only the first caller still finds it current.
    void EndLink(Socket socket, QueuedEvent last)
    {
        lock (m_queueLock)
        {
            if (m_Socket != socket) return;
            m_socketEventQueue.Add(last);
            Volatile.Write(ref m_queuedCount, m_queuedCount + 1);
            Volatile.Write(ref m_Socket, null);
        }
        socket.Close();
    }
}
