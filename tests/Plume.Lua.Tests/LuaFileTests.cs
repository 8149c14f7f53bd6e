// Each Lua test file under lua/ is one case, run inside the real host (engine frame loop, runtime, sample bindings).
using Plume.Engine;
using Plume.Lua.Samples;

namespace Plume.Lua.Tests;

public class LuaFileTests
{
    public static string LuaDir => Path.Combine(AppContext.BaseDirectory, "lua");

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(LuaDir, "*.lua").Select(Path.GetFileName).Order())
            if (f != "harness.lua") data.Add(f!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void LuaFile(string file)
    {
        using var host = new TestHost();
        var results = (LuaTable)host.Runtime.State.DoBytes(File.ReadAllBytes(Path.Combine(LuaDir, "harness.lua")), "@harness.lua",
            Path.Combine(LuaDir, file))[0]!;
        // Bounded by the wall clock, not a count of frames: waits on worker threads inside a file run in real time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (results["done"] is not true && clock.Elapsed < TimeSpan.FromMinutes(2)) host.Engine.RunFrame();
        var failures = ((LuaTable)results["failures"]!).Entries().Select(e => (string)e.Value!).ToList();
        Assert.True(results["done"] is true, $"{file} did not finish within two minutes; failures so far: {string.Join("\n", failures)}");
        Assert.True(failures.Count == 0, $"{failures.Count} failed in {file}:\n{string.Join("\n\n", failures)}");
        Assert.True((double)results["passed"]! > 0, $"{file} has no tests");
    }
}

/// <summary>
/// A headless engine with the runtime, the sample and engine bindings, scripts found under the test folder, and
/// the test content (content/) built once per run as the game folder: its scenes load by name, its bundles sit in
/// the streaming assets folder and its resources load by path.
/// </summary>
sealed class TestHost : IDisposable
{
    readonly string m_home = Path.Combine(Path.GetTempPath(), "plume-lua-" + Guid.NewGuid().ToString("N"));

    static readonly Lazy<string> s_game = new(() =>
    {
        string output = Path.Combine(Path.GetTempPath(), "plume-lua-game-" + Environment.ProcessId);
        var result = ContentBuilder.Build(new ContentBuildOptions { ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"), OutputFolder = output });
        if (!result.Succeeded) throw new InvalidOperationException("the Lua tests' content does not build: " + result.Summary);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(output, true); } catch (IOException) { } };
        return output;
    });

    public TestHost()
    {
        Log.ConsoleEnabled = false;
        Engine = new Engine.Engine(new EngineOptions { Headless = true, AppHome = m_home, WritePlayerLog = false, GameFolder = s_game.Value });
        Engine.Scenes.Source = new JsonSceneSource(Engine.Application.DataPath);
        Runtime = LuaRuntime.Create(new LuaRuntimeSetup
        {
            Source = new FileModuleSource(Path.Combine(LuaFileTests.LuaDir, "modules", "?.lua")),
            Bindings = [.. Plume.Lua.Samples.ScriptBindingAreas.Declared, .. Plume.Lua.ScriptBindingAreas.Declared, TestFunctions.Register],
        });
    }

    public Engine.Engine Engine { get; }
    public LuaRuntime Runtime { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        Engine.Dispose();
        try { Directory.Delete(m_home, true); } catch (IOException) { }
    }
}
