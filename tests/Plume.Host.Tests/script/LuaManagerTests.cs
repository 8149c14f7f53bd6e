// The script host over real bundles: its creation, the script call, module lookup, closing, and failures.
using Plume.Engine;
using Plume.Lua;

namespace Plume.Host.Tests;

public class LuaManagerTests
{
    [Fact]
    public void CreationBuildsTheStateWithItsLibrariesBindingsBootstrapAndLooper()
    {
        using var fx = new ScriptHostFixture();
        Assert.False(LuaManager.IsInit());
        var host = LuaManager.GetInstance();
        Assert.True(LuaManager.IsInit());
        Assert.Same(host, LuaManager.GetInstance());
        var lua = host.GetLuaState();

        // The bootstrap module came out of the script bundle through the catalogue's lookup, and found the extra
        // libraries, the bindings and the stepped-task functions in place (but no beats yet: it makes them).
        Assert.Equal("table", lua.DoString("return type(package.loaded.runeko)")[0]);
        var saw = (LuaTable)lua.GetGlobal("RUNEKO_SAW")!;
        Assert.Equal(new object?[] { true, true, true, true, true, true, false },
            new[] { "pb", "bit", "cjson", "safe", "bound", "tasks", "beats" }.Select(k => saw[k]));
        // Extra libraries, all reachable through require; the value holders keep no global table.
        var kinds = lua.DoString(@"return type(require('pb').encode), type(require('bit').band), require('cjson').encode({1}),
            select(2, require('cjson.safe').decode('{')) ~= nil, type(CAssetManager.GetLuaScript), type(CLuaTableBehaviour), type(CEffect), type(CButtonSprite),
            type(Injection), type(FloatObject), type(CLuaTableBehaviour.New)");
        Assert.Equal(new object?[] { "function", "function", "[1]", true, "function", "table", "table", "table", "nil", "nil", "nil" }, kinds);

        // The looper sits on "LuaManger", which survives scene loads, and drives the beats.
        var node = Node.FindByName("LuaManger");
        Assert.NotNull(node);
        Assert.NotNull(node!.GetComponent<LuaLooper>());
        lua.DoString("beats = { u = 0, l = 0, f = 0 }; UpdateBeat:Add(function() beats.u = beats.u + 1 end); " +
                     "LateUpdateBeat:Add(function() beats.l = beats.l + 1 end); FixedUpdateBeat:Add(function() beats.f = beats.f + 1 end)");
        fx.Frames(3);
        Assert.Equal(new object?[] { 3.0, 3.0 }, lua.DoString("return beats.u, beats.l"));
        Assert.True((double)lua.DoString("return beats.f")[0]! > 0);

        // Scripts' stepped tasks run as tasks of the catalogue component, so they end with the game scene, while
        // "LuaManger" and its looper carry on into the next scene.
        lua.DoString("ticks = 0; coroutine.start(function() while true do ticks = ticks + 1; coroutine.step() end end)");
        Assert.Same(fx.Catalogue, LuaTasks.Of(lua)!.Runner);
        fx.Frames(2);
        fx.Engine.Scenes.Source = new CodeSceneSource().Add("Other", () => { });
        fx.Engine.Scenes.LoadScene("Other");
        fx.Frames(2);
        Assert.True(fx.GameMain!.IsDestroyed);
        Assert.Same(node, Node.FindByName("LuaManger"));
        double ticks = (double)lua.DoString("return ticks")[0]!, updates = (double)lua.DoString("return beats.u")[0]!;
        fx.Frames(3);
        Assert.Equal(ticks, (double)lua.DoString("return ticks")[0]!);
        Assert.Equal(updates + 3, (double)lua.DoString("return beats.u")[0]!);
    }

    [Fact]
    public void CallFunctionCallsByDottedNameAndLogsAMissingOne()
    {
        using var fx = new ScriptHostFixture();
        // The first call of the process creates the host.
        Assert.Null(fx.Lua.GetGlobal("LuaGame"));
        var host = LuaManager.GetInstance();
        host.LuaRequire("Update/LuaGame");

        var results = host.CallFunction("LuaGame.Start", 1.0, "two");
        Assert.Equal(new object?[] { "started", 1.0, "two" }, results);
        Assert.Equal(2.0, host.GetLuaTable("LuaGame")!["started"]);
        Assert.Equal(new object?[] { "started" }, host.CallFunction("LuaGame.Start"));

        // The table exists, its field does not: none, one log line, no error.
        Assert.Null(host.CallFunction("LuaGame.Nope"));
        Assert.Null(host.CallFunction("NoSuchTable.Start"));
        Assert.Contains("Lua function LuaGame.Nope not exists", fx.Messages(LogLevel.Warning));
        Assert.Contains("Lua function NoSuchTable.Start not exists", fx.Messages(LogLevel.Warning));

        // A script error reaches the caller.
        var error = Assert.Throws<LuaException>(() => host.CallFunction("LuaGame.Fail", "boom"));
        Assert.Contains("LuaGame failed: boom", error.Message);
        Assert.Contains("Update/LuaGame", error.Message);

        Assert.Null(host.GetLuaTable("LuaGame.missing"));
        Assert.Contains("Lua table LuaGame.missing not exists", fx.Messages(LogLevel.Error));
    }

    [Fact]
    public void DottedAndSlashedModuleNamesReadTheSameAsset()
    {
        using var fx = new ScriptHostFixture();
        var host = LuaManager.GetInstance();
        host.LuaRequire("Update.LuaGame");
        host.LuaRequire("Update/LuaGame");
        var loads = (LuaTable)host.GetLuaTable("LuaGame")!["loads"]!;
        Assert.Equal(new object?[] { "@Update/LuaGame", "@Update/LuaGame" }, new[] { loads[1], loads[2] });

        // DoFile reads through the same lookup and runs the chunk again.
        host.DoFile("Update/LuaGame");
        Assert.Equal(3, ((LuaTable)host.GetLuaTable("LuaGame")!["loads"]!).Length);
        host.LuaGC();
    }

    [Fact]
    public void AMissingModuleFailsWithTheLoadersText()
    {
        using var fx = new ScriptHostFixture();
        var host = LuaManager.GetInstance();
        string expected = "\n\tno file '" + LuaConst.luaResDir + "/UI/Missing/Panel.lua'";
        Assert.Equal(expected, LuaFileUtils.Instance.FindFileError("UI/Missing/Panel"));

        var required = Assert.Throws<LuaException>(() => host.LuaRequire("UI.Missing.Panel"));
        Assert.Contains("module 'UI.Missing.Panel' not found:", required.Message);
        Assert.Contains(expected, required.Message);
        var done = Assert.Throws<LuaException>(() => host.DoFile("UI/Missing/Panel"));
        Assert.Equal("cannot open UI/Missing/Panel" + expected, done.Message);
        // From a script too, under the script's own pcall.
        var found = host.GetLuaState().DoBytes(System.Text.Encoding.UTF8.GetBytes(
            "local ok, e = pcall(require, 'Game.Nowhere') return ok, e:find(\"\\n\\tno file '\" .. ... .. \"/Game/Nowhere.lua'\", 1, true) ~= nil"),
            "=t", LuaConst.luaResDir);
        Assert.Equal(new object?[] { false, true }, found);
    }

    [Fact]
    public void AfterCloseTheSameHostHasNoState()
    {
        using var fx = new ScriptHostFixture();
        var host = LuaManager.GetInstance();
        var state = host.GetLuaState();
        // The process-wide hub forgets the closed state's listeners and keeps the others.
        var heard = new List<object?>();
        Action<object?> kept = heard.Add;
        NotifySystem.Listening(4242, kept);
        state.DoString("NotifySystem.Listening(4242, function(v) end); NotifySystem.Listening(4243, function(v) end)");
        host.Close();
        Assert.True(state.IsClosed);
        NotifySystem.Send(4242, "after");
        Assert.Equal(new object?[] { "after" }, heard);
        Assert.False(NotifySystem.HasListening(4243, kept));
        NotifySystem.RemoveMessage(4242);
        Assert.Same(host, LuaManager.GetInstance());
        Assert.Null(host.lua);
        Assert.True(LuaManager.IsInit());
        Assert.Throws<InvalidOperationException>(() => host.CallFunction("LuaGame.Start"));
        // The looper idles on the closed state.
        fx.Frames(2);
    }

    [Fact]
    public void TheHostEndsWithItsEngine()
    {
        LuaState state;
        using (var fx = new ScriptHostFixture())
        {
            state = fx.Lua;
            Assert.NotEmpty(LuaFileUtils.Instance.searchPaths);
        }
        Assert.True(state.IsClosed);
        Assert.False(LuaManager.IsInit());
        Assert.Null(LuaFileUtils.instance);
        // The next engine's host is a new one on a new state.
        using var next = new ScriptHostFixture();
        Assert.NotSame(state, next.Lua);
        Assert.Single(LuaFileUtils.Instance.searchPaths);
    }

    [Fact]
    public void WithoutGameMainCreationFailsBeforeAStateExists()
    {
        using var fx = new ScriptHostFixture(withGameMain: false);
        var error = Assert.Throws<InvalidOperationException>(() => LuaManager.GetInstance());
        Assert.Contains("\"GameMain\"", error.Message);
        // The host and its node were made first; there is no state to call into.
        Assert.True(LuaManager.IsInit());
        Assert.Null(LuaManager.instance!.lua);
        Assert.NotNull(Node.FindByName("LuaManger"));
        Assert.Empty(LuaFileUtils.Instance.searchPaths);
        Assert.Throws<InvalidOperationException>(() => LuaManager.GetInstance().CallFunction("LuaGame.Destroy"));
    }
}
