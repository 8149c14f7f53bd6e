// Runs the Lua-side test of the script-driven components inside the script host's own state, with the test file
// read from the built script bundle like every module.
using Plume.Engine;
using Plume.Lua;

namespace Plume.Host.Tests;

public class ScriptComponentLuaTests
{
    /// <summary>
    /// The node is switched off before the component is added, because activation runs the creation
    /// step. By then the module path, mode and injected values must be in place.
    /// </summary>
    static T Add<T>(Node node, string module, bool isStatic, Action<T> configure) where T : CLuaTableBehaviour, new()
    {
        node.SetActive(false);
        var c = node.AddComponent<T>();
        c.m_strLuaPathFileName = module;
        c.m_IsStatic = isStatic;
        configure(c);
        node.SetActive(true);
        return c;
    }

    [Fact]
    public void ScriptComponentsFromLua()
    {
        using var fx = new ScriptHostFixture();
        var lua = fx.Lua;
        var icon = new Node("Icon");
        var cell = Add<CLuaTableBehaviour>(new Node("Cell"), "UI/ItemCell", false, c =>
        {
            c.gameObjectParams = [new Injection { name = "icon", value = icon }];
            c.floatParams = [new FloatObject { name = "speed", value = 4 }];
            c.stringParams = [new StringObject { name = "title", value = "中文" }];
            c.arrayStringParams = [new ArrayStringObject { name = "tags", value = ["x", "y"] }];
            c.arrayFloatParams = [new FloatStringObject { name = "steps", value = [1, 2, 3] }];
        });
        var panel = Add<CLuaTableBehaviour>(new Node("Panel"), "UI/StaticPanel", true, _ => { });
        var effect = Add<CEffect>(new Node("Spark"), "Effect", false, c => c.m_fEndDestroy = 2.5f);
        var entity = Add<CLuaTableEntityBehaviour>(new Node("HitBox"), "Battle/HitBox", false, c => c.m_IsTrigger = true);
        lua.SetGlobal("TEST_ENTITY", entity);
        var button = new Node("Button").AddComponent<CButtonSprite>();
        button.luatable = panel;
        lua.SetGlobal("TEST_CELL", cell);
        lua.SetGlobal("TEST_ICON", icon);
        lua.SetGlobal("TEST_STATIC", panel);
        lua.SetGlobal("TEST_EFFECT", effect);
        lua.SetGlobal("TEST_BUTTON", button);
        lua.SetGlobal("TEST_CLIP_EVENT", new ClipEvent { FunctionName = "OnTriggerEvent" });

        string harness = Path.Combine(AppContext.BaseDirectory, "lua", "harness.lua");
        // The last argument reaches the chunk as its vararg and names the test script. The chunk's
        // first result is the table polled below for done, failures and passed.
        var results = (LuaTable)lua.DoBytes(File.ReadAllBytes(harness), "@harness.lua", "Tests/script_components")[0]!;
        // Each pass runs one frame, so Lua tests that wait over frames can advance. A missing done
        // counts as not finished, and after 600 frames the loop gives up.
        for (int frame = 0; frame < 600 && results["done"] is not true; frame++) fx.Frames(1);
        var failures = ((LuaTable)results["failures"]!).Entries().Select(e => (string)e.Value!).ToList();
        // Checked before the failure count, so a run that stalls is reported as such, with the
        // failures gathered so far.
        Assert.True(results["done"] is true, "the Lua tests did not finish: " + string.Join("\n", failures));
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        // Lua numbers arrive as doubles, hence 6.0. The count is exact, so a Lua test that never
        // ran fails here, and adding or removing one means changing this number.
        Assert.Equal(6.0, results["passed"]);
    }
}
