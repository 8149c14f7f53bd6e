// Each Lua file under lua/ is one case, run inside the real host: engine frame loop, Lua runtime and the host's bindings,
// with a demo game server and an HTTP server on 127.0.0.1 for the scripts to talk to.
using Plume.Engine;
using Plume.Lua;
using DemoGameServer = Plume.DemoServer.DemoServer;

namespace Plume.Host.Tests;

/// <summary>
/// Runs every script under lua/ except harness.lua as its own theory case. Files supplies the
/// names; LuaFile starts two local servers, a headless engine and a Lua runtime, passes the
/// addresses to the script as globals, and steps frames until the harness's result table says it is
/// done. The verdict is then read from that same table.
/// </summary>
public sealed class LuaHostTests
{
    static string LuaDir => Path.Combine(AppContext.BaseDirectory, "lua");

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so the names are sorted to list the cases the same way each
        // time.
        foreach (var f in Directory.GetFiles(LuaDir, "*.lua").Select(Path.GetFileName).Order())
            if (f != "harness.lua") data.Add(f!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public async Task LuaFile(string file)
    {
        string home = Path.Combine(Path.GetTempPath(), "plume-hostlua-" + Guid.NewGuid().ToString("N"));
        using var stop = new CancellationTokenSource();
        var server = new DemoGameServer(0, TimeSpan.FromMilliseconds(200), _ => { });
        server.Start();
        var serving = server.RunAsync(stop.Token);
        await using var http = new HttpTestServer();
        http.Add("a.bin", RawTcpServer.Body(100_000, 5));
        Log.ConsoleEnabled = false;
        // The inner using ends first: the runtime is disposed before the engine, and both are gone
        // before the home folder is deleted.
        using (var engine = new Plume.Engine.Engine(new EngineOptions { Headless = true, AppHome = home, WritePlayerLog = false }))
        using (var runtime = LuaRuntime.Create(new LuaRuntimeSetup
        {
            Source = new FileModuleSource(Path.Combine(LuaDir, "?.lua")),
            Bindings = new Action<LuaState>[] { NetBindings.Register, CoreBindings.Register },
        }))
        {
            // The globals are set before DoBytes so that scripts can read them from their first
            // line; the port goes over as a string.
            runtime.State.SetGlobal("TEST_SERVER_PORT", server.Port.ToString());
            runtime.State.SetGlobal("TEST_HTTP_URL", http.BaseUrl);
            runtime.State.SetGlobal("TEST_TEMP", home);
            var results = (LuaTable)runtime.State.DoBytes(File.ReadAllBytes(Path.Combine(LuaDir, "harness.lua")), "@harness.lua",
                Path.Combine(LuaDir, file))[0]!;
            // A missing "done" also counts as not finished. The sleep gives the server threads
            // real time between frames, and running out of frames is reported by the first
            // assertion below.
            for (int frame = 0; frame < 3000 && results["done"] is not true; frame++)
            {
                engine.RunFrame();
                Thread.Sleep(1);
            }
            var failures = ((LuaTable)results["failures"]!).Entries().Select(e => (string)e.Value!).ToList();
            Assert.True(results["done"] is true, $"{file} did not finish within 3000 frames; failures so far: {string.Join("\n", failures)}");
            Assert.True(failures.Count == 0, $"{failures.Count} failed in {file}:\n{string.Join("\n\n", failures)}");
            // Without this a script that registers no tests would pass, as its failure list is
            // empty too.
            Assert.True((double)results["passed"]! > 0, $"{file} has no tests");
        }
        Log.ConsoleEnabled = true;
        stop.Cancel();
        await serving;
        Directory.Delete(home, true);
    }
}
