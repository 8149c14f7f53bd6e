// The event system driven by the scripted pointer: enter and exit, press, release and click, the drag
// threshold, bubbling to the nearest handler and delivery to one node alone, and raycasts of every hit.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI.Widgets;

/// <summary>
/// Two vertical directions meet in these tests. Panels and the scripted pointer count pixels down
/// from the top-left corner, while raycast points and AnchoredPosition have y growing upward. On
/// this 600-pixel-high screen, 100 pixels from the top is y = 500 in a raycast.
/// </summary>
public class PointerEventTests
{
    [Fact]
    public void Enter_and_exit_follow_the_front_most_hit_through_nested_nodes()
    {
        // Outer covers 100 to 400 on both axes. Inner is placed relative to it, so it covers 150
        // to 250 on screen, and Other lies apart at x 500 to 600.
        using var ui = new UiTestEngine(800, 600);
        var log = new List<string>();
        var outer = ui.Panel("Outer", 100, 100, 300, 300);
        var inner = ui.Panel("Inner", 50, 50, 100, 100, outer.Transform);
        var other = ui.Panel("Other", 500, 100, 100, 100);
        foreach (var g in new Graphic[] { outer, inner, other }) g.Node.AddComponent<EventLog>().Into = log;
        ui.Frame();

        // The five stops are over Outer alone, Inner, Outer alone, Other and empty space. Going
        // from Inner back to Outer logs only Inner's exit, because Outer was never left and so is
        // not entered a second time.
        ui.Pointer().MoveTo(120, 120).MoveTo(170, 170).MoveTo(120, 120).MoveTo(550, 150).MoveTo(700, 500);
        ui.Play();

        Assert.Equal(new[]
        {
            "Outer:enter",
            "Inner:enter",           // outer stays entered: it is a common ancestor
            "Inner:exit",
            "Outer:exit", "Other:enter",
            "Other:exit",
        }, log);
    }

    /// <summary>
    /// The list handles only drags and the button only presses and clicks, so one gesture shows
    /// which node gets which event. The button is the list's child, and a drag started on it
    /// bubbles up to the list.
    /// </summary>
    [Theory]
    [InlineData(0, true)]    // no movement
    [InlineData(9, true)]    // below the 10-pixel threshold: still a click, no drag
    [InlineData(10, false)]  // at the threshold the drag begins and the click is off
    [InlineData(60, false)]
    public void A_press_is_a_click_unless_the_pointer_travels_past_the_drag_threshold(float travel, bool click)
    {
        using var ui = new UiTestEngine(800, 600);
        var log = new List<string>();
        var list = ui.Panel("List", 100, 100, 400, 400);
        list.Node.AddComponent<DragLog>().Into = log;
        var button = ui.Panel("Button", 50, 50, 200, 100, list.Transform);
        button.Node.AddComponent<ClickLog>().Into = log;
        ui.Frame();

        // The travel is split over five moves. At 10 pixels only the last move reaches the
        // threshold, while at 60 the first move of 12 pixels already passes it and the release is
        // at y = 260, below the button's bottom edge at 250.
        ui.Pointer().MoveTo(200, 200).Press(200, 200).MoveTo(200, 200 + travel, 5).Release();
        ui.Play();

        // When a drag begins, the button gets its up at once, between the list's begindrag and
        // first drag, and not at the release.
        var expected = click
            ? new[] { "Button:down", "Button:up", "Button:click" }
            : new[] { "Button:down", "List:begindrag", "Button:up", "List:drag" };
        // Only the start of the log is compared, since the number of List:drag entries grows with
        // the moves made after the threshold.
        Assert.Equal(expected, log.Take(expected.Length).ToArray());
        if (!click)
        {
            Assert.Equal("List:enddrag", log[^1]);
            Assert.DoesNotContain("Button:click", log);
            // The release must not send a second up to the button that already got one when the
            // drag began.
            Assert.Single(log, e => e == "Button:up");
        }
    }

    [Fact]
    public void Down_and_up_on_different_nodes_is_no_click_and_double_presses_count()
    {
        using var ui = new UiTestEngine(800, 600);
        var log = new List<string>();
        ui.Panel("A", 0, 0, 100, 100).Node.AddComponent<EventLog>().Into = log;
        ui.Panel("B", 200, 0, 100, 100).Node.AddComponent<EventLog>().Into = log;
        ui.Frame();

        // The press lands on A and the release on B, which starts at x = 200.
        ui.Pointer().MoveTo(50, 50).Press(50, 50).MoveTo(250, 50).Release();
        ui.Play();
        Assert.DoesNotContain(log, e => e.Contains("click"));
        Assert.Contains("A:up", log);   // up goes to the pressed node, wherever the pointer is

        // The first gesture's entries are dropped so that the order of B's clicks can be checked
        // on its own.
        log.Clear();
        ui.Pointer().Press(250, 50).Release().Press(250, 50).Release();
        ui.Play();
        // The number is the ClickCount that EventLog appends: a second press on the same spot
        // right after the first makes it 2.
        Assert.Equal(new[] { "B:click1", "B:click2" }, log.Where(e => e.Contains("click")).ToArray());
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_or_go_to_one_node_alone()
    {
        using var ui = new UiTestEngine(800, 600);
        var log = new List<string>();
        var parent = ui.Panel("Parent", 0, 0, 300, 300);
        parent.Node.AddComponent<EventLog>().Into = log;
        var child = ui.Panel("Child", 10, 10, 100, 100, parent.Transform);
        ui.Frame();

        var data = new PointerEventData(EventSystem.Current);
        // The child has only its image and no click handler, so Execute returns false and does not
        // try the parent.
        Assert.False(ExecuteEvents.Execute(child.Node, data, ExecuteEvents.PointerClickHandler));
        Assert.Empty(log);
        // ExecuteHierarchy climbs from the child and returns the node that handled the event. The
        // count logged is 0 because this event data was built by hand, with no press counted into
        // it.
        Assert.Equal(parent.Node, ExecuteEvents.ExecuteHierarchy(child.Node, data, ExecuteEvents.PointerClickHandler));
        Assert.Equal(new[] { "Parent:click0" }, log);

        // A disabled component no longer counts as a handler, so the climb finds none and returns
        // null.
        parent.Node.GetComponent<EventLog>()!.Enabled = false;
        Assert.Null(ExecuteEvents.ExecuteHierarchy(child.Node, data, ExecuteEvents.PointerClickHandler));
    }

    [Fact]
    public void Raycast_lists_every_hit_front_to_back_honouring_targets_groups_and_filters()
    {
        using var ui = new UiTestEngine(800, 600);
        var back = ui.Panel("Back", 0, 0, 400, 400);
        var middle = ui.Panel("Middle", 0, 0, 400, 400);
        var front = ui.Panel("Front", 0, 0, 400, 400);
        var glass = ui.Panel("Glass", 0, 0, 400, 400);
        // Glass is added last and lies in front of the others, yet must be missing from the
        // results.
        glass.RaycastTarget = false;
        ui.Frame();

        var results = new RaycastResultList();
        // The point is 100 pixels from the left and, with y counted upward, 100 from the top,
        // where all four panels overlap.
        var data = new PointerEventData(EventSystem.Current) { Position = new Vector2(100, 500) };
        EventSystem.Current.RaycastAll(data, results);
        Assert.Equal(new[] { "Front", "Middle", "Back" }, results.Select(r => r.Node!.Name).ToArray());
        Assert.Equal(new[] { 0, 1, 2 }, results.Select(r => r.Index).ToArray());

        // A canvas group that blocks no raycasts lets them through; a filter refuses its hole.
        middle.Node.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // The hole spans x 0 to 200 and y 450 to 600, so it holds (100, 500) but not (300, 300).
        // At the second point Front is hit again, while Middle stays out because of its group.
        front.Node.AddComponent<HoleFilter>().Hole = new Rect(0, 450, 200, 150);
        // The same list is passed again, and each call replaces its contents. No frame runs after
        // the changes, so they must count at once.
        EventSystem.Current.RaycastAll(data, results);
        Assert.Equal(new[] { "Back" }, results.Select(r => r.Node!.Name).ToArray());
        data.Position = new Vector2(300, 300);
        EventSystem.Current.RaycastAll(data, results);
        Assert.Equal(new[] { "Front", "Back" }, results.Select(r => r.Node!.Name).ToArray());
    }

    // The canvas keeps its graphics' screen bounds for hits; each case changes where a graphic is, or which are shown.
    [Theory]
    [InlineData("moved under the point")]
    [InlineData("moved away from the point")]
    [InlineData("moved under the point, no frame since")]
    [InlineData("scrolled in past the clip")]
    [InlineData("one before it culled")]
    [InlineData("one before it shown again")]
    public void Hits_find_graphics_where_they_are_now(string change)
    {
        using var ui = new UiTestEngine(800, 600);
        var viewport = ui.Box("Viewport", 100, 100, 400, 200);
        viewport.Node.AddComponent<RectClipper>();
        var content = ui.Box("Content", 0, 0, 400, 200, viewport);
        // A row of panels in the view, one far below it (culled), and the point over panel 5.
        var panels = Enumerable.Range(0, 10).Select(i => ui.Panel("P" + i, i * 40, 20, 30, 30, content)).ToList();
        var below = ui.Panel("Below", 200, 400, 30, 30, content);
        // This is the centre of panel 5: x = 100 + 200 + 15 = 315, and y = 600 - 135 = 465 counted
        // upward.
        var point = new Vector2(100 + 5 * 40 + 15, 600 - (100 + 20 + 15));
        ui.Frame();
        ui.Frame();
        Node? expected = panels[5].Node;
        switch (change)
        {
            case "moved under the point":
                // Panel 7 now covers x 305 to 335 and 125 to 155 from the top. It overlaps panel 5
                // at the point and wins as the later sibling.
                panels[7].RectTransform.AnchoredPosition = new Vector2(5 * 40 + 5, -25);
                expected = panels[7].Node;
                ui.Frame();
                break;
            case "moved away from the point":
                // The viewport and content are bare rects without a graphic, so nothing is left to
                // hit once panel 5 has gone.
                panels[5].RectTransform.AnchoredPosition = new Vector2(5 * 40, -100);
                expected = null;
                ui.Frame();
                break;
            case "moved under the point, no frame since":
                // The move is the same as in the first case, but the raycast comes before any
                // frame, so stored bounds may not be used stale.
                panels[7].RectTransform.AnchoredPosition = new Vector2(5 * 40 + 5, -25);
                expected = panels[7].Node;
                break;
            case "scrolled in past the clip":
                // Raising the content by 380 brings Below from 400 to 20 below the viewport's top,
                // exactly where panel 5 was.
                content.AnchoredPosition = new Vector2(0, 380);
                panels[5].Node.SetActive(false);
                expected = below.Node;
                ui.Frame();
                break;
            case "one before it culled":
                // Panel 1 leaves the clip while panel 5 stays put, so culling one graphic must not
                // shift the hit to another.
                panels[1].RectTransform.AnchoredPosition = new Vector2(40, -500);
                ui.Frame();
                Assert.True(panels[1].IsCulled);
                break;
            case "one before it shown again":
                // Below comes into view at the left edge, away from the point, so panel 5 is still
                // the hit.
                below.RectTransform.AnchoredPosition = new Vector2(0, -150);
                ui.Frame();
                Assert.False(below.IsCulled);
                break;
        }
        var hits = new RaycastResultList();
        UiRaycaster.RaycastAll(point, hits);
        // The first entry is the front-most hit, and an empty list stands for null.
        Assert.Equal(expected, hits.Count > 0 ? hits[0].Node : null);
        // And the event system's own hit, next frame.
        ui.Frame();
        // The answer must hold after another frame too; for the case without a frame this is the
        // first check after one.
        UiRaycaster.RaycastAll(point, hits);
        Assert.Equal(expected, hits.Count > 0 ? hits[0].Node : null);
    }

    [Fact]
    public void Scroll_and_submit_reach_their_handlers()
    {
        using var ui = new UiTestEngine(800, 600);
        var log = new List<string>();
        var panel = ui.Panel("P", 0, 0, 300, 300);
        panel.Node.AddComponent<EventLog>().Into = log;
        // Button and EventLog share a node and both receive its events, so the log and the click
        // counter can be checked side by side.
        var button = panel.Node.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frame();

        ui.Pointer().MoveTo(50, 50).Scroll(0, 1).Press(50, 50).Release();
        ui.Play();
        Assert.Contains("P:scroll", log);
        Assert.Equal(EventSystem.Current.CurrentSelected, panel.Node);   // the press selected the button

        // Enter goes to the selected node as a submit, which the button also reports through
        // OnClick.
        ui.Backend.ScriptedKeys.Tap(Key.Enter);
        ui.Frame();
        Assert.Contains("P:submit", log);
        Assert.Equal(2, clicks);   // one click, one submit
    }

    /// <summary>
    /// Refuses hits inside Hole, given in raycast coordinates with y upward, and accepts them
    /// everywhere else.
    /// </summary>
    sealed class HoleFilter : Component, IRaycastFilter
    {
        public Rect Hole;
        public bool IsRaycastLocationValid(Vector2 screenPoint, IUiCamera? camera) => !Hole.Contains(screenPoint);
    }
}
