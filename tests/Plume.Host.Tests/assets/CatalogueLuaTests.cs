// The catalogue's script-visible operations called from Lua, on the built test game, with the catalogue
// component running the scripts' stepped tasks as it does in the game.
using Plume.Engine;
using Plume.Lua;

namespace Plume.Host.Tests;

public class CatalogueLuaTests
{
    [Fact]
    public void ScriptsDriveTheCatalogue()
    {
        using var host = new CatalogueHost();
        using var runtime = LuaRuntime.Create(new LuaRuntimeSetup
        {
            Source = new FileModuleSource(Path.Combine(AppContext.BaseDirectory, "assets", "lua", "?.lua")),
            TaskRunner = host.Manager,
            Bindings = [.. Plume.Lua.ScriptBindingAreas.Declared, AssetBindings.Register, ScriptServiceBindings.Register],
        });
        var lua = runtime.State;
        lua.SetGlobal("TYPE_SPRITE", typeof(Sprite));
        string dir = AppContext.BaseDirectory;
        var results = (LuaTable)lua.DoBytes(File.ReadAllBytes(Path.Combine(dir, "lua", "harness.lua")), "@harness.lua",
            Path.Combine(dir, "assets", "lua", "catalogue.lua"))[0]!;
        host.RunUntil(() => results["done"] is true);
        var failures = ((LuaTable)results["failures"]!).Entries().Select(e => (string)e.Value!).ToList();
        Assert.True(failures.Count == 0, $"{failures.Count} failed:\n{string.Join("\n\n", failures)}");
        Assert.Equal(5.0, results["passed"]);
    }
}
