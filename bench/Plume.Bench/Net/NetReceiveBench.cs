// 200,000 frames of 64-byte bodies from a local peer through CNetManager into a message callback that reads
// the id and the body, against a bare socket loop reading the same bytes.
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Plume.Host;

namespace Plume.Bench;

sealed class NetReceiveBench : IBenchmark
{
    const int Frames = 200_000, BodyLength = 64;
    public string Name => "net receive";

    public IEnumerable<BenchResult> Run()
    {
        using var source = new FrameSource(Frames, BodyLength);
        double ours = Measure.Best(3, () => ReceiveThroughNetManager(source));
        double bare = Measure.Best(3, () => ReceiveBare(source));

        long before = GC.GetTotalAllocatedBytes(true);
        ReceiveThroughNetManager(source);
        double perMessage = (GC.GetTotalAllocatedBytes(true) - before) / (double)Frames;
        // what the link itself must allocate per message: the message array (8 + body bytes) and the event record
        double allowed = ArrayBytes(8 + BodyLength) + 32;
        double bodyRead = ArrayBytes(BodyLength);

        yield return new BenchResult("frames/s into a C# message callback", Frames / ours, Frames / bare, "frames/s", 0.3, LowerIsBetter: false,
            Note: "baseline: a bare socket loop reading the same bytes");
        yield return new BenchResult("managed bytes per message", perMessage - bodyRead, allowed, "bytes", 1.0,
            Note: $"allowance: message array + event record; the callback's own body copy ({bodyRead} bytes) left out");
    }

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
