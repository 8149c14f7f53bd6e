// The list views test scene driven headless by the scripted pointer: each panel is dragged or clicked and reports
// through its callbacks, as a person looking at `plume run scene:lists` would see it.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host.Tests;

/// <summary>
/// Loads the lists scene in a headless host and works its five panels from left to right with a
/// queued pointer. Each gesture goes through Click or Drag, which queue pointer steps and then let
/// Settle run frames until the queue is empty. The checks read the scene's nodes and its Status
/// text afterwards, so they depend on the gestures before them.
/// </summary>
public class ListsTestSceneTests
{
    [Fact]
    public void Every_panel_answers_drags_and_clicks()
    {
        using var host = new HeadlessHost();
        HostTestScenes.Register();
        host.Engine.Scenes.Source = TestSceneCatalog.SourceFor("lists");
        host.Engine.Scenes.LoadScene(0);
        Frames(host, 2);
        var canvas = Node.FindByName("Canvas")!;
        string Status() => canvas.Find("Status")!.GetComponent<Text>()!.text;
        float Middle(int panel) => ListsTestScene.X(panel) + ListsTestScene.Width / 2;

        var grid = canvas.Find("Grid/Content")!;
        Assert.False(canvas.Find("FirstArrow")!.ActiveSelf);
        Assert.True(canvas.Find("EndArrow")!.ActiveSelf, "more lies below");
        Drag(host, Middle(0), 400, 0, -300);
        // Cells are named by their zero-based item index while labels count from one, so cell 9
        // must read 10. If no cell were active, Min would throw and fail the test too.
        var shown = grid.Children.Where(c => c.ActiveSelf).Select(c => int.Parse(c.Name)).ToList();
        Assert.True(shown.Min() >= 9, $"the top lines left the window: {string.Join(",", shown)}");
        Assert.All(shown, i => Assert.Equal((i + 1).ToString(), grid.Find(i.ToString())!.Find("Label")!.GetComponent<Text>()!.text));

        Click(host, ListsTestScene.X(1) + 40, ListsTestScene.Top + 18);
        Assert.Equal("groups: group 1 closed", Status());
        // The pattern is false for a missing cell as well as for an inactive one, so either
        // outcome passes.
        Assert.False(canvas.Find("Groups/Content/0-0") is { ActiveSelf: true }, "the closed group's cells went back to the pool");

        Drag(host, Middle(2), 300, -60, 0);
        Assert.Equal("pager: page 2", Status());

        var carousel = canvas.Find("Carousel/Content")!.Transform as RectTransform;
        Click(host, ListsTestScene.X(3) + 180, ListsTestScene.Top + 242);
        Frames(host, 30);
        Assert.Equal(-90, carousel!.AnchoredPosition.X, 2);

        Drag(host, Middle(4), 400, 0, -90);
        Assert.Equal("endless: slot 0 shows item 10", Status());
    }

    static void Frames(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Engine.RunFrame();
    }

    static ScriptedPointer Pointer(HeadlessHost host) => host.Engine.Backend.ScriptedPointer;

    // Points are from the canvas's top-left corner, as the scene places its panels; so is the queued pointer.
    static void Click(HeadlessHost host, float x, float y)
    {
        Pointer(host).MoveTo(x, y).Press(x, y).Release();
        Settle(host);
    }

    static void Drag(HeadlessHost host, float x, float y, float dx, float dy)
    {
        // The direction must not be zero, since normalising it gives NaN. The 15 units come on top
        // of the distance asked for: a drag of (0, -300) ends 315 units above the press.
        var step = Vector2.Normalize(new Vector2(dx, dy)) * 15;
        Pointer(host).MoveTo(x, y).Press(x, y).MoveTo(x + step.X, y + step.Y).MoveTo(x + step.X + dx, y + step.Y + dy, 10).Release();
        Settle(host);
    }

    static void Settle(HeadlessHost host)
    {
        while (Pointer(host).Pending) host.Engine.RunFrame();
        Frames(host, 3);
    }
}
