// The scripts' first screen on the built bundles: the template, the sprite loaded on later frames, the instance-mode
// spinner, the UpdateBeat counter, and the chat panel against a real demo server on 127.0.0.1.
using System.Numerics;
using Plume.DemoServer;
using Plume.Engine;
using Plume.Host;

namespace Plume.Cli.Tests.Demo;

public class FirstScreenTests
{
    /// <summary>The demo on its first screen, after the consent screen was confirmed on the launches that show it.</summary>
    internal static DemoGame Started(string? launchUrl = null, Action<Engine.Engine>? beforeFirstFrame = null)
    {
        // Both early launches must show the consent screen, because Confirm asserts that the scene
        // is "Init". The answers persist in the shared app home, and only the third launch gets
        // the url and the callback. Launch clears the collected log, so callers see the third
        // launch's lines only. The caller disposes the returned game.
        var game = new DemoGame();
        game.Launch();
        game.Confirm();
        game.Launch();
        game.Confirm();
        game.Launch(launchUrl, beforeFirstFrame);
        game.RunUntilScriptsStarted();
        return game;
    }

    static string TextOf(string path) => Node.FindByName(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_screen_comes_from_the_bundle_template_and_its_parts_run()
    {
        using var game = Started("plume://chat?port=1");
        Assert.Contains("欢迎", TextOf("FirstScreen/Title"));
        Assert.Contains("Welcome", TextOf("FirstScreen/Title"));

        // The sprite arrives on a later frame than the click.
        var icon = game.Find("FirstScreen/Showcase").Find("Icon")!;
        Assert.False(icon.ActiveSelf);
        int clicked = game.Engine.TimeState.FrameCount;
        game.Click("FirstScreen/Showcase/LoadSprite");
        game.RunUntil(() => icon.ActiveSelf, "the sprite");
        Assert.True(game.Engine.TimeState.FrameCount > clicked);
        var sprite = icon.GetComponent<Image>()!.Sprite!;
        Assert.Equal(new Vector2(128, 128), new Vector2(sprite.Rect.width, sprite.Rect.height));
        Assert.Contains("loaded ui/icons/star.png", TextOf("FirstScreen/Showcase/SpriteState"));

        // The spinner's own table got the injected values and turns its node every beat.
        var spinner = game.Find("FirstScreen/Showcase/Spinner");
        var table = spinner.GetComponent<CLuaTableBehaviour>()!.GetLuaTable()!;
        Assert.Equal(90.0, Convert.ToDouble(table["degreesPerSecond"]));
        Assert.Equal("实例 instance", TextOf("FirstScreen/Showcase/SpinnerLabel"));
        float before = spinner.Transform.LocalEulerAngles.Z;
        string counted = TextOf("FirstScreen/Showcase/Counter");
        game.Frames(10);
        Assert.NotEqual(before, spinner.Transform.LocalEulerAngles.Z);
        // Parses what follows the last space, so a text ending in " 42" gives 42.
        int Beats(string text) => int.Parse(text[(text.LastIndexOf(' ') + 1)..]);
        // One beat per frame: no frame runs between reading the counter and Frames(10), so the
        // difference is exactly 10.
        Assert.Equal(Beats(counted) + 10, Beats(TextOf("FirstScreen/Showcase/Counter")));

        game.Engine.SetFocused(false);
        // No frame runs after SetFocused, so the scripts must handle the focus change within that
        // call.
        Assert.Equal("最近 last: OnApplicationFocus false", TextOf("FirstScreen/Showcase/Lifecycle"));
    }

    [Fact]
    public void The_chat_panel_logs_in_sends_typed_text_and_logs_in_again_after_the_server_restarts()
    {
        // Port 0 lets the system pick a free port. The number is kept because the launch link
        // carries it and the restarted server must listen on it again.
        var server = BackgroundDemoServer.TryStart(0, _ => { })!;
        int port = server.Port;
        using var game = Started($"plume://chat?name=alice&port={port}");
        // Local functions rather than stored strings, so each poll reads the label as it is now.
        string Lines() => TextOf("FirstScreen/Chat/Messages/Lines");
        string State() => TextOf("FirstScreen/Chat/State");
        try
        {
            game.RunUntil(() => Lines().Contains("[alice] 大家好 hello from alice"), "the greeting back from the room");
            Assert.Contains("logged in as alice", State());

            // The click focuses the field. The frame between typing and Enter lets the text reach
            // it before it is submitted.
            game.Click("FirstScreen/Chat/Message");
            game.Backend.ScriptedKeys.Type("hi 你好");
            game.Frames(1);
            game.Backend.ScriptedKeys.Tap(Key.Enter);
            game.RunUntil(() => Lines().Contains("[alice] hi 你好"), "the typed message back from the room");
            Assert.Equal("", game.Find("FirstScreen/Chat/Message").GetComponent<InputField>()!.text);

            server.Dispose();
            // Either text will do: a failed reconnect may already have replaced the first message
            // by the time it is polled.
            game.RunUntil(() => State().Contains("disconnected") || State().Contains("no server"), "the lost link shown");
            server = BackgroundDemoServer.TryStart(port, _ => { })!;
            Assert.NotNull(server);
            // The log still holds the first log-in, so the second one brings the count to 2. The
            // limit is raised from 10 to 15 seconds to leave room for the client's reconnect.
            game.RunUntil(() => game.Count("ChatPanel: logged in as alice (1 online)") == 2, "the second log-in", 15);
        }
        finally { server?.Dispose(); }
    }
}
