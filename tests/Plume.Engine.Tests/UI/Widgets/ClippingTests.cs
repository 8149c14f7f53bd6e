// Rectangular clipping parents and masks: graphics wholly outside are culled (not drawn, not hit), the others
// are clipped by a scissor rect, maskable children hear the cull and clip-rect calls, nesting intersects.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI.Widgets;

public class ClippingTests
{
    [Fact]
    public void A_clipping_parent_culls_what_lies_outside_and_clips_the_rest()
    {
        using var ui = new UiTestEngine(800, 600);
        var viewport = ui.Box("Viewport", 100, 100, 200, 200);
        var clipper = viewport.Node.AddComponent<RectClipper>();
        var content = ui.Box("Content", 0, 0, 200, 1000, viewport);
        var inside = ui.Panel("Inside", 10, 10, 50, 50, content);
        var partly = ui.Panel("Partly", 10, 180, 50, 50, content);
        var outside = ui.Panel("Outside", 10, 400, 50, 50, content);
        var calls = ui.Box("Counter", 10, 600, 10, 10, content).Node.AddComponent<CallCounter>();
        ui.Frame();

        Assert.False(inside.IsCulled);
        Assert.False(partly.IsCulled);
        Assert.True(outside.IsCulled);
        Assert.Equal(new[] { inside, partly, outside, (MaskableGraphic)calls }.Length, clipper.Clippables.Count);
        // Drawn: one batch of the two visible quads, scissored to the viewport's pixels.
        var call = Assert.Single(ui.Recorder.Calls);
        Assert.Equal(8, call.Vertices.Length);
        Assert.Equal(new RectInt(100, 100, 200, 200), call.Scissor);
        Assert.True(calls.Culls > 0 && calls.Clips > 0);
        Assert.True(calls.LastValid);

        // The part of a graphic outside the clip rect takes no hits.
        var hits = new RaycastResultList();
        UiRaycaster.RaycastAll(new Vector2(130, 600 - 290), hits);
        Assert.Contains(hits, h => h.Node == partly.Node);
        UiRaycaster.RaycastAll(new Vector2(130, 600 - 310), hits);
        Assert.Empty(hits);

        // Scrolling the content brings the outside graphic in and pushes the inside one out.
        content.AnchoredPosition = new Vector2(0, 380);
        ui.Frame();
        Assert.True(inside.IsCulled);
        Assert.False(outside.IsCulled);

        // Without the clipper nothing is culled or clipped.
        clipper.Enabled = false;
        ui.Frame();
        Assert.All(new[] { inside, partly, outside }, g => Assert.False(g.IsCulled || g.HasClipRect));
    }

    [Fact]
    public void Nested_clipping_parents_clip_to_the_overlap_and_a_mask_clips_to_its_graphic()
    {
        using var ui = new UiTestEngine(800, 600);
        var outer = ui.Box("Outer", 100, 100, 200, 200);
        outer.Node.AddComponent<RectClipper>();
        var maskImage = ui.Panel("Mask", 150, 150, 200, 200, outer);
        var mask = maskImage.Node.AddComponent<Mask>();
        var child = ui.Panel("Child", 0, 0, 500, 500, maskImage.RectTransform);
        ui.Frame();
        Assert.True(child.HasClipRect);
        var scissors = ui.Recorder.Calls.Select(c => c.Scissor).ToList();
        Assert.Contains(new RectInt(250, 250, 50, 50), scissors);   // mask 250..450 within outer 100..300

        mask.ShowMaskGraphic = false;
        ui.Frame();
        Assert.Equal(0, maskImage.Stream.VertexCount);
        Assert.Single(ui.Recorder.Calls);   // only the child is drawn
    }

    [Fact]
    public void Culling_keeps_up_with_children_that_move_resize_or_change_parent_inside_a_long_list()
    {
        using var ui = new UiTestEngine(800, 600);
        var viewport = ui.Box("Viewport", 100, 100, 200, 200);
        viewport.Node.AddComponent<RectClipper>();
        var content = ui.Box("Content", 0, 0, 200, 20000, viewport);
        var cells = new List<Image>();
        for (int i = 0; i < 400; i++)
        {
            var cell = ui.Panel("Cell" + i, 0, i * 50, 200, 40, content);
            ui.Panel("Label", 5, 5, 50, 20, cell.RectTransform);
            cells.Add(cell);
        }
        var other = ui.Box("Other", 0, 0, 200, 200, viewport);
        var proxy = ui.Box("Proxy", 0, 5000, 10, 10, content).Node.AddComponent<CallCounter>();
        ui.Frame();
        bool Shown(Image g) => !g.IsCulled;
        Assert.Equal(Enumerable.Range(0, 400).Select(i => i < 4), cells.Select(Shown));
        Assert.All(cells, c => Assert.Equal(c.IsCulled, c.Node.GetChild(0).GetComponent<Image>()!.IsCulled));

        // Scrolled far down: only the cells then in view are shown and drawn, in hierarchy order.
        content.AnchoredPosition = new Vector2(0, 10000 - 20);
        ui.Frame();
        Assert.Equal(Enumerable.Range(0, 400).Select(i => i >= 199 && i <= 203), cells.Select(Shown));
        int shownGraphics = cells.Count(Shown) + cells.Count(c => Shown(c.Node.GetChild(0).GetComponent<Image>()!));
        var tops = ui.Recorder.Calls.SelectMany(c => c.Vertices).Where((v, k) => k % 4 == 0).Select(v => v.Position.Y).ToList();
        Assert.Equal(shownGraphics, tops.Count);
        Assert.Equal(tops.OrderBy(y => y), tops);   // cell, its label, the next cell: top to bottom

        // A culled cell moved into view, one resized into view, one moved to the other branch in view.
        cells[0].RectTransform.AnchoredPosition = new Vector2(0, -10000 + 20 - 60);
        cells[1].RectTransform.SizeDelta = new Vector2(200, 10000);
        cells[2].Node.SetParent(other.Node, false);
        cells[2].RectTransform.AnchoredPosition = new Vector2(0, -10);
        int before = proxy.Culls;
        ui.Frame();
        Assert.True(Shown(cells[0]) && Shown(cells[1]) && Shown(cells[2]));
        Assert.False(Shown(cells[3]));
        Assert.Equal(before + 1, proxy.Culls);   // a graphic with its own culling hears every pass
    }

    sealed class CallCounter : MaskableGraphic
    {
        public int Culls, Clips;
        public bool LastValid;
        public override void Cull(Rect clipRect, bool validRect) { Culls++; LastValid = validRect; base.Cull(clipRect, validRect); }
        public override void SetClipRect(Rect clipRect, bool validRect) { Clips++; base.SetClipRect(clipRect, validRect); }
    }
}
