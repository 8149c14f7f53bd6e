// `plume server` arguments, and the sample Lua chat client run by `plume lua` against a real demo server on 127.0.0.1.
using Plume.DemoServer;

namespace Plume.Cli.Tests;

public class ServerVerbTests
{
    /// <summary>
    /// Ports 0 and 70000 lie just outside and far outside the range 1 to 65535, and "x" is no
    /// number at all. Assert.Throws takes exactly UsageException, so a socket or file error
    /// escaping from the verb would fail the case.
    /// </summary>
    [Theory]
    [InlineData("--port", "0")]
    [InlineData("--port", "70000")]
    [InlineData("--port", "x")]
    [InlineData("--host", "1")]
    [InlineData("extra", "1")]
    [InlineData("--updates", "/no/such/folder")]
    public void Bad_arguments_are_usage_errors(string a, string b)
    {
        Assert.Throws<UsageException>(() => VerbTable.Find("server")!.Run(new[] { a, b }));
    }

    [Fact]
    public async Task The_sample_chat_client_logs_in_echoes_and_chats()
    {
        // Port 0 lets the system pick a free port, which is why the client is given server.Port,
        // read after Start.
        var server = new DemoServer.DemoServer(0, TimeSpan.FromMilliseconds(300), _ => { });
        server.Start();
        using var stop = new CancellationTokenSource();
        var serving = server.RunAsync(stop.Token);
        var stdout = Console.Out;
        var output = new StringWriter();
        int code;
        try
        {
            Console.SetOut(output);
            string sample = Path.Combine(AppContext.BaseDirectory, "samples", "lua", "chat_client.lua");
            // Run blocks this thread until the script ends, so the server has to be running
            // already.
            code = VerbTable.Find("lua")!.Run(new[] { sample, server.Port.ToString(), "tester", "2" });
        }
        finally
        {
            // Console.Out belongs to the whole process, so it is put back first, before the wait
            // for the server can time out and throw.
            Console.SetOut(stdout);
            stop.Cancel();
            await serving.WaitAsync(TimeSpan.FromSeconds(10));
        }
        string text = output.ToString();
        Assert.True(code == 0, text);
        foreach (var line in new[] { "welcome, tester (1 online)", "echo: echo from tester", "[tester] hello from tester", "push #", "done" })
            Assert.Contains(line, text);
    }
}
