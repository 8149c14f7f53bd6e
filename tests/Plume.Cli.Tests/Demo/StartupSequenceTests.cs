// The demo's start-up on its real bundles: consent, the one-time wipe per package version, deep links, and the
// lifecycle calls that reach the scripts only once they run.
using System.Numerics;
using Plume.Engine;
using Plume.Host;

namespace Plume.Cli.Tests.Demo;

/// <summary>
/// Drives the demo through DemoGame and judges its start-up by the active scene, the stored
/// preferences and the log. A test launches the game, confirms where the Init scene asks for
/// consent, and inspects what followed. The first GameStart of a package version wipes the
/// preferences, consent included, so a fresh install settles only after Launch and Confirm have run
/// twice; tests that need a launch straight into GameStart do that pair first. Such a launch
/// returns before the scripts run, and RunUntilScriptsStarted carries it past that point, which
/// separates what happens before their start from what happens after.
/// </summary>
public class StartupSequenceTests
{
    /// <summary>
    /// Launch 1 is confirmed and then wiped, launch 2 asks again and its answer stays, and launches
    /// 3 and 4 go straight to GameStart.
    /// </summary>
    [Fact]
    public void Consent_shows_on_a_fresh_install_and_once_more_after_the_wipe_then_never()
    {
        using var game = new DemoGame();
        game.Launch();
        Assert.Equal("Init", game.ActiveScene);
        Assert.Equal(2, game.Find("Consent/Panel/Agreement").GetComponent<RichText>()!.m_HrefInfos.Count);
        game.Confirm();
        Assert.Equal("GameStart", game.ActiveScene);
        Assert.Null(Node.FindByName("Consent"));
        foreach (var permission in new[] { "READ_EXTERNAL_STORAGE", "WRITE_EXTERNAL_STORAGE", "READ_PHONE_STATE" })
            Assert.Contains($"device: permission android.permission.{permission} granted", game.Logged);
        // Confirm has already run the game as far as the scripts' start, so no extra frames are
        // needed here, unlike after a plain Launch below.
        Assert.Equal(1, game.Count("LuaGame.Start"));
        // The key ends in the package version, 1 in this scene. The marker has to be written after
        // the preferences are emptied, or the next start would wipe again.
        Assert.Equal("1", game.Engine.Preferences.GetString("Clear1"));
        // The wipe of the first game-scene start took the consent with it.
        Assert.Equal(0, game.Engine.Preferences.GetInt(Init.ConfirmKey, 0));

        game.Launch();
        Assert.Equal("Init", game.ActiveScene);
        game.Confirm();

        for (int launch = 3; launch <= 4; launch++)
        {
            game.Launch();
            Assert.Equal("GameStart", game.ActiveScene);
            Assert.Null(Node.FindByName("Consent"));
            // The consent is read only once the scripts run, so a wipe anywhere in this start
            // would show up in the check.
            game.RunUntilScriptsStarted();
            Assert.Equal(1, game.Engine.Preferences.GetInt(Init.ConfirmKey, 0));
        }
    }

    [Fact]
    public void The_consent_links_open_their_url_and_close_quits_without_consent()
    {
        using var game = new DemoGame();
        game.Launch();
        var opened = new List<string>();
        // Subscribed before the first click, since a link opened earlier would go unrecorded.
        game.Engine.Application.UrlOpened += opened.Add;
        // A click on a linked word reaches the text's href handler, which opens the link; beside the links nothing opens.
        var agreement = game.Find("Consent/Panel/Agreement").GetComponent<RichText>()!;
        var links = agreement.m_HrefInfos;
        Assert.Equal(new[] { "http://127.0.0.1:8080/agreement.html", "http://127.0.0.1:8080/privacy.html" }, links.Select(l => l.name));
        foreach (var link in links)
        {
            // The centre of the link's first box is a point in the text's own coordinates, which
            // is what ClickAt takes along with the RectTransform.
            var box = link.boxes[0];
            game.ClickAt(agreement.RectTransform, box.center);
        }
        game.ClickAt(agreement.RectTransform, new Vector2(0, -100));
        Assert.Equal(new[] { "http://127.0.0.1:8080/agreement.html", "http://127.0.0.1:8080/privacy.html" }, opened);
        Assert.Equal("Init", game.ActiveScene);
        game.Click("Consent/Panel/Close");
        Assert.True(game.Engine.QuitRequested);
        Assert.Equal(0, game.Engine.Preferences.GetInt(Init.ConfirmKey, 0));
        // The permission lines are logged when consent is confirmed, so closing the panel must
        // leave none.
        Assert.DoesNotContain(game.Logged, l => l.StartsWith("device: permission", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_up_calls_the_sdks_and_scripts_in_order()
    {
        using var game = new DemoGame();
        game.Launch();
        game.Confirm();
        string[] order =
        {
            "scene loaded: GameStart",
            "[crash-report] SetDebugMode(True)",
            "[crash-report] Init(appId=5e1f0c2a9d)",
            "[analytics] Init(appId=3F2A9C41B7D04E6A8C15E92B07D3A6F1, channelId=Debug, custom=\"\")",
            "[crash-report] EnableExceptionHandler()",
            "LuaGame.Start",
            "FirstScreen: shown",
        };
        var logged = game.Logged;
        // IndexOf matches whole lines and gives the first occurrence, or -1 when a line is absent.
        var at = order.Select(line => logged.IndexOf(line)).ToArray();
        // Checked before the order, because a missing first line would pass as sorted: -1, 5, 9 is
        // ascending.
        Assert.All(at, i => Assert.True(i >= 0, "missing:\n" + string.Join("\n", order.Where(l => !logged.Contains(l)))));
        Assert.Equal(at.Order(), at);
        Assert.Equal("3F2A9C41B7D04E6A8C15E92B07D3A6F1", ProjectSetting.instance.analyticsAppId);

        // What the scripts see of the shell.
        var seen = LuaManager.GetInstance().GetLuaState().DoString("""
            local s = MonoSingleton_ProjectSetting.instance
            s.localMode = true
            return s.packageVersion, s.showLog, s.unpackMode == UnpackMode.Debug, s.analyticsAppId,
              AppConst.ExtName, AppConst.IsAndroid, AppConst.LuaByteMode, MonoSingleton_CGameMain.instance.inItComplete
            """);
        // Integers become doubles so that packageVersion compares with 1.0 whichever number type
        // the Lua state returns; strings and booleans pass through unchanged.
        Assert.Equal(new object?[] { 1.0, true, true, "3F2A9C41B7D04E6A8C15E92B07D3A6F1", ".vexpak", true, false, true },
            seen.Select(v => v is long or int ? Convert.ToDouble(v) : v).ToArray());
        // The script set localMode, so reading it back here shows that Lua and C# hold the same
        // ProjectSetting object.
        Assert.True(ProjectSetting.instance.localMode);

        // The main component's device operations answer from the simulated phone.
        var device = LuaManager.GetInstance().GetLuaState().DoString("""
            local main = MonoSingleton_CGameMain.instance
            main:ScreenVertital()
            local portrait = Screen.height > Screen.width
            main:ScreenHorizontal()
            return CGameMain.GetOpenGL(), main:CanHaveSomeOneApp("no.such.app"), portrait, Screen.width > Screen.height
            """);
        // The portrait flag is stored in a local before ScreenHorizontal turns the screen, while
        // the last value is computed after it; both being true shows that each call took effect.
        Assert.Equal(new object?[] { "30002", false, true, true }, device);
    }

    [Fact]
    public void A_new_package_version_empties_the_persistent_folder_and_asks_for_consent_again()
    {
        using var game = new DemoGame();
        game.Launch();
        game.Confirm();
        game.Launch();
        game.Confirm();
        string downloaded = Path.Combine(game.Persistent, "bundles", "screens.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(downloaded)!);
        File.WriteAllText(downloaded, "an older download");
        game.Launch();
        game.RunUntilScriptsStarted();
        // A further start under the same version leaves the download alone, so its later
        // disappearance can only come from the version change.
        Assert.True(File.Exists(downloaded));
        game.Quit();

        // Raises packageVersion from 1 to 2 in the scene's data, so the next start looks for
        // Clear2 and finds no such marker.
        game.EditScene("GameStart", nodes =>
            nodes.Single(n => (string?)n!["name"] == "ProjectSetting")!["components"]![0]!["fields"]!["packageVersion"] = 2);
        game.Launch();
        // The consent from version 1 is still stored when the launch picks its scene; the wipe
        // comes later, inside GameStart. That is why Init returns only at the launch after this
        // one.
        Assert.Equal("GameStart", game.ActiveScene);
        game.RunUntilScriptsStarted();
        Assert.True(Directory.Exists(game.Persistent));
        // The folder itself stays and only its contents go, so both its existence and its
        // emptiness are checked.
        Assert.Empty(Directory.EnumerateFileSystemEntries(game.Persistent));
        Assert.Equal("1", game.Engine.Preferences.GetString("Clear2"));
        Assert.Equal("", game.Engine.Preferences.GetString("Clear1"));
        // The first screen still comes from the streaming assets' bundles.
        Assert.NotNull(Node.FindByName("FirstScreen"));

        game.Launch();
        Assert.Equal("Init", game.ActiveScene);
    }

    [Fact]
    public void Deep_links_wait_in_deepLink_before_start_and_go_to_the_scripts_after()
    {
        using var game = new DemoGame();
        game.Launch();
        game.Confirm();
        game.Launch();
        game.Confirm();

        // The second link arrives in the frame the main component starts, before the relation file is read.
        game.Launch("plume://open?from=launch", engine => engine.Application.ReceiveDeepLink("plume://open?from=before-start"));
        // Guards the premise: had the scripts already started, the link would have taken the
        // forwarding path instead.
        Assert.False(game.ScriptsStarted);
        game.RunUntilScriptsStarted();
        var main = CGameMain.instance;
        // There is room for one waiting link, so the later one has replaced the launch link.
        Assert.Equal("plume://open?from=before-start", main.deepLink);
        // Checked after the scripts' start: the stored link is not replayed to the handler, and
        // scripts have to read deepLink themselves.
        Assert.DoesNotContain(game.Logged, l => l.StartsWith("LuaCGameManager.HandlerDeepLink", StringComparison.Ordinal));

        game.Engine.Application.ReceiveDeepLink("plume://open?from=running");
        game.Frames(2);
        Assert.Equal(1, game.Count("LuaCGameManager.HandlerDeepLink plume://open?from=running"));
        // A link forwarded to the running scripts leaves the stored one as it was.
        Assert.Equal("plume://open?from=before-start", main.deepLink);
        // The scripts read the stored link through the singleton.
        var lua = LuaManager.GetInstance().GetLuaState();
        Assert.Equal("plume://open?from=before-start", lua.DoString("return MonoSingleton_CGameMain.instance.deepLink")[0]);
    }

    [Fact]
    public void Pause_and_focus_before_start_are_dropped_and_forwarded_after()
    {
        using var game = new DemoGame();
        game.Launch();
        game.Confirm();
        game.Launch();
        game.Confirm();
        game.Launch();
        Assert.Equal("GameStart", game.ActiveScene);
        Assert.False(game.ScriptsStarted);
        game.Engine.SetPaused(true);
        game.Engine.SetPaused(false);
        game.Engine.SetFocused(false);
        game.Engine.SetFocused(true);
        game.RunUntilScriptsStarted();
        // The scripts are running by now, so this also shows that the earlier pause and focus
        // changes were not queued for later delivery.
        Assert.DoesNotContain(game.Logged, l => l.StartsWith("LuaCGameManager.", StringComparison.Ordinal));

        game.Engine.SetPaused(true);
        game.Engine.SetFocused(false);
        game.Frames(2);
        Assert.Equal(1, game.Count("LuaCGameManager.OnApplicationPause true"));
        Assert.Equal(1, game.Count("LuaCGameManager.OnApplicationFocus false"));

        EngineObject.Destroy(game.Find("GameMain"));
        // The destruction is given a frame to take effect before its log line is counted.
        game.Frames(1);
        Assert.Equal(1, game.Count("LuaGame.Destroy"));
    }

    [Fact]
    public void A_game_scene_without_ProjectSetting_gets_one_singleton_node_with_the_initial_values()
    {
        using var game = new DemoGame();
        // Removed before the first launch, so ProjectSetting.instance finds no component in
        // GameStart and has to create its own node.
        game.EditScene("GameStart", nodes => nodes.Remove(nodes.Single(n => (string?)n!["name"] == "ProjectSetting")));
        game.Launch();
        game.Confirm();
        var created = game.Engine.Scenes.AllNodes().Where(n => n.Name == "Singleton of ProjectSetting").ToList();
        // The start-up reads the singleton more than once, and repeated reads must not add further
        // nodes.
        Assert.Single(created);
        Assert.Same(created[0].GetComponent<ProjectSetting>(), ProjectSetting.instance);
        // The demo's own scene sets showLog to true, so false here is the component's initial
        // value, and the crash reporter's debug mode follows it.
        Assert.False(ProjectSetting.instance.showLog);
        Assert.Contains("[crash-report] SetDebugMode(False)", game.Logged);
    }
}
