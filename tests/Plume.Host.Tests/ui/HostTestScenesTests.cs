// The host's test scenes driven headless by the scripted pointer: tabs switch pages, radio buttons flip, clicks pass
// down the stacked cards, links report their names, and the story text types itself out.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host.Tests;

/// <summary>
/// Opens a registered test scene on a headless engine and checks what clicks do to it. Open loads
/// the scene, N finds nodes by their path below the canvas, and Click or ClickAt turns a place in a
/// rect into a scripted press and release, then runs frames until it has been handled. The tests
/// read the outcome from the Status text, from which nodes are active, and from the built vertex
/// colours. N takes no host, so a scene must be open before it is used.
/// </summary>
public class HostTestScenesTests
{
    static HeadlessHost Open(string scene)
    {
        var host = new HeadlessHost();
        HostTestScenes.Register();
        // The source must be in place before LoadScene, whose index 0 refers to it.
        host.Engine.Scenes.Source = TestSceneCatalog.SourceFor(scene);
        host.Engine.Scenes.LoadScene(0);
        Frames(host, 2);
        return host;
    }

    static void Frames(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Engine.RunFrame();
    }

    /// <summary>The node at the path below the scene's canvas, shown or not.</summary>
    static Node N(string path) => Node.FindByName("Canvas")!.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node Canvas/{path}");

    /// <summary>Clicks the middle of the rect node at the path (the canvases are overlays: world is screen).</summary>
    static void Click(HeadlessHost host, string path) => ClickAt(host, (RectTransform)N(path).Transform, null);

    /// <summary>
    /// Clicks the given point of the rect's local space, or its middle when local is null: the mean
    /// of two opposite corners.
    /// </summary>
    static void ClickAt(HeadlessHost host, RectTransform rect, Vector2? local)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var world = local is { } l ? rect.TransformPoint(new Vector3(l, 0)) : (corners[0] + corners[2]) / 2;
        // World y counts up from the bottom and pointer y down from the top: on a screen 600 high,
        // world y 100 becomes 500.
        float x = world.X, y = host.Engine.Screen.Height - world.Y;
        var input = ((HeadlessBackend)host.Engine.Backend).ScriptedPointer;
        input.MoveTo(x, y).Press(x, y).Release();
        while (input.Pending) host.Engine.RunFrame();
        Frames(host, 2);
    }

    static string Status => N("Status").GetComponent<Text>()!.text;

    [Fact]
    public void Controls_scene_switches_pages_flips_radios_and_passes_clicks_down()
    {
        using var host = Open("controls");
        var selection = N("Page Selection 选择");
        var pointer = N("Page Pointer 指针");
        Assert.True(selection.ActiveSelf);
        Assert.False(pointer.ActiveSelf);

        Click(host, "Page Selection 选择/Radio 1");
        Assert.Equal("Sound 音效: on", Status);
        Assert.True(N("Page Selection 选择/Radio 1/On").ActiveSelf);

        Click(host, "Tab Pointer 指针");
        Assert.False(selection.ActiveSelf);
        Assert.True(pointer.ActiveSelf);
        Click(host, "Page Pointer 指针/Listened");
        Assert.Equal("click Listened", Status);

        // The click counts on card 0 and on card 1 below it, and stops there. After PassOnce the
        // same click also reaches card 2, so the running totals go from 1,1,0 to 2,2,1.
        Click(host, "Page Pointer 指针/Card 0/Count");
        string Counts() => string.Join(",", new[] { 0, 1, 2 }.Select(i => N($"Page Pointer 指针/Card {i}/Count").GetComponent<Text>()!.text));
        Assert.Equal("1,1,0", Counts());
        Click(host, "Page Pointer 指针/PassOnce");
        Click(host, "Page Pointer 指针/Card 0/Count");
        Assert.Equal("2,2,1", Counts());
    }

    [Fact]
    public void Text_scene_reports_links_and_types_its_story()
    {
        using var host = Open("text");
        var chat = N("Page Rich text 富文本/Chat").GetComponent<RichText>()!;
        var link = chat.m_HrefInfos.Single();
        Assert.Equal("dungeon", link.name);
        // Link boxes are in the text's local space, so the centre goes in as the local point.
        ClickAt(host, chat.RectTransform, link.boxes[0].center);
        Assert.Equal("link: dungeon", Status);
        ClickAt(host, chat.RectTransform, new Vector2(10, -80));
        Assert.Equal("no link there", Status);
        var icon = N("Page Rich text 富文本/Chat/Icon").GetComponent<Image>()!;
        Assert.Equal("star", icon.Sprite!.Name);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);

        Click(host, "Tab Story 剧情");
        var story = N("Page Story 剧情/Story").GetComponent<Text>()!;
        Assert.Equal(TextTestScene.Story, story.text);
        Frames(host, 10);
        // The text is complete from the start, and the typing shows in vertex alpha: the last
        // vertex is still transparent after 10 frames, and Skip makes it opaque at once.
        Assert.Equal(0, story.Stream.GetVertex(story.Stream.VertexCount - 1).color.a);
        Click(host, "Page Story 剧情/Skip");
        Assert.Equal(255, story.Stream.GetVertex(story.Stream.VertexCount - 1).color.a);
    }
}
