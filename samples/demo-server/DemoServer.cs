// The demo game server: clients on 127.0.0.1 log in with a name, echo, chat in one room, and get a push every few seconds.
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Google.Protobuf;
using Plume.DemoServer.Proto;

namespace Plume.DemoServer;

/// <summary>
/// Runs one task per connection beside one push task, with m_clients as their shared list of who is
/// connected. Start has to come before RunAsync, which accepts connections and hands each to
/// ServeAsync. That method reads frames and passes them one by one to HandleAsync, while chat
/// lines, joins, departures and timed pushes go out through BroadcastAsync. A session whose Name is
/// null is connected but not logged in, so it cannot chat and gets no broadcasts. One cancellation
/// token ends the accept loop, the readers and the push loop.
/// </summary>
public sealed class DemoServer
{
    public const int DefaultPort = 7650;
    /// <summary>
    /// Both limits count UTF-16 units, so a character outside the basic plane, such as most emoji,
    /// uses two.
    /// </summary>
    const int MaxNameLength = 16;
    const int MaxChatLength = 500;

    readonly TcpListener m_listener;
    readonly TimeSpan m_pushInterval;
    readonly Action<string> m_log;
    /// <summary>
    /// Used as a set: the byte value carries nothing. Keys takes a snapshot, so loops over it can
    /// run while other tasks add or remove sessions.
    /// </summary>
    readonly ConcurrentDictionary<ClientSession, byte> m_clients = new();

    /// <param name="port">0 picks a free port (see Port once started).</param>
    public DemoServer(int port, TimeSpan pushInterval, Action<string> log)
    {
        m_listener = new TcpListener(IPAddress.Loopback, port);
        m_pushInterval = pushInterval;
        m_log = log;
    }

    public int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    static long NowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public void Start() => m_listener.Start();

    /// <summary>Serves until cancelled, then closes every connection.</summary>
    public async Task RunAsync(CancellationToken cancel)
    {
        var sessions = new List<Task>();
        var push = PushLoopAsync(cancel);
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                TcpClient tcp;
                try { tcp = await m_listener.AcceptTcpClientAsync(cancel); }
                catch (OperationCanceledException) { break; }
                // Finished tasks are dropped at each accept, or the list would grow with every
                // connection ever made.
                sessions.RemoveAll(t => t.IsCompleted);
                sessions.Add(ServeAsync(tcp, cancel));
            }
        }
        finally
        {
            // Listening stops before the wait so no new client gets in, and the last log line
            // comes after the sessions have ended.
            m_listener.Stop();
            await Task.WhenAll(sessions.Append(push));
            m_log("server stopped");
        }
    }

    async Task ServeAsync(TcpClient tcp, CancellationToken cancel)
    {
        var session = new ClientSession(tcp);
        // Registered before login, so the count logged here includes nameless clients, unlike the
        // Online figure sent to clients.
        m_clients[session] = 0;
        m_log($"{session.Remote} connected ({m_clients.Count} online)");
        try
        {
            // The pattern fails on null, which ends the loop at the end of the stream. The next
            // frame is read only after this one is handled, so a client's requests are taken in
            // order.
            while (await WireFrame.ReadAsync(session.Stream, cancel) is var (id, body))
                await HandleAsync(session, id, body, cancel);
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
        catch (InvalidProtocolBufferException ex)
        {
            // A body that does not parse ends the connection, whereas an unknown message id only
            // gets an error reply.
            m_log($"{session.Remote} sent a malformed message: {ex.Message}");
        }
        finally
        {
            // Removed first, so the departing client is not sent its own "left" line. That line is
            // skipped on shutdown, where a cancelled token would make the sends throw ahead of the
            // dispose below.
            m_clients.TryRemove(session, out _);
            m_log($"{session.Remote} disconnected{(session.Name != null ? $" ({session.Name})" : "")}");
            if (session.Name != null && !cancel.IsCancellationRequested)
                await BroadcastAsync(new ChatMessage { From = "server", Text = $"{session.Name} left", TimeMs = NowMs }, cancel);
            await session.DisposeAsync();
        }
    }

    async Task HandleAsync(ClientSession session, short id, byte[] body, CancellationToken cancel)
    {
        switch ((MsgId)id)
        {
            case MsgId.Login:
                await LoginAsync(session, LoginRequest.Parser.ParseFrom(body), cancel);
                break;
            case MsgId.Echo:
                var echo = EchoRequest.Parser.ParseFrom(body);
                // Echo is answered before login too; of these cases, only Chat requires a name.
                await session.SendAsync(MsgId.Echo, new EchoReply { Text = echo.Text, ServerTimeMs = NowMs }, cancel);
                break;
            case MsgId.Chat:
                var chat = ChatSend.Parser.ParseFrom(body);
                if (session.Name == null) await RefuseAsync(session, id, "log in first", cancel);
                else if (chat.Text.Length is 0 or > MaxChatLength) await RefuseAsync(session, id, $"a chat line has 1 to {MaxChatLength} characters", cancel);
                else await BroadcastAsync(new ChatMessage { From = session.Name, Text = chat.Text, TimeMs = NowMs }, cancel);
                break;
            default:
                await RefuseAsync(session, id, $"unknown message id {id}", cancel);
                break;
        }
    }

    async Task LoginAsync(ClientSession session, LoginRequest request, CancellationToken cancel)
    {
        // Trimming comes before the checks, so a name of blanks counts as length 0 and " Ann " is
        // compared and stored as "Ann".
        string name = request.Name.Trim();
        // The first failing test supplies the reason, and null means accepted. Names compare by
        // exact case, so "ann" and "Ann" can both be online.
        string? problem =
            session.Name != null ? "already logged in" :
            name.Length is 0 or > MaxNameLength ? $"a name has 1 to {MaxNameLength} characters" :
            name.Any(char.IsControl) ? "a name has no control characters" :
            m_clients.Keys.Any(c => c.Name == name) ? $"the name {name} is taken" : null;
        if (problem != null)
        {
            await RefuseAsync(session, (short)MsgId.Login, problem, cancel);
            return;
        }
        // Setting the name is what logs the session in, so the count below includes this client:
        // the first one gets Online = 1.
        session.Name = name;
        int online = m_clients.Keys.Count(c => c.Name != null);
        m_log($"{session.Remote} logged in as {name}");
        await session.SendAsync(MsgId.Login, new LoginReply { Name = name, Welcome = $"welcome, {name}", Online = online }, cancel);
        await BroadcastAsync(new ChatMessage { From = "server", Text = $"{name} joined", TimeMs = NowMs }, cancel);
    }

    /// <summary>
    /// Carries the id of the refused message, so the client can tell which request failed.
    /// </summary>
    Task RefuseAsync(ClientSession session, short request, string reason, CancellationToken cancel) =>
        session.SendAsync(MsgId.Error, new ErrorReply { Request = request, Reason = reason }, cancel);

    /// <summary>Sends to every logged-in client; a client whose write fails is left to its own read loop to drop.</summary>
    async Task BroadcastAsync(IMessage message, CancellationToken cancel, MsgId id = MsgId.Chat)
    {
        foreach (var client in m_clients.Keys.Where(c => c.Name != null))
        {
            // Without this catch, one broken connection would end the sender's session or the push
            // loop. Cancellation is let through, and both ServeAsync and PushLoopAsync catch it.
            try { await client.SendAsync(id, message, cancel); }
            catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException) { }
        }
    }

    async Task PushLoopAsync(CancellationToken cancel)
    {
        int seq = 0;
        // The first tick comes one full interval after the start, and ticks that fall due during a
        // slow broadcast merge into one.
        using var timer = new PeriodicTimer(m_pushInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(cancel))
            {
                int online = m_clients.Keys.Count(c => c.Name != null);
                // The number rises even with nobody logged in: at a 5 second interval, a client
                // that logs in after 12 seconds sees 3 first.
                await BroadcastAsync(new ServerPush { Seq = ++seq, TimeMs = NowMs, Online = online }, cancel, MsgId.Push);
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Runs on the console until Ctrl-C, with the hot-update server for the folder on the next port when one is
    /// given; the exit code for the process.</summary>
    public static int RunConsole(int port, string? updates = null)
    {
        using var stop = new CancellationTokenSource();
        // Ctrl-C and a plain kill both stop the server cleanly.
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });
        // Setting Cancel suppresses the default termination, giving RunAsync time to close its
        // connections.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        Action<string> log = line => Console.WriteLine($"[{DateTime.Now:HH:mm:ss}] {line}");
        var server = new DemoServer(port, TimeSpan.FromSeconds(5), log);
        var update = updates == null ? null : new UpdateServer(port + 1, updates, log);
        try
        {
            // Both ports are opened before either server runs, so a port in use gives exit code 1
            // with nothing served.
            server.Start();
            update?.Start();
        }
        catch (SocketException ex)
        {
            Console.Error.WriteLine($"demo server: cannot listen on 127.0.0.1:{port}{(update != null ? $" and {port + 1}" : "")}: {ex.Message}");
            return 1;
        }
        Console.WriteLine($"demo server listening on 127.0.0.1:{server.Port} (Ctrl-C stops it)");
        if (update != null) Console.WriteLine($"update server serving {updates} at {update.BaseUrl}");
        // Blocks until both servers have wound down; GetResult rethrows a failure as itself, not
        // wrapped in an AggregateException.
        Task.WhenAll(server.RunAsync(stop.Token), update?.RunAsync(stop.Token) ?? Task.CompletedTask).GetAwaiter().GetResult();
        return 0;
    }
}
