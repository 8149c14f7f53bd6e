// The demo played through in a real window under Xvfb with real X pointer and key events (xdotool), one screen after
// the other from the consent screen, each screen used a little and drawn to a screenshot. With PLUME_SHOWCASE_SHOTS
// set to a folder the screenshots are kept there (docs/screenshots is made this way, see docs/demo.md).
using System.Numerics;
using Plume.DemoServer;
using Plume.Device;
using Plume.Engine;
using Plume.Engine.Tests;
using Plume.Host;

namespace Plume.Cli.Tests.Demo;

public class ShowcaseWindowTests
{
    // The screens this test knows how to use; any other menu entry is opened and drawn only.
    static readonly string[] Known = { "背包 Bag", "服务 Services", "图形 Shapes", "声音 Sound", "文字 Text", "列表 Lists", "特效 Effects", "角色 Character", "场景 Scene" };

    static string TextOf(string path) => Node.FindByName(path)!.GetComponent<Text>()!.text;
    static string Label(string path) => Node.FindByName(path)!.Find("Label")!.GetComponent<Text>()!.text;

    [Fact]
    public void Every_screen_is_reached_from_the_first_and_answers_real_pointer_input()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./plume test, which starts Xvfb");
        string? keep = Environment.GetEnvironmentVariable("PLUME_SHOWCASE_SHOTS");
        string shots = keep ?? Path.Combine(Path.GetTempPath(), "plume-showcase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(shots);
        var server = BackgroundDemoServer.TryStart(0, _ => { })!;
        string title = "plume-showcase-" + Guid.NewGuid().ToString("N");
        using var game = new DemoGame
        {
            WindowTitle = title,
            Profile = DeviceProfile.Parse("""{ "ads": { "loadSeconds": 0.2, "showSeconds": 0.2, "videoSeconds": 1 } }""", "showcase.json"),
        };
        var play = new Player(game, shots);
        try
        {
            // Consent, from a fresh home.
            game.Launch($"plume://chat?name=alice&port={server.Port}");
            play.Frames(5);
            play.Window = Xdotool.Window(title);
            play.Shot("demo-consent");
            play.Click("Consent/Panel/Confirm");
            game.RunUntilScriptsStarted();

            // The first screen: the sprite loaded by a click, the chat logged in, a line typed and sent with Enter.
            play.Click("FirstScreen/Showcase/LoadSprite");
            game.RunUntil(() => game.Find("FirstScreen/Showcase").Find("Icon")!.ActiveSelf, "the sprite");
            game.RunUntil(() => TextOf("FirstScreen/Chat/State").Contains("logged in as alice"), "the log-in");
            play.Click("FirstScreen/Chat/Message");
            play.Keys("type --delay 1 \"hi from the window\"", "key Return");
            game.RunUntil(() => TextOf("FirstScreen/Chat/Messages/Lines").Contains("[alice] hi from the window"), "the typed line back");
            play.Shot("demo-first-screen");

            // The bag: a potion used, a feather sold.
            play.Click(game.MenuButton("背包 Bag"));
            play.Click("InventoryScreen/Bag/Content/0");
            play.Click("InventoryScreen/Detail/Use");
            Assert.Equal("×2", Label("InventoryScreen/Bag/Content/0/Count"));
            play.Click("InventoryScreen/Bag/Content/6");
            play.Click("InventoryScreen/Detail/Sell");
            Assert.Equal("金币 Gold: 54", Label("InventoryScreen/Gold"));
            play.Shot("demo-bag", withNotices: true);
            play.Click("InventoryScreen/Back");

            // Services: a rewarded video watched to its end and closed with the ad's close button, then a login.
            play.Click(game.MenuButton("服务 Services"));
            game.RunUntil(() => game.LoggedLine("ServicesScreen: 激励 reward loaded demo_reward "), "the video loaded");
            play.Click("ServicesScreen/Buttons/Service1");
            var events = EventSystem.For(game.Engine);
            game.RunUntil(() => !events.Enabled, "the ad on screen");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            game.RunUntil(() => clock.Elapsed.TotalSeconds > 0.7, "most of the video");
            play.Shot("demo-rewarded-ad", withNotices: true);
            game.RunUntil(() => clock.Elapsed.TotalSeconds > 1.3, "the video's end");
            play.ClickAt(game.Engine.Screen.Width - 52, 78);   // the ad's close button, top right
            game.RunUntil(() => TextOf("FirstScreen/Hud").StartsWith("金币 Gold 154"), "the reward's gold");
            play.Click("ServicesScreen/Buttons/Service4");
            game.RunUntil(() => game.Logged.Any(l => l.StartsWith("ServicesScreen: 微信/QQ 成功 ok")), "the WeChat login");
            play.Shot("demo-services");
            play.Click("ServicesScreen/Buttons/Service13");

            // Shapes: the tutorial's hole lets only the copy button take the click.
            play.Click(game.MenuButton("图形 Shapes"));
            play.Shot("demo-shapes-tutorial");
            play.Click("ShapesScreen/Back");
            Assert.True(game.Find("ShapesScreen").ActiveSelf, "the covered Back button took no click");
            play.Click("ShapesScreen/Copy");
            Assert.StartsWith("已复制 copied: PLUME-2027", Label("ShapesScreen/Copied"));
            play.Shot("demo-shapes", withNotices: true);
            play.Click("ShapesScreen/Back");

            // Sound: the music stops on the screen; an effect and a volume step.
            play.Click(game.MenuButton("声音 Sound"));
            Assert.False(SoundManager.m_bgMusic!.IsPlaying);
            play.Click("SoundScreen/Buttons/Sound3");
            Assert.Equal("effect volume 0.3", Label("SoundScreen/State"));
            play.Shot("demo-sound-screen");
            play.Click("SoundScreen/Buttons/Sound10");
            Assert.True(SoundManager.m_bgMusic!.IsPlaying);

            // Text: a link in the rich-text chat, then the settings tab.
            play.Click(game.MenuButton("文字 Text"));
            var chat = game.Find("TextScreen/Page1/Line1").GetComponent<RichText>()!;
            play.ClickAt(chat.RectTransform, chat.m_HrefInfos[0].boxes[0].center);
            Assert.Equal("链接 link: dungeon", TextOf("TextScreen/Status"));
            play.Shot("demo-text-chat");
            play.Click("TextScreen/Tab2");
            play.Click("TextScreen/Page2/Setting1");
            Assert.Equal("音乐 Music: 关 off", TextOf("TextScreen/Status"));
            play.Shot("demo-text-settings");
            play.Keys("key Escape");   // the phone's back key
            Assert.Null(LuaTop());

            // Lists: the grid dragged, a group closed, the carousel moved on.
            play.Click(game.MenuButton("列表 Lists"));
            play.Shot("demo-lists");
            play.Drag("ListsScreen/Inventory", 0, -300);
            play.Click("ListsScreen/Groups/Content/0");
            Assert.True(game.LoggedLine("ListsScreen: 分组 groups: group 1 closed"));
            play.Click("ListsScreen/Right");
            play.Frames(40);
            play.Shot("demo-lists-used");
            play.Click("ListsScreen/Back");

            // Effects: one burst.
            play.Click(game.MenuButton("特效 Effects"));
            play.Click("EffectsScreen/Play");
            game.RunUntil(() => Label("EffectsScreen/Status").Contains("ended"), "the burst's end");
            play.Shot("demo-effects");
            play.Click("EffectsScreen/Back");

            // The character: a particle burst in the town, then a wave, the sparkle over the model.
            play.Click(game.MenuButton("角色 Character"));
            play.Click("CharacterScreen/Burst");
            play.Click("CharacterScreen/Wave");
            Assert.Equal("挥手 Waving", Label("CharacterScreen/Status"));
            play.Frames(20);
            play.Shot("demo-character", withNotices: true);
            play.Click("CharacterScreen/Back");
            Assert.False(Node.FindByName("CharacterTown")?.ActiveSelf == true, "the town stops with its screen");

            // The scene: the camera sweeps close to the wall, which fades out; then the fountain fades on a press.
            play.Click(game.MenuButton("场景 Scene"));
            var wall = game.Find("SceneRoot/Wall").GetComponent<MeshRenderer>()!.Material!;
            game.RunUntil(() => wall.GetFloat("_animation") == 0, "the wall faded");
            play.Click("SceneScreen/Fountain");
            play.Frames(20);
            play.Shot("demo-scene");
            play.Click("SceneScreen/Back");
            Assert.True(game.Find("FirstScreen").ActiveSelf, "the first screen is back with the scene's end");

            // Screens added by other modules: opened by a click and drawn.
            foreach (var label in MenuLabels(game).Except(Known))
            {
                play.Click(game.MenuButton(label));
                play.Frames(30);
                play.Shot("demo-" + string.Concat(label.Where(char.IsAsciiLetter)).ToLowerInvariant());
                game.Launch($"plume://chat?name=alice&port={server.Port}");
                game.RunUntilScriptsStarted();
            }

            Assert.DoesNotContain(game.Logged, l => l.Contains("stack traceback", StringComparison.Ordinal));
            foreach (var file in Directory.GetFiles(shots, "demo-*.png"))
                Assert.True(new FileInfo(file).Length > 10_000, $"{file} is nearly empty");
        }
        finally
        {
            server.Dispose();
            if (keep == null) Directory.Delete(shots, true);
        }
    }

    static object? LuaTop() => LuaManager.GetInstance().GetLuaState().DoString("return UIManager.Top()").FirstOrDefault();

    static IEnumerable<string> MenuLabels(DemoGame game)
    {
        var row = game.Find("FirstScreen/ScreenMenu");
        for (int i = 0; i < row.ChildCount; i++) yield return row.GetChild(i).Find("Label")!.GetComponent<Text>()!.text;
    }

    /// <summary>Sends X input to the game's window between its frames and writes the drawn frame to PNG files.</summary>
    sealed class Player(DemoGame game, string shots)
    {
        public string Window = "";

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) { game.Engine.RunFrame(); Thread.Sleep(1); }
        }

        // A real click as a person makes it: the pointer arrives, then the press and the release on later frames.
        public void ClickAt(int x, int y) => Steps($"mousemove --window {Window} {x} {y}", "", "mousedown 1", "", "mouseup 1", "", "");

        public void ClickAt(RectTransform rect, Vector2 local)
        {
            var p = rect.TransformPoint(new Vector3(local, 0));
            ClickAt((int)p.X, (int)(game.Engine.Screen.Height - p.Y));
        }

        public void Click(string path)
        {
            var (x, y) = game.WindowPoint(path);
            ClickAt(x, y);
        }

        public void Drag(string path, int dx, int dy)
        {
            var (x, y) = game.WindowPoint(path);
            var steps = new List<string> { $"mousemove --window {Window} {x} {y}", "mousedown 1" };
            for (int i = 1; i <= 8; i++) steps.Add($"mousemove --window {Window} {x + dx * i / 8} {y + dy * i / 8}");
            steps.AddRange(new[] { "mouseup 1", "", "" });
            Steps(steps.ToArray());
            Frames(40);
        }

        public void Keys(params string[] commands) => Steps(commands.Select(c => c.StartsWith("type", StringComparison.Ordinal)
            ? $"type --window {Window}{c["type".Length..]}" : $"key --window {Window}{c["key".Length..]}").ToArray());

        // Lets the notices of what was just done fade, so a screenshot shows the screen as it stays.
        public void Settle() => game.RunUntil(() => Node.FindByName("Notices")?.Children.Any(c => c.ActiveSelf) != true, "the notices gone");

        void Steps(params string[] steps)
        {
            var queue = new Queue<string>(steps);
            void Step()
            {
                if (queue.TryDequeue(out var s) && s.Length > 0) Xdotool.Run(s);
            }
            game.Engine.FrameFinished += Step;
            try { while (queue.Count > 0) Frames(1); }
            finally { game.Engine.FrameFinished -= Step; }
            Frames(2);
        }

        /// <summary>Writes the next frame; unless the notices are what it shows, once they have faded.</summary>
        public void Shot(string name, bool withNotices = false)
        {
            if (!withNotices) Settle();
            byte[]? rgba = null;
            int w = 0, h = 0;
            void Read() => rgba = game.Engine.Backend.ReadFrame(out w, out h);
            game.Engine.FrameFinished += Read;
            try { Frames(1); }
            finally { game.Engine.FrameFinished -= Read; }
            Assert.NotNull(rgba);
            File.WriteAllBytes(Path.Combine(shots, name + ".png"), ImageCodec.EncodePng(rgba!, w, h));
        }
    }
}
