// Scroll views dragged with the scripted pointer: the value-changed sequence of a fling with inertia, the
// elastic pull past an edge and the spring back, clamping, the wheel, and normalised positions.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI.Widgets;

public class ScrollViewTests
{
    /// <summary>A 300x400 viewport at (100, 100) with a 300x1000 content anchored to its top.</summary>
    static (ScrollView view, RectTransform content, List<Vector2> values) Make(UiTestEngine ui, MovementType movement)
    {
        var viewport = ui.Panel("View", 100, 100, 300, 400);
        var view = viewport.Node.AddComponent<ScrollView>();
        var content = ui.Box("Content", 0, 0, 300, 1000, viewport.Transform);
        view.Content = content;
        view.Horizontal = false;
        view.MovementType = movement;
        var values = new List<Vector2>();
        view.OnValueChanged.AddListener(values.Add);
        ui.Frame();
        return (view, content, values);
    }

    [Fact]
    public void A_fling_glides_on_with_inertia_slows_down_and_stops_inside_the_bounds()
    {
        using var ui = new UiTestEngine(800, 700);
        var (view, content, values) = Make(ui, MovementType.Elastic);
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        // Drag up by 200 pixels in 10 frames, then let go.
        ui.Pointer().MoveTo(250, 450).Press(250, 450).MoveTo(250, 250, 10).Release();
        ui.Play();
        int releasedAt = values.Count;
        float atRelease = content.AnchoredPosition.Y;
        ui.Play(240);

        // One event per frame the content moved; each reports the position of that moment. The glide runs
        // past the bottom edge, and the elastic edge then pulls the content back: down to a minimum, then up.
        Assert.True(values.Count > releasedAt + 10, $"the content glided for only {values.Count - releasedAt} frames");
        Assert.Equal(view.NormalizedPosition, values[^1]);
        int lowest = values.FindIndex(v => v.Y == values.Min(w => w.Y));
        for (int i = 1; i <= lowest; i++) Assert.True(values[i].Y < values[i - 1].Y, $"value {i} did not go down");
        for (int i = lowest + 1; i < values.Count; i++) Assert.True(values[i].Y >= values[i - 1].Y, $"value {i} did not come back up");
        Assert.True(values[lowest].Y < 0f, "the fling overshot the bottom edge");
        // While inside the bounds the glide slows: each step is no longer than the one before.
        var glide = values.Skip(releasedAt + 1).TakeWhile(v => v.Y >= 0).Select(v => v.Y).ToList();
        for (int i = 2; i < glide.Count; i++) Assert.True(glide[i - 1] - glide[i] <= glide[i - 2] - glide[i - 1] + 1e-6f, $"glide step {i} sped up");
        Assert.True(content.AnchoredPosition.Y > atRelease + 50, "inertia carried the content on after the release");
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);

        // At rest nothing more is reported.
        int settled = values.Count;
        ui.Play(30);
        Assert.Equal(settled, values.Count);
    }

    [Fact]
    public void An_elastic_pull_past_the_top_follows_the_pointer_less_and_springs_back_to_the_edge()
    {
        using var ui = new UiTestEngine(800, 700);
        var (view, content, values) = Make(ui, MovementType.Elastic);

        // Pull down 200 pixels from the top: the content may not go below its top edge.
        ui.Pointer().MoveTo(250, 150).Press(250, 150).MoveTo(250, 350, 10).Wait(5);
        ui.Play();
        float pulled = -content.AnchoredPosition.Y;
        Assert.InRange(pulled, 20f, 190f - 10f);   // past the threshold, less than the pointer travelled
        Assert.True(view.VerticalNormalizedPosition > 1f);

        int before = values.Count;
        ui.Pointer().Release();
        ui.Play(120);
        var back = values.Skip(before).Select(v => v.Y).ToList();
        Assert.NotEmpty(back);
        for (int i = 1; i < back.Count; i++) Assert.True(back[i] <= back[i - 1], "springing back only goes toward the edge");
        Assert.InRange(content.AnchoredPosition.Y, -0.01f, 0.01f);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(MovementType.Clamped, 0f)]
    [InlineData(MovementType.Unrestricted, -180f)]
    public void Clamped_content_stops_at_the_edge_and_unrestricted_content_follows(MovementType movement, float expectedY)
    {
        using var ui = new UiTestEngine(800, 700);
        var (view, content, _) = Make(ui, movement);
        view.Inertia = false;
        ui.Pointer().MoveTo(250, 150).Press(250, 150).MoveTo(250, 350, 10).Release();
        ui.Play(60);
        // The drag begins on the first 20-pixel step (past the threshold) and follows the pointer from there.
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Normalised_positions_read_one_at_the_top_and_zero_at_the_left_and_code_moves_are_reported()
    {
        using var ui = new UiTestEngine(800, 700);
        var viewport = ui.Panel("View", 0, 0, 200, 200);
        var view = viewport.Node.AddComponent<ScrollView>();
        var content = ui.Box("Content", 0, 0, 600, 1000, viewport.Transform);
        view.Content = content;
        var values = new List<Vector2>();
        view.OnValueChanged.AddListener(values.Add);
        ui.Frame();
        Assert.Equal(new Vector2(0, 1), view.NormalizedPosition);

        view.NormalizedPosition = new Vector2(0.5f, 0.25f);
        Assert.Equal(new Vector2(-200, 600), content.AnchoredPosition);
        content.AnchoredPosition = new Vector2(-400, 800);
        ui.Frame();
        Assert.Equal(new Vector2(1, 0), Assert.Single(values));

        view.OnValueChanged.RemoveAllListeners();
        content.AnchoredPosition = new Vector2(0, 0);
        ui.Frame();
        Assert.Single(values);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_toward_the_top_when_turned_up()
    {
        using var ui = new UiTestEngine(800, 700);
        var (view, content, _) = Make(ui, MovementType.Clamped);
        view.ScrollSensitivity = 2f;   // 2 x 20 units a notch
        ui.Pointer().MoveTo(250, 300).Scroll(0, -3);
        ui.Play();
        Assert.Equal(120f, content.AnchoredPosition.Y, 3);
        ui.Pointer().Scroll(0, 5);
        ui.Play();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }
}
