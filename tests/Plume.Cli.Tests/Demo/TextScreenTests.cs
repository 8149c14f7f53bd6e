// The demo's controls-and-text screen on the built bundles: opened from the first screen's menu, its chat lines
// report their links, the inline icon comes from the "icons" bundle, tabs switch pages, radio buttons flip, and the
// story types itself out and can be skipped.
using Plume.Engine;
using Plume.Host;

namespace Plume.Cli.Tests.Demo;

public class TextScreenTests
{
    static string Status => Node.FindByName("TextScreen/Status")!.GetComponent<Text>()!.text;

    [Fact]
    public void The_screen_reports_links_switches_tabs_and_tells_its_story()
    {
        using var game = new DemoGame();
        game.StartAtFirstScreen();
        game.Click(game.MenuButton("文字 Text"));
        Assert.True(game.LoggedLine("TextScreen: shown"));

        var chat = game.Find("TextScreen/Page1/Line1").GetComponent<RichText>()!;
        Assert.Equal(new[] { "dungeon" }, chat.m_HrefInfos.Select(l => l.name));
        game.ClickAt(chat.RectTransform, chat.m_HrefInfos[0].boxes[0].center);
        Assert.Equal("链接 link: dungeon", Status);
        var icon = chat.m_ImagesPool.Single();
        Assert.NotNull(icon.Sprite);
        Assert.Equal(icon.Sprite!.Texture, game.Find("TextScreen/Page1/Line2").GetComponent<RichText>()!.m_ImagesPool[0].Sprite!.Texture);
        Assert.DoesNotContain(game.Logged, l => l.Contains("no sprite", StringComparison.Ordinal));

        game.Click("TextScreen/Tab2");
        Assert.False(game.Find("TextScreen/Tab1").GetComponent<Tab>()!.IsOn);
        Assert.Equal("标签 tab: 设置 Settings", Status);
        game.Click("TextScreen/Page2/Setting1");
        Assert.Equal("音乐 Music: 关 off", Status);

        game.Click("TextScreen/Tab3");
        var story = game.Find("TextScreen/Page3/Story").GetComponent<Text>()!;
        game.Frames(20);
        Assert.Equal(0, story.Stream.GetVertex(story.Stream.VertexCount - 1).color.a);
        Assert.True(story.Stream.GetVertex(0).color.a > 0);
        game.Click("TextScreen/Page3/Skip");
        game.Frames(2);
        Assert.Equal("故事讲完了 the story is told", Status);
    }
}
