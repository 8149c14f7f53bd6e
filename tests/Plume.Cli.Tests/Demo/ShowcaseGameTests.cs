// The demo as a game: the player's gold and bag shown on the first screen and kept in the stored preferences, the
// bag screen's use, sell and buy, gold earned with a rewarded video, notices through the hub drawn from a pool, and
// the screens opened and closed through the UI manager.
using Plume.Engine;
using Plume.Host;

namespace Plume.Cli.Tests.Demo;

public class ShowcaseGameTests
{
    static string TextOf(string path) => Node.FindByName(path)!.GetComponent<Text>()!.text;
    static string Label(string path) => Node.FindByName(path)!.Find("Label")!.GetComponent<Text>()!.text;
    static object? Lua(string chunk) => LuaManager.GetInstance().GetLuaState().DoString(chunk).FirstOrDefault();

    [Fact]
    public void Gold_and_items_move_between_the_bag_the_services_and_the_first_screen_and_stay_stored()
    {
        using var game = FirstScreenTests.Started("plume://chat?port=1");
        Assert.Equal("金币 Gold 50 · 背包 Bag 11", TextOf("FirstScreen/Hud"));

        game.Click(game.MenuButton("背包 Bag"));
        Assert.Equal("InventoryScreen", Lua("return UIManager.Top()"));
        var bag = game.Find("InventoryScreen");
        Assert.Equal("×3", Label("InventoryScreen/Bag/Content/0/Count"));
        game.Click("InventoryScreen/Bag/Content/0");
        Assert.Equal("生命药水 Health potion", Label("InventoryScreen/Detail/Name"));
        game.Click("InventoryScreen/Detail/Use");
        Assert.Equal("×2", Label("InventoryScreen/Bag/Content/0/Count"));
        Assert.Equal(new object[] { "使用 used 生命药水 Health potion ×1", "恢复 healed 50 HP" }, Notices(game));
        game.Click("InventoryScreen/Detail/Sell");
        Assert.Equal("金币 Gold: 60", Label("InventoryScreen/Gold"));
        Assert.Equal("金币 Gold 60 · 背包 Bag 9", TextOf("FirstScreen/Hud"));

        // The gem costs 100: not yet.
        game.Click("InventoryScreen/Bag/Content/4");
        game.Click("InventoryScreen/Detail/Buy");
        Assert.Contains("金币不够 not enough gold: watch an ad on the services screen", Notices(game));
        Assert.False(game.Find("InventoryScreen/Detail").Find("Sell")!.ActiveSelf, "nothing held, nothing to sell");
        game.Click("InventoryScreen/Back");
        Assert.False(bag.ActiveSelf);
        Assert.Null(Lua("return UIManager.Top()"));

        // A rewarded video watched to the end (the simulated phone's default answer) is 100 gold.
        game.Click(game.MenuButton("服务 Services"));
        game.RunUntil(() => game.LoggedLine("ServicesScreen: 激励 reward loaded demo_reward "), "the video loaded");
        game.Click("ServicesScreen/Buttons/Service1");
        game.RunUntil(() => TextOf("FirstScreen/Hud").StartsWith("金币 Gold 160"), "the reward's gold", 20);
        Assert.Contains("Notice: 激励视频奖励 ad reward +100 金币 gold", game.Logged);
        Assert.Equal("金币 Gold: 160", Label("ServicesScreen/Gold"));
        game.Click("ServicesScreen/Buttons/Service13");

        // The back key closes the screen on top, and nothing once only the first screen is left.
        game.Click(game.MenuButton("背包 Bag"));
        Lua("UIManager.Open('TextScreen')");   // a screen opened from another one
        Assert.Equal("TextScreen", Lua("return UIManager.Top()"));
        foreach (var top in new[] { "InventoryScreen", null, null })
        {
            game.Backend.ScriptedKeys.Tap(Key.Escape);
            game.Frames(2);
            Assert.Equal(top, Lua("return UIManager.Top()"));
        }
        Assert.True(game.Find("FirstScreen").ActiveSelf);

        game.Click(game.MenuButton("背包 Bag"));
        game.Click("InventoryScreen/Detail/Buy");
        Assert.Equal(("×1", "金币 Gold: 60"), (Label("InventoryScreen/Bag/Content/4/Count"), Label("InventoryScreen/Gold")));
        Assert.Equal(new[] { "UIManager: opened InventoryScreen", "UIManager: closed InventoryScreen", "UIManager: opened ServicesScreen",
            "UIManager: closed ServicesScreen", "UIManager: opened InventoryScreen", "UIManager: opened TextScreen",
            "UIManager: closed TextScreen", "UIManager: closed InventoryScreen", "UIManager: opened InventoryScreen" },
            game.Logged.Where(l => l.StartsWith("UIManager:")));

        // The next launch reads what was stored.
        game.Launch("plume://chat?port=1");
        game.RunUntilScriptsStarted();
        Assert.Equal("金币 Gold 60 · 背包 Bag 10", TextOf("FirstScreen/Hud"));
    }

    static List<object> Notices(DemoGame game) => game.Logged.Where(l => l.StartsWith("Notice: ")).Select(l => (object)l["Notice: ".Length..]).ToList();

    [Fact]
    public void Notices_come_through_the_hub_four_at_most_and_their_nodes_are_reused()
    {
        using var game = FirstScreenTests.Started("plume://chat?port=1");
        Lua("for i = 1, 10 do NotifySystem.Send(Msg.Notice, 'notice ' .. i) end");
        Assert.Equal(4, game.Find("Notices").Children.Count(c => c.ActiveSelf));
        Assert.Equal("notice 7 notice 8 notice 9 notice 10", Lua("return table.concat(Notices.Shown(), ' ')"));
        Assert.Equal(4.0, Lua("return Notices.pool.made"));
        game.RunUntil(() => (double)Lua("return #Notices.Shown()")! == 0, "the notices gone", 10);
        Assert.Equal(0.0, Lua("return Notices.pool:Active()"));
        Lua("NotifySystem.Send(Msg.Notice, 'again')");
        Assert.Equal(4.0, Lua("return Notices.pool.made"));
        Assert.Equal("again", Lua("return Notices.Shown()[1]"));
    }
}
