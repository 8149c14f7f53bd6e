// Rect nodes: anchors and offsets against the parent rect, following the parent, corners and screen conversions.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI;

public class RectTransformTests
{
    [Fact]
    public void Anchors_size_delta_and_pivot_give_the_rect_and_position()
    {
        using var ui = new UiTestEngine();
        var parent = ui.Rect("Parent", size: new Vector2(400, 200));
        // Stretched over the parent, inset by 10 on the left and 30 on the right.
        var child = ui.Rect("Child", parent, anchor: Vector2.Zero);
        child.SetAnchors(Vector2.Zero, Vector2.One);
        child.OffsetMin = new Vector2(10, 0);
        child.OffsetMax = new Vector2(-30, 0);
        Assert.Equal(new Rect(-180, -100, 360, 200), child.Rect);
        Assert.Equal(new Vector3(-10, 0, 0), child.LocalPosition);
        Assert.Equal(new Vector2(10, 0), child.OffsetMin);
        Assert.Equal(new Vector2(-30, 0), child.OffsetMax);

        // A point anchor at the top-right corner with a bottom-left pivot.
        var corner = ui.Rect("Corner", parent, new Vector2(50, 20), new Vector2(1, 1), Vector2.Zero);
        corner.AnchoredPosition = new Vector2(-5, -5);
        Assert.Equal(new Vector3(195, 95, 0), corner.LocalPosition);
        Assert.Equal(new Rect(0, 0, 50, 20), corner.Rect);

        // Resizing the parent moves and stretches the children.
        parent.SizeDelta = new Vector2(600, 300);
        Assert.Equal(560, child.Rect.width);
        Assert.Equal(300, child.Rect.height);
        Assert.Equal(new Vector3(295, 145, 0), corner.LocalPosition);

        // Setting the local position directly moves the anchored position with it.
        corner.LocalPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(-300, -150), corner.AnchoredPosition);
        parent.SizeDelta = new Vector2(400, 200);
        Assert.Equal(new Vector3(-100, -50, 0), corner.LocalPosition);
    }

    [Fact]
    public void World_corners_and_screen_points()
    {
        using var ui = new UiTestEngine();
        ui.Frame(); // the overlay canvas takes the screen: its centre at (960, 540), unit scale
        var r = ui.Rect("R", size: new Vector2(200, 100));
        r.AnchoredPosition = new Vector2(100, 0);
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        Assert.Equal(new Vector3(960, 490, 0), c[0]);
        Assert.Equal(new Vector3(960, 590, 0), c[1]);
        Assert.Equal(new Vector3(1160, 590, 0), c[2]);
        Assert.Equal(new Vector3(1160, 490, 0), c[3]);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(1000, 500), null, out var local));
        Assert.Equal(new Vector2(-60, -40), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(1150, 585)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(950, 585)));
        Assert.Equal(new Vector2(1160, 590), RectTransformUtility.WorldToScreenPoint(null, c[2]));
        // The pointer counts pixels from the top: the same place as screen point (1000, 500).
        Assert.Equal(new Vector2(1000, 500), RectTransformUtility.ScreenPointFromPointer(new Vector2(1000, 580)));

        // Rotated and scaled rects convert through their own plane.
        r.LocalEulerAngles = new Vector3(0, 0, 90);
        r.LocalScale = new Vector3(2, 2, 1);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(1060, 560), null, out local));
        Assert.Equal(10, local.X, 3);
        Assert.Equal(0, local.Y, 3);
    }

    [Fact]
    public void Size_changes_mark_graphics_for_rebuild()
    {
        using var ui = new UiTestEngine();
        var r = ui.Rect("R", size: new Vector2(10, 10));
        var img = r.Node.AddComponent<Image>();
        ui.Frame();
        Assert.Equal(10, img.Stream.GetVertex(1).position.X * 2);
        r.SizeDelta = new Vector2(40, 10);
        ui.Frame();
        Assert.Equal(20, img.Stream.GetVertex(1).position.X);
        // A child anchored to stretch rebuilds when only its parent changed.
        var child = ui.Rect("C", r);
        child.SetAnchors(Vector2.Zero, Vector2.One);
        child.SizeDelta = Vector2.Zero;
        var inner = child.Node.AddComponent<Image>();
        ui.Frame();
        r.SizeDelta = new Vector2(80, 10);
        ui.Frame();
        Assert.Equal(40, inner.Stream.GetVertex(1).position.X);
    }
}
