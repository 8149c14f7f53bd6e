// Two real clients (CNetManager over 127.0.0.1) log in, echo, chat and get pushes through the demo game server.
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Plume.DemoServer.Proto;
using DemoGameServer = Plume.DemoServer.DemoServer;

namespace Plume.Host.Tests;

public sealed class DemoServerTests : IAsyncLifetime
{
    /// <summary>
    /// Cancelling it is what stops the server. A test may cancel early, because DisposeAsync can
    /// cancel again and await the finished task without harm.
    /// </summary>
    readonly CancellationTokenSource m_stop = new();
    readonly List<string> m_serverLog = new();
    DemoGameServer m_server = null!;
    Task m_running = Task.CompletedTask;

    public Task InitializeAsync()
    {
        // Port 0 lets the system choose a free port, so tests have to read it from the server. The
        // log callback runs while the test does, so both sides lock the list.
        m_server = new DemoGameServer(0, TimeSpan.FromMilliseconds(150), l => { lock (m_serverLog) m_serverLog.Add(l); });
        m_server.Start();
        // The task is kept rather than awaited, since it ends only with the token. DisposeAsync
        // awaits it, which also brings up any exception from the server.
        m_running = m_server.RunAsync(m_stop.Token);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        m_stop.Cancel();
        // The limit turns a server that does not stop into a failed test instead of a hang.
        await m_running.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// One client with its link and the replies it has parsed. Messages reach Got only while its
    /// own Client is pumped, so what is sent to one player waits until that player awaits
    /// something.
    /// </summary>
    sealed class Player
    {
        public readonly NetClient Client = new();
        public readonly List<(MsgId Id, IMessage Message)> Got = new();

        public Player(string port)
        {
            Client.Connect(port);
            Client.Net.SetServerMessageCallback(msg =>
            {
                // Id first, then the length-prefixed protobuf body. Requests and replies share
                // ids, so Login is parsed here as LoginReply, the server's side of the pair. An id
                // without a case throws out of the pump and fails the test.
                var id = (MsgId)msg!.ReadInt();
                var body = msg.ReadBytes();
                IMessage m = id switch
                {
                    MsgId.Login => LoginReply.Parser.ParseFrom(body),
                    MsgId.Echo => EchoReply.Parser.ParseFrom(body),
                    MsgId.Chat => ChatMessage.Parser.ParseFrom(body),
                    MsgId.Push => ServerPush.Parser.ParseFrom(body),
                    MsgId.Error => ErrorReply.Parser.ParseFrom(body),
                    _ => throw new InvalidDataException($"unexpected id {id}"),
                };
                lock (Got) Got.Add((id, m));
            });
        }

        public void Send(MsgId id, IMessage message)
        {
            var buffer = new ByteBuffer();
            // The body has to be written first and with its length prefix, because Send takes just
            // that part of the buffer. The id is cast since it is 16 bits wide on the wire.
            buffer.WriteBuffer(message.ToByteArray());
            Client.Net.Send(buffer, (short)id);
        }

        /// <summary>
        /// Searches what has already arrived as well as what comes during the wait, and removes
        /// nothing. A second call with a match that accepts anything therefore returns the same
        /// first message again, so repeated waits need a narrower match.
        /// </summary>
        public T Await<T>(Func<T, bool> match) where T : class, IMessage
        {
            T? found = null;
            Client.PumpUntil(() => { lock (Got) found = Got.Select(g => g.Message).OfType<T>().FirstOrDefault(match); return found != null; }, typeof(T).Name);
            return found!;
        }
    }

    [Fact]
    public void Two_clients_log_in_echo_chat_and_receive_pushes()
    {
        string port = m_server.Port.ToString();
        var ann = new Player(port);
        var bob = new Player(port);

        ann.Send(MsgId.Chat, new ChatSend { Text = "too early" });
        Assert.Equal("log in first", ann.Await<ErrorReply>(_ => true).Reason);

        ann.Send(MsgId.Login, new LoginRequest { Name = "ann" });
        Assert.Equal("welcome, ann", ann.Await<LoginReply>(_ => true).Welcome);
        bob.Send(MsgId.Login, new LoginRequest { Name = "ann" });
        Assert.Equal("the name ann is taken", bob.Await<ErrorReply>(_ => true).Reason);
        // The refused name leaves the link open, so bob can log in with another name over the same
        // connection.
        bob.Send(MsgId.Login, new LoginRequest { Name = "鲍勃" });
        Assert.Equal(2, bob.Await<LoginReply>(_ => true).Online);
        ann.Await<ChatMessage>(m => m.From == "server" && m.Text == "鲍勃 joined");

        bob.Send(MsgId.Echo, new EchoRequest { Text = "ping 你好" });
        Assert.Equal("ping 你好", bob.Await<EchoReply>(_ => true).Text);

        ann.Send(MsgId.Chat, new ChatSend { Text = "hello bob" });
        bob.Send(MsgId.Chat, new ChatSend { Text = "hi ann" });
        // A chat line goes to its sender as well, so both players wait for both lines. The push is
        // matched on two players online because an earlier one may have counted fewer.
        foreach (var p in new[] { ann, bob })
        {
            p.Await<ChatMessage>(m => m.From == "ann" && m.Text == "hello bob");
            p.Await<ChatMessage>(m => m.From == "鲍勃" && m.Text == "hi ann");
            Assert.Equal(2, p.Await<ServerPush>(m => m.Online == 2).Online);
        }
        lock (ann.Got) Assert.DoesNotContain(ann.Got, g => g.Message is EchoReply); // echo goes only to the asker

        bob.Client.Net.Destroy();
        ann.Await<ChatMessage>(m => m.From == "server" && m.Text == "鲍勃 left");
        ann.Client.Net.Destroy();
        lock (m_serverLog)
        {
            Assert.Equal(2, m_serverLog.Count(l => l.EndsWith("online)") && l.Contains("connected")));
            Assert.Contains(m_serverLog, l => l.EndsWith("logged in as 鲍勃"));
        }
    }

    [Fact]
    public void The_descriptor_set_the_scripts_load_matches_the_proto_the_server_is_built_from()
    {
        // samples/demo-server/proto/demo.pb comes from `protoc --descriptor_set_out=proto/demo.pb -I . proto/demo.proto`
        // run in samples/demo-server; the descriptor compiled into the server lacks only the JSON names.
        var set = FileDescriptorSet.Parser.ParseFrom(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "lua", "demo.pb")));
        var file = Assert.Single(set.File);
        // Walks the fields of the top-level message types, removing the one accepted difference
        // before the two descriptors are compared as a whole.
        foreach (var field in file.MessageType.SelectMany(m => m.Field)) field.ClearJsonName();
        Assert.Equal(FileDescriptorProto.Parser.ParseFrom(DemoReflection.Descriptor.SerializedData), file);
    }

    [Fact]
    public async Task Stopping_the_server_closes_its_clients()
    {
        var ann = new Player(m_server.Port.ToString());
        ann.Send(MsgId.Login, new LoginRequest { Name = "ann" });
        ann.Await<LoginReply>(_ => true);
        m_stop.Cancel();
        // Once the server's task has ended, its last log line is final and can be compared below.
        // The client is pumped afterwards because it notices the close only then.
        await m_running.WaitAsync(TimeSpan.FromSeconds(10));
        ann.Client.PumpUntil(() => ann.Client.Closes == 1, "close");
        lock (m_serverLog) Assert.Equal("server stopped", m_serverLog[^1]);
    }
}
