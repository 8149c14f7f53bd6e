// A CNetManager with its callbacks recorded, pumped the way a frame tick would.
using System.Diagnostics;

namespace Plume.Host.Tests;

sealed class NetClient
{
    public readonly CNetManager Net = new();
    public readonly List<int> Connects = new();
    public readonly List<(int Id, byte[] Body)> Messages = new();
    public int Closes;

    public NetClient()
    {
        Net.SetOnConnectCallback(code => Connects.Add(code));
        Net.SetServerMessageCallback(msg =>
        {
            Assert.NotNull(msg);
            Messages.Add((msg.ReadInt(), msg.ReadBytes()));
        });
        Net.SetCloseConnectCallback(() => Closes++);
    }

    public static NetClient ConnectedTo(string port)
    {
        var client = new NetClient();
        client.Connect(port);
        return client;
    }

    /// <summary>Opens a link and waits for its own connect result (a client may have connected before).</summary>
    public void Connect(string port)
    {
        int before = Connects.Count;
        Assert.True(Net.ConnectServer("127.0.0.1", port));
        PumpUntil(() => Connects.Count > before, "connect");
        Assert.Equal(new[] { 0 }, Connects.Skip(before));
    }

    /// <summary>Runs the event queue until the condition holds; fails after a generous wait.</summary>
    public void PumpUntil(Func<bool> done, string what)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            Net.Run();
            if (done()) return;
            if (sw.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("waiting for " + what);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs the queue for a little while, for checks that nothing more arrives.</summary>
    public void PumpFor(int milliseconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < milliseconds) { Net.Run(); Thread.Sleep(1); }
    }
}
