// Each Lua test file under lua/ is one case, run in a headless host with the runtime and the host's bindings.
using Plume.Engine;
using Plume.Lua;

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
    public void LuaFile(string file)
    {
        using var host = new HeadlessHost();
        using var runtime = LuaRuntime.Create(new LuaRuntimeSetup
        {
            Source = new FileModuleSource(Path.Combine(LuaDir, "?.lua")),
            Bindings = new Action<LuaState>[] { ScriptServiceBindings.Register, TestBindings.Register },
        });
        // What the files need from the host side: a scratch folder, a small node tree and a component type.
        var lua = runtime.State;
        lua.SetGlobal("TEST_DIR", host.Folder("lua-files"));
        var root = new Node("root");
        var title = new Node("Title");
        title.SetParent(root);
        title.AddComponent<Marker>();
        lua.SetGlobal("TEST_ROOT", root);
        lua.SetGlobal("TEST_TITLE", title);
        lua.SetGlobal("TEST_MARKER_TYPE", typeof(Marker));

        var results = (LuaTable)lua.DoBytes(File.ReadAllBytes(Path.Combine(LuaDir, "harness.lua")), "@harness.lua", Path.Combine(LuaDir, file))[0]!;
        for (int frame = 0; frame < 3000 && results["done"] is not true; frame++) host.Engine.RunFrame();
        var failures = ((LuaTable)results["failures"]!).Entries().Select(e => (string)e.Value!).ToList();
        Assert.True(results["done"] is true, $"{file} did not finish within 3000 frames; failures so far: {string.Join("\n", failures)}");
        Assert.True(failures.Count == 0, $"{failures.Count} failed in {file}:\n{string.Join("\n\n", failures)}");
        Assert.True((double)results["passed"]! > 0, $"{file} has no tests");
    }
}
