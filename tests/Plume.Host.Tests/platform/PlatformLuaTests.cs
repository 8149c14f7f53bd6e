// The platform managers' Lua file runs in the script host's own state (so script functions such as
// "LuaCGameManager.HandlerTidelData" are called as in a game), over the simulated phone.
using Plume.Lua;

namespace Plume.Host.Tests;

public class PlatformLuaTests
{
    static string LuaDir => Path.Combine(AppContext.BaseDirectory, "platform", "lua");

    [Fact]
    public void ManagersFromLua()
    {
        using var host = new ScriptHostFixture();
        var lua = host.Lua;
        TestBindings.Register(lua);
        // The host's loader reads scripts from bundles; the test file comes from disk.
        lua.SetGlobal("TEST_SOURCE", File.ReadAllBytes(Path.Combine(LuaDir, "platform.lua")));
        lua.DoString("dofile = function() return assert(loadstring(TEST_SOURCE, '@platform.lua'))() end");
        var results = (LuaTable)lua.DoBytes(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "lua", "harness.lua")),
            "@harness.lua", "platform.lua")[0]!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (results["done"] is not true && clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            host.Frames(1);
            Thread.Sleep(1);
        }
        var failures = ((LuaTable)results["failures"]!).Entries().Select(e => (string)e.Value!).ToList();
        Assert.True(results["done"] is true, "platform.lua did not finish; failures so far: " + string.Join("\n", failures));
        Assert.True(failures.Count == 0, $"{failures.Count} failed:\n{string.Join("\n\n", failures)}\nlog:\n{string.Join("\n", host.Logged.Where(e => e.Level >= Plume.Engine.LogLevel.Warning).Select(e => e.Message))}");
        Assert.True((double)results["passed"]! >= 10, "every test ran");
    }
}
