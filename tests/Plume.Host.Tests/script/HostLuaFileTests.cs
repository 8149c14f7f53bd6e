// Each Lua test file under lua/ is one case, run in a headless host with the runtime and the host's bindings,
// and a demo game server and an HTTP server on 127.0.0.1 for the scripts to talk to.
using Plume.Engine;
using Plume.Lua;
using DemoGameServer = Plume.DemoServer.DemoServer;

namespace Plume.Host.Tests;

public class HostLuaFileTests
{
    static string LuaDir => Path.Combine(AppContext.BaseDirectory, "lua");

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(LuaDir, "*.lua").Select(Path.GetFileName).Order())
            if (f != "harness.lua") data.Add(f!);
        return data;
    }

    sealed class Marker : Component { }

    [Theory]
    [MemberData(nameof(Files))]
    public async Task LuaFile(string file)
    {
        using var stop = new CancellationTokenSource();
        var server = new DemoGameServer(0, TimeSpan.FromMilliseconds(200), _ => { });
        server.Start();
        var serving = server.RunAsync(stop.Token);
        await using var http = new HttpTestServer();
        http.Add("a.bin", RawTcpServer.Body(100_000, 5));
        try
        {
            using var host = new HeadlessHost();
            RunFile(file, host, server.Port, http.BaseUrl);
        }
        finally
        {
            stop.Cancel();
            await serving;
        }
    }

    static void RunFile(string file, HeadlessHost host, int serverPort, string httpUrl)
    {
        using var runtime = LuaRuntime.Create(new LuaRuntimeSetup
        {
            Source = new FileModuleSource(Path.Combine(LuaDir, "?.lua")),
            Modules = [Plume.Lua.Pb.PbModule.Open],
            Bindings = [.. Plume.Host.ScriptBindingAreas.All, .. Plume.Host.Tests.ScriptBindingAreas.Declared],
        });
        // What the files need from the host side: a scratch folder, a small node tree, a component type and the servers.
        var lua = runtime.State;
        lua.SetGlobal("TEST_DIR", host.Folder("lua-files"));
        var root = new Node("root");
        var title = new Node("Title");
        title.SetParent(root);
        title.AddComponent<Marker>();
        lua.SetGlobal("TEST_ROOT", root);
        lua.SetGlobal("TEST_TITLE", title);
        lua.SetGlobal("TEST_MARKER_TYPE", typeof(Marker));
        lua.SetGlobal("TEST_SERVER_PORT", serverPort.ToString());
        lua.SetGlobal("TEST_HTTP_URL", httpUrl);
        lua.SetGlobal("TEST_DEMO_PB", File.ReadAllBytes(Path.Combine(LuaDir, "demo.pb")));

        var results = (LuaTable)lua.DoBytes(File.ReadAllBytes(Path.Combine(LuaDir, "harness.lua")), "@harness.lua", Path.Combine(LuaDir, file))[0]!;
        // Sockets and downloads progress in real time, so frames are paced by a millisecond and the bound is the
        // wall clock: each wait inside a file gives up after 20 s, the whole file after two minutes.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (results["done"] is not true && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            host.Engine.RunFrame();
            Thread.Sleep(1);
        }
        var failures = ((LuaTable)results["failures"]!).Entries().Select(e => (string)e.Value!).ToList();
        Assert.True(results["done"] is true, $"{file} did not finish within two minutes; failures so far: {string.Join("\n", failures)}");
        Assert.True(failures.Count == 0, $"{failures.Count} failed in {file}:\n{string.Join("\n\n", failures)}");
        Assert.True((double)results["passed"]! > 0, $"{file} has no tests");
    }
}
