// 200,000 frames of 64-byte bodies from a local peer through CNetManager into a message callback that reads
// the id and the body (a Lua function, and a C# one), against a bare socket loop reading the same bytes.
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
        void ReceiveInLua()
        {
            var serving = source.ServeOneAsync();
            receive.Call(source.Port, Frames);
            serving.Wait();
        }
        var best = Measure.BestInTurns(5, ReceiveInLua, () => ReceiveThroughNetManager(source), () => ReceiveBare(source));
        double lua = best[0], ours = best[1], bare = best[2];
        long luaBefore = GC.GetTotalAllocatedBytes(true);
        ReceiveInLua();
        double luaPerMessage = (GC.GetTotalAllocatedBytes(true) - luaBefore) / (double)Frames;
        Log.ConsoleEnabled = true;

        long before = GC.GetTotalAllocatedBytes(true);
        ReceiveThroughNetManager(source);
        double perMessage = (GC.GetTotalAllocatedBytes(true) - before) / (double)Frames;
        // what the link itself must allocate per message: the message array (8 + body bytes) and the event record
        double allowed = ArrayBytes(8 + BodyLength) + 32;
        double bodyRead = ArrayBytes(BodyLength);

        yield return new BenchResult("frames/s into a Lua message callback", Frames / lua, Frames / bare, "frames/s", 0.3, LowerIsBetter: false,
            Note: "baseline: a bare socket loop reading the same bytes");
        yield return new BenchResult("managed bytes per message, Lua callback", luaPerMessage, allowed, "bytes", 1.0,
            Note: "allowance: message array + event record");
        yield return new BenchResult("frames/s into a C# message callback", Frames / ours, Frames / bare, "frames/s", 0.3, LowerIsBetter: false,
            Note: "baseline: a bare socket loop reading the same bytes");
        yield return new BenchResult("managed bytes per message", perMessage - bodyRead, allowed, "bytes", 1.0,
            Note: $"allowance: message array + event record; the callback's own body copy ({bodyRead} bytes) left out");
    }

    // The script side: connect, then run the link until every frame has reached the callback.
    const string LuaReceiver = """
        function receive(port, frames)
          local net = CNetManager.New()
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

    static void ReceiveThroughNetManager(FrameSource source)
    {
        var serving = source.ServeOneAsync();
        var net = new CNetManager();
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
        while (count < Frames)
        {
            net.Run();
            if (closed && count < Frames) throw new InvalidOperationException($"closed after {count} frames");
            if (sw.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"{count} of {Frames} frames");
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
