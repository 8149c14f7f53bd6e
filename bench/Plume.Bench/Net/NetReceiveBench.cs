// 200,000 frames of 64-byte bodies from a local peer through CNetManager into a message callback that reads
// the id and the body (a Lua function, and a C# one), against a bare socket loop reading the same bytes.
// Each timed run covers the same span on both sides: connect, every byte of the stream, and the peer's end.
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Plume.Engine;
using Plume.Host;
using Plume.Lua;

namespace Plume.Bench;

sealed class NetReceiveBench : IBenchmark
{
    const int Frames = 200_000, BodyLength = 64;
    public string Name => "net receive";

    public IEnumerable<BenchResult> Run()
    {
        using var source = new FrameSource(Frames, BodyLength);
        // a shorter stream: the difference gives what each further message costs, leaving out what every
        // connection allocates once
        using var shortSource = new FrameSource(Frames / 4, BodyLength);
        string home = Path.Combine(Path.GetTempPath(), "plume-bench-net-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        using var engine = new Plume.Engine.Engine(new EngineOptions { Headless = true, AppHome = home, WritePlayerLog = false });
        using var runtime = LuaRuntime.Create(new LuaRuntimeSetup
        {
            Source = new FileModuleSource(Path.Combine(home, "?.lua")),
            Bindings = new Action<LuaState>[] { NetBindings.Register },
        });
        runtime.State.DoString(LuaReceiver, "=receiver");
        var receive = runtime.State.GetFunction("receive")!;
        void ReceiveInLua(FrameSource from)
        {
            var serving = from.ServeOneAsync();
            receive.Call(from.Port, from.Frames);
            serving.Wait();
        }
        var net = new CNetManager();
        void ReceiveInCSharp(FrameSource from) => ReceiveThroughNetManager(net, from);
        var best = Measure.BestInTurns(5, () => ReceiveInLua(source), () => ReceiveInCSharp(source), () => ReceiveBare(source));
        double lua = best[0], ours = best[1], bare = best[2];
        double luaPerMessage = BytesPerFurtherMessage(ReceiveInLua, source, shortSource);
        double perMessage = BytesPerFurtherMessage(ReceiveInCSharp, source, shortSource);
        Log.ConsoleEnabled = true;

        // what the link itself may allocate per message: the message array (8 + body bytes) and the event record
        double allowed = ArrayBytes(8 + BodyLength) + 32;
        // the C# callback's own copy of the body (ReadBytes); the scripts' ReadBytes copies it into a Lua string instead
        double bodyRead = ArrayBytes(BodyLength);

        yield return new BenchResult("frames/s into a Lua message callback", Frames / lua, Frames / bare, "frames/s", 0.3, LowerIsBetter: false,
            Note: "baseline: a bare socket loop reading the same bytes");
        yield return new BenchResult("managed bytes per message, Lua callback", luaPerMessage, allowed, "bytes", 1.0,
            Note: "per further message on a link; allowance: message array + event record");
        yield return new BenchResult("frames/s into a C# message callback", Frames / ours, Frames / bare, "frames/s", 0.3, LowerIsBetter: false,
            Note: "baseline: a bare socket loop reading the same bytes");
        yield return new BenchResult("managed bytes per message", perMessage - bodyRead, allowed, "bytes", 1.0,
            Note: $"per further message on a link; allowance: message array + event record; the callback's own body copy ({bodyRead} bytes) left out");
    }

    // The script side: connect, then run the link until every frame has reached the callback. One link serves
    // every run, as a game keeps its link object and reconnects it.
    const string LuaReceiver = """
        local net = CNetManager.New()
        function receive(port, frames)
          local count, sum, closed = 0, 0, false
          net:SetServerMessageCallback(function(msg)
            sum = sum + msg:ReadInt() + #msg:ReadBytes()
            count = count + 1
          end)
          net:SetCloseConnectCallback(function() closed = true end)
          assert(net:ConnectServer("127.0.0.1", port), "connect refused")
          while count < frames do
            net:Run()
            if closed and count < frames then error("closed after " .. count .. " frames") end
          end
          net:Destroy()
          return sum
        end
        """;

    static double ArrayBytes(int length) => 24 + ((length + 7) & ~7);

    // What a connection allocates once (its receive buffer, socket, and queue room a burst needs beyond what the
    // link already has) varies from run to run, so each length takes the least of a few runs; what is left of
    // that variation is a fraction of a byte per message, and the figure is rounded to the byte.
    static double BytesPerFurtherMessage(Action<FrameSource> receive, FrameSource full, FrameSource part)
    {
        long Least(FrameSource source)
        {
            long least = long.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                long before = GC.GetTotalAllocatedBytes(true);
                receive(source);
                least = Math.Min(least, GC.GetTotalAllocatedBytes(true) - before);
            }
            return least;
        }
        return Math.Round((Least(full) - Least(part)) / (double)(full.Frames - part.Frames));
    }

    static void ReceiveThroughNetManager(CNetManager net, FrameSource source)
    {
        var serving = source.ServeOneAsync();
        int count = 0;
        long sum = 0;
        bool closed = false;
        net.SetServerMessageCallback(msg =>
        {
            sum += msg!.ReadInt();
            sum += msg.ReadBytes().Length;
            count++;
        });
        net.SetCloseConnectCallback(() => closed = true);
        if (!net.ConnectServer("127.0.0.1", source.Port)) throw new InvalidOperationException("connect refused");
        var sw = Stopwatch.StartNew();
        while (count < source.Frames)
        {
            net.Run();
            if (closed && count < source.Frames) throw new InvalidOperationException($"closed after {count} frames");
            if (sw.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"{count} of {source.Frames} frames");
        }
        net.Destroy();
        serving.Wait();
        GC.KeepAlive(sum);
    }

    static void ReceiveBare(FrameSource source)
    {
        var serving = source.ServeOneAsync();
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(IPAddress.Loopback, int.Parse(source.Port));
        var buffer = new byte[65536];
        long total = 0;
        while (total < source.Length)
        {
            int n = socket.Receive(buffer);
            if (n == 0) throw new InvalidOperationException("closed early");
            total += n;
        }
        socket.Close();
        serving.Wait();
    }
}
