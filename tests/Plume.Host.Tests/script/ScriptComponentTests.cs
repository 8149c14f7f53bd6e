// Components bound to script tables: both modes, the injection order, lifecycle and event forwarding, failures.
using System.Numerics;
using Plume.Engine;
using Plume.Lua;

namespace Plume.Host.Tests;

/// <summary>
/// Each test starts its own ScriptHostFixture and binds components to small Lua modules. The
/// modules record what reaches them in tables such as calls, heard or presses, and the tests read
/// those tables back. An entry like "1:Start:0" holds the table's id, the method and the number of
/// further arguments; static modules have no id.
/// </summary>
public class ScriptComponentTests
{
    /// <summary>An inactive node with the component configured, then activated (which runs the creation step).</summary>
    static T Bound<T>(string name, string module, bool isStatic, Action<T>? configure = null, Action<Node>? before = null) where T : CLuaTableBehaviour, new()
    {
        // The node stays inactive until the path, mode and values are set, because activation runs
        // the creation step that reads them. before runs ahead of AddComponent, so colliders or
        // clips it adds are already on the node when the script component wakes up.
        var node = new Node(name);
        node.SetActive(false);
        before?.Invoke(node);
        var c = node.AddComponent<T>();
        c.m_strLuaPathFileName = module;
        c.m_IsStatic = isStatic;
        configure?.Invoke(c);
        node.SetActive(true);
        return c;
    }

    /// <summary>Whether two references hold one Lua table.</summary>
    static bool Same(LuaTable? a, LuaTable? b) =>
        a != null && b != null && a.State.DoBytes("return rawequal(...)"u8, "=same", a, b)[0] is true;

    /// <summary>
    /// Gives the log in the order of the table's entries, so tests can compare whole sequences. A
    /// module without a calls table fails here.
    /// </summary>
    static List<object?> Calls(LuaTable module) => ((LuaTable)module["calls"]!).Entries().Select(e => e.Value).ToList();

    [Fact]
    public void InstanceModeFromABundledTemplateInjectsInOrderAndGivesEachNodeItsTable()
    {
        using var fx = new ScriptHostFixture();
        var cells = Bundle.LoadFromFile(Path.Combine(fx.StreamingAssets, "cells"), 8);
        var template = cells.LoadAsset<NodeTemplate>("assets/ui/cells/cell.node.json")!;
        // The ids 1 and 2 checked below follow the order of these two calls.
        var first = template.Instantiate();
        var second = template.Instantiate();
        var a = first.GetComponent<CLuaTableBehaviour>()!;
        var b = second.GetComponent<CLuaTableBehaviour>()!;
        Assert.Equal("ItemCell", a.m_strLuaFileName);

        var t = a.GetLuaTable()!;
        Assert.False(Same(t, b.GetLuaTable()));
        Assert.Equal(1.0, t["id"]);
        Assert.Equal(2.0, b.GetLuaTable()!["id"]);
        // Nodes, then floats, then strings, then string arrays, then float arrays; a later name overwrites an earlier.
        Assert.Same(first.Find("Icon"), t["icon"]);
        Assert.Equal(2.0, t["label"]);
        Assert.Equal("fast", t["speed"]);
        // title ends as the float array, the last kind to be injected, so it wins over the same
        // name in any other list.
        Assert.Equal(new object?[] { 9.0 }, ((LuaTable)t["title"]!).Entries().Select(e => e.Value));
        Assert.Equal(new object?[] { "a", "b", "c" }, ((LuaTable)t["tags"]!).Entries().Select(e => e.Value));
        Assert.Equal(new object?[] { 0.5, 1.0, 2.0 }, ((LuaTable)t["steps"]!).Entries().Select(e => e.Value));
        Assert.Same(first, t["node"]);

        // This frame lets both Start calls run before second is destroyed, and the frame after the
        // destroy gives its Destroy call time to arrive. Without the first one the sequence below
        // would differ.
        fx.Frames(1);
        EngineObject.Destroy(second);
        fx.Frames(1);
        // Both instances write to the one log in the module's global table, and the id in front
        // tells them apart.
        var module = LuaManager.GetInstance().GetLuaTable("ItemCell")!;
        // Awake got (table, node), Start and Destroy only the table.
        Assert.Equal(new object?[] { "1:Awake", "2:Awake", "1:Start:0", "2:Start:0", "2:Destroy:0" }, Calls(module));

        // A missing method is skipped silently; a present one gets the table and the argument.
        a.CallFunc("NoSuchMethod");
        a.CallFunc("Poke", "x");
        Assert.Equal("1:Poke:x", Calls(module).Last());
        // Instance mode leaves no warning for a missing method, while static mode logs one, as the
        // next test checks.
        Assert.DoesNotContain(fx.Messages(LogLevel.Warning), m => m.Contains("NoSuchMethod"));
    }

    [Fact]
    public void StaticModeComponentsShareTheModulesTable()
    {
        using var fx = new ScriptHostFixture();
        // Bound returns after activation, so One has been injected and woken before Two exists.
        // The sizes 1 and 2 differ to show whose value remains in the shared table.
        var one = Bound<CLuaTableBehaviour>("One", "UI/StaticPanel", true, c => c.floatParams = [new FloatObject { name = "size", value = 1 }]);
        var two = Bound<CLuaTableBehaviour>("Two", "UI/StaticPanel", true, c => c.floatParams = [new FloatObject { name = "size", value = 2 }]);
        var module = LuaManager.GetInstance().GetLuaTable("StaticPanel")!;
        Assert.True(Same(module, one.GetLuaTable()));
        Assert.True(Same(module, two.GetLuaTable()));
        // Two was bound last, so its 2 has replaced the 1 from One, and one.GetLuaTable() now
        // shows 2 as well.
        Assert.Equal(2.0, module["size"]);
        Assert.Same(two.Node, module["lastAwakeNode"]);

        fx.Frames(1);
        one.CallFunc("Poke", 7.0);
        one.CallFunc("NoSuchFunction");
        // Only One is destroyed, so the log below has two Awake and two Start entries but a single
        // Destroy.
        EngineObject.Destroy(one.Node);
        fx.Frames(1);
        // Plain functions of the global table: Awake with the node only, Start and Destroy with nothing.
        Assert.Equal(new object?[] { "Awake:1", "Awake:1", "Start:0", "Start:0", "Poke:7", "Destroy:0" }, Calls(module));
        Assert.Contains("Lua function StaticPanel.NoSuchFunction not exists", fx.Messages(LogLevel.Warning));
    }

    [Fact]
    public void UnboundAndBrokenModules()
    {
        using var fx = new ScriptHostFixture();
        // No module path: nothing is bound and nothing is called.
        var none = Bound<CLuaTableBehaviour>("None", "", true);
        Assert.Null(none.GetLuaTable());
        none.CallFunc("Start");

        // Static, nothing to inject, no table of the base name: the Awake call logs the missing function.
        var quiet = Bound<CLuaTableBehaviour>("Quiet", "UI/NoTable", true);
        Assert.Null(quiet.GetLuaTable());
        Assert.Contains("Lua function NoTable.Awake not exists", fx.Messages(LogLevel.Warning));

        // With values to inject, or in instance mode without New, the creation step fails (the engine logs it).
        Bound<CLuaTableBehaviour>("Loud", "UI/NoTable", true, c => c.stringParams = [new StringObject { name = "s", value = "v" }]);
        // None of these failing Bound calls throws into the test: the engine catches the error
        // during activation and logs it, so all three can run in a row and be looked up in the log
        // afterwards.
        Bound<CLuaTableBehaviour>("NoNew", "UI/NoNew", false);
        Bound<CLuaTableBehaviour>("Missing", "UI/Missing", false);
        // Host exceptions, and the script error of the missing module (logged once, as a script's).
        var errors = fx.Logged.Where(e => e.Level == LogLevel.Exception || e.Script).Select(e => e.Message + " " + e.StackTrace).ToList();
        Assert.Contains(errors, e => e.Contains("'Loud': the module UI/NoTable gives no table to bind (no global table NoTable, and there are values to inject)"));
        // The two messages differ by mode: static mode asks for a global table of the module's
        // base name, instance mode for one whose New returns a table.
        Assert.Contains(errors, e => e.Contains("'NoNew': the module UI/NoNew gives no table to bind (no global table NoNew whose New returns a table)"));
        Assert.Contains(errors, e => e.Contains("module 'UI/Missing' not found") && e.Contains("\n\tno file '" + LuaConst.luaResDir + "/UI/Missing.lua'"));
    }

    [Fact]
    public void AnEffectGetsItsEndTimeAndItsClipEvents()
    {
        using var fx = new ScriptHostFixture();
        // The clip is added through before, so it is on the node ahead of the effect. Its event at
        // 0.02 lies inside the length of 0.05.
        var effect = Bound<CEffect>("Spark", "Effect", false, c => c.m_fEndDestroy = 2.5f, node =>
        {
            var clip = node.AddComponent<ClipEvents>();
            clip.Length = 0.05f;
            clip.Events.Add(new ClipEvent { Time = 0.02f, FunctionName = "OnTriggerEvent", StringParameter = "hit" });
        });
        var t = effect.GetLuaTable()!;
        Assert.Equal("Effect", effect.m_strLuaFileName);
        // 2.5 is exact in both float and double, so the widened value can be compared directly. A
        // value such as 0.1f would not equal 0.1 here.
        Assert.Equal(2.5, t["m_fEndDestroy"]);
        // The test sets no floatParams, so the single entry was added by the effect itself: the
        // end time reaches the table as an ordinary injected float.
        Assert.Equal("m_fEndDestroy", effect.floatParams.Single().name);
        fx.Frames(6);
        var events = (LuaTable)t["events"]!;
        // Six frames run past the event, and it must have been delivered once. The script receives
        // the ClipEvent object itself, not just its string.
        Assert.Equal(1, events.Length);
        Assert.Equal("hit", ((ClipEvent)events[1]!).StringParameter);
    }

    /// <summary>
    /// Makes two entities alike in shape, module and position, differing only in m_IsTrigger. The
    /// mover meets both, so Off serves as the control: whatever On hears, Off could have heard too.
    /// </summary>
    static (CLuaTableEntityBehaviour on, CLuaTableEntityBehaviour off) Entities(Action<Node> shape)
    {
        CLuaTableEntityBehaviour Make(string name, bool trigger) => Bound<CLuaTableEntityBehaviour>(name, "Battle/HitBox", false,
            c => c.m_IsTrigger = trigger, shape);
        return (Make("On", true), Make("Off", false));
    }

    /// <summary>
    /// Maps the name of each forwarded method to how often it was called. A method that was never
    /// called has no key, so an empty result means nothing was forwarded.
    /// </summary>
    static Dictionary<string, double> Heard(CLuaTableBehaviour c) =>
        ((LuaTable)c.GetLuaTable()!["heard"]!).Entries().ToDictionary(e => (string)e.Key, e => (double)e.Value!);

    [Fact]
    public void EntitiesForwardContactsAndTriggersOnlyWhileTheSwitchIsOn()
    {
        using var fx = new ScriptHostFixture();
        // A solid 3D box and a 2D trigger circle crossing the entities, each moved by a rigidbody.
        var (on, off) = Entities(node =>
        {
            node.AddComponent<BoxCollider>();
            node.AddComponent<CircleCollider2D>();
        });
        var mover = new Node("Mover");
        // Starting 3 to the left at speed 10, the mover needs 0.3 to reach the entities' centre.
        // The 60 frames have to cover entering, staying and leaving, as the Exit calls are checked
        // too.
        mover.Transform.Position = new Vector3(-3, 0, 0);
        mover.AddComponent<Rigidbody>().Velocity = new Vector3(10, 0, 0);
        mover.AddComponent<Rigidbody2D>().Velocity = new Vector2(10, 0);
        mover.AddComponent<SphereCollider>();
        // Here the trigger flag is on the mover while the entities' circles are solid; one trigger
        // in the pair is enough for the trigger methods to be called.
        mover.AddComponent<CircleCollider2D>().IsTrigger = true;
        fx.Frames(60);

        var heard = Heard(on);
        foreach (var name in new[] { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit", "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D" })
            Assert.True(heard.ContainsKey(name), $"{name} was not forwarded; heard {string.Join(", ", heard.Keys)}");
        // Enter and Exit must come once per crossing. The number of Stay calls depends on the
        // frames spent in contact, so those are only checked for presence.
        Assert.Equal(1.0, heard["OnCollisionEnter"]);
        Assert.Equal(1.0, heard["OnTriggerExit2D"]);
        // The 3D pair is solid and the 2D pair a trigger, so the opposite methods must stay
        // silent. This catches a handler that forwards under the wrong name.
        Assert.DoesNotContain("OnTriggerEnter", heard.Keys);
        Assert.DoesNotContain("OnCollisionEnter2D", heard.Keys);
        Assert.Empty(Heard(off));
    }

    [Fact]
    public void EntitiesForwardTheOtherHalvesToo()
    {
        using var fx = new ScriptHostFixture();
        // Now a 3D trigger and solid 2D boxes.
        var (on, off) = Entities(node =>
        {
            // The trigger is now on the entity's side and the mover's colliders are solid, which
            // swaps the 3D and 2D halves of the previous test.
            node.AddComponent<SphereCollider>().IsTrigger = true;
            node.AddComponent<BoxCollider2D>();
        });
        var mover = new Node("Mover");
        mover.Transform.Position = new Vector3(-3, 0, 0);
        mover.AddComponent<Rigidbody>().Velocity = new Vector3(10, 0, 0);
        mover.AddComponent<Rigidbody2D>().Velocity = new Vector2(10, 0);
        mover.AddComponent<BoxCollider>();
        mover.AddComponent<BoxCollider2D>();
        fx.Frames(60);
        var heard = Heard(on);
        foreach (var name in new[] { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D" })
            Assert.True(heard.ContainsKey(name), $"{name} was not forwarded; heard {string.Join(", ", heard.Keys)}");
        var args = (LuaTable)on.GetLuaTable()!["args"]!;
        Assert.IsType<ContactRecord2D>(args["OnCollisionEnter2D"]);
        // A trigger method gets the other party's collider: the entity has a sphere and the mover
        // a box, so the type alone shows whose it is. A 2D collision brings a contact record
        // instead.
        Assert.IsType<BoxCollider>(args["OnTriggerEnter"]);
        Assert.Empty(Heard(off));
    }

    [Fact]
    public void ASpriteButtonTintsAndReachesItsTable()
    {
        using var fx = new ScriptHostFixture();
        // The script table sits on a node of its own, and the button reaches it only through the
        // luatable field set below.
        var table = Bound<CLuaTableBehaviour>("Table", "UI/PressButton", true);
        var node = new Node("Button");
        node.Transform.Position = new Vector3(100, 100, 0);
        node.AddComponent<BoxCollider2D>().Size = new Vector2(50, 50);
        var renderer = node.AddComponent<SpriteRenderer>();
        var button = node.AddComponent<CButtonSprite>();
        Assert.Equal(Color.White, button.normalColor);
        Assert.Equal(Color.White, button.downColor);
        button.luatable = table;
        // Neither colour is the default white, and they differ from each other, so each check
        // below can only pass after the matching tint was applied.
        button.downColor = new Color(0.5f, 0.5f, 0.5f, 1);
        button.normalColor = new Color(1, 1, 0, 1);

        // The pointer's y runs opposite to the node's, so the node's y of 100 is h - 100 for the
        // pointer: with a height of 720 that would be 620.
        int h = fx.Engine.Backend.Height;
        var pointer = fx.Backend.ScriptedPointer;
        pointer.Press(100, h - 100);
        // The press gets a frame of its own so that the down colour can be seen before the release
        // puts the normal one back.
        fx.Frames(1);
        Assert.Equal(button.downColor, renderer.Color);
        // The move of 10 stays on the button's 50 wide box, so the release still belongs to it,
        // and the distance is what produces the drag entry between down and up.
        pointer.MoveTo(110, h - 100).Release();
        fx.Frames(3);
        Assert.Equal(button.normalColor, renderer.Color);
        var presses = ((LuaTable)LuaManager.GetInstance().GetLuaTable("PressButton")!["presses"]!).Entries().Select(e => e.Value);
        Assert.Equal(new object?[] { "down:0", "drag:0", "up:0" }, presses);

        // Without a table the colour still changes, then the press fails.
        button.luatable = null;
        // The renderer has the normal colour again at this point, so finding the down colour
        // afterwards proves that the tint comes before the call that fails.
        pointer.Press(100, h - 100);
        fx.Frames(1);
        Assert.Equal(button.downColor, renderer.Color);
        // The engine catches the exception and logs it with the name of the handler, so the frame
        // itself completes and the failure has to be looked for in the log.
        Assert.Contains(fx.Logged, e => e.Level == LogLevel.Exception && e.Message.Contains("OnMouseDown"));
    }
}
