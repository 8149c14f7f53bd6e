// Graphics rebuild in the rebuild step, run their mesh modifiers in component order, and tell registered callbacks.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI;

/// <summary>
/// Checks how a graphic's mesh gets built, altered and hit-tested. Each test builds nodes in its
/// own UiTestEngine, changes a property and calls Frame, which rebuilds dirty graphics, and only
/// then reads the vertex stream. Raycasts, by contrast, react to filter and target changes without
/// another frame.
/// </summary>
public class GraphicTests
{
    /// <summary>Records the vertex count it saw, then appends one triangle so later modifiers can see it ran.</summary>
    sealed class Stamp : MeshModifier
    {
        /// <summary>
        /// Static, so it is shared by every Stamp in run order; a test must clear it before the
        /// frame it wants to observe.
        /// </summary>
        public static readonly List<(string, int)> Seen = new();
        public string Tag = "";
        public override void ModifyMesh(VertexStream stream)
        {
            Seen.Add((Tag, stream.VertexCount));
            // Read before the vertices are added, so the triangle indexes this stamp's own three:
            // with 4 present it uses 4, 5 and 6.
            int n = stream.VertexCount;
            stream.AddVertex(Vector3.Zero, new Color32(9, 9, 9, 9), Vector2.Zero);
            stream.AddVertex(Vector3.UnitX, new Color32(9, 9, 9, 9), Vector2.Zero);
            stream.AddVertex(new Vector3(0, 1, 0), new Color32(9, 9, 9, 9), Vector2.Zero);
            stream.AddTriangle(n, n + 1, n + 2);
        }
    }

    [Fact]
    public void Modifiers_rewrite_the_stream_in_component_order_while_enabled_and_active()
    {
        using var ui = new UiTestEngine();
        Stamp.Seen.Clear();
        var node = ui.Rect("G").Node;
        // Added before the image, yet it still sees 4 vertices, because modifiers run after the
        // graphic has filled its quad.
        node.AddComponent<Stamp>().Tag = "first";
        var img = node.AddComponent<Image>();
        var second = node.AddComponent<Stamp>();
        second.Tag = "second";
        ui.Frame();
        // Both ran after the image's quad, the first one on the node first.
        Assert.Equal(new[] { ("first", 4), ("second", 7) }, Stamp.Seen);
        // 4 from the quad plus 3 from each stamp.
        Assert.Equal(10, img.Stream.VertexCount);

        Stamp.Seen.Clear();
        // Disabling a modifier is enough to make the graphic rebuild; nothing else is touched
        // before the frame.
        second.Enabled = false;
        ui.Frame();
        Assert.Equal(new[] { ("first", 4) }, Stamp.Seen);
        Assert.Equal(7, img.Stream.VertexCount);
    }

    [Fact]
    public void Drop_shadow_draws_an_offset_copy_underneath()
    {
        using var ui = new UiTestEngine();
        var node = ui.Rect("G", size: new Vector2(10, 10)).Node;
        var img = node.AddComponent<Image>();
        img.Color = new Color(1, 1, 1, 0.5f);
        var shadow = node.AddComponent<DropShadow>();
        shadow.EffectDistance = new Vector2(2, -3);
        shadow.EffectColor = new Color(1, 0, 0, 1);
        ui.Frame();
        var v = img.Stream.Vertices;
        // Indexed quads become plain triangles here: 6 vertices for the shadow and 6 for the
        // image.
        Assert.Equal(12, v.Length);
        // The first six vertices (the quad's triangle list) are the shadow, then the original.
        Assert.Equal(new Vector3(-3, 2, 0), v[0].position);
        // The top-left corner of a centred 10 by 10 rect; the shadow's copy is moved by (2, -3) to
        // (-3, 2).
        Assert.Equal(new Vector3(-5, 5, 0), v[6].position);
        // The shadow's alpha is multiplied by the graphic's: 1 * 0.5 gives 128. Without
        // UseGraphicAlpha it keeps its own 255.
        Assert.Equal(new Color32(255, 0, 0, 128), v[0].color);
        Assert.Equal(new Color32(255, 255, 255, 128), v[6].color);
        shadow.UseGraphicAlpha = false;
        ui.Frame();
        Assert.Equal(255, img.Stream.GetVertex(0).color.a);
    }

    [Fact]
    public void Dirty_marks_rebuild_once_in_the_rebuild_step_and_call_back()
    {
        using var ui = new UiTestEngine();
        var img = ui.Rect("G").Node.AddComponent<Image>();
        int vertices = 0, layout = 0;
        // Registered after AddComponent and before the first frame, so the later count of 2 also
        // shows that building the mesh does not itself call back.
        img.RegisterDirtyVerticesCallback(() => vertices++);
        img.RegisterDirtyLayoutCallback(() => layout++);
        ui.Frame();
        int builds = ui.Canvas.BuildCount;

        // A steady frame rebuilds nothing and keeps the batches.
        ui.Frame();
        Assert.Equal(builds, ui.Canvas.BuildCount);

        img.Color = Color.Red;
        img.Color = Color.Blue;
        // Callbacks run inside the setter, once per change, while the two changes share a single
        // rebuild.
        Assert.Equal(2, vertices);
        Assert.Equal(new Color32(255, 255, 255, 255), img.Stream.GetVertex(0).color); // not yet rebuilt
        ui.Frame();
        Assert.Equal(new Color32(0, 0, 255, 255), img.Stream.GetVertex(0).color);
        Assert.Equal(builds + 1, ui.Canvas.BuildCount);

        img.RectTransform.SizeDelta = new Vector2(1, 1);
        // Only the resize counts as a layout change; the two colour changes left this at 0.
        Assert.Equal(1, layout);
        // A callback that sets the text again (as no-break-space fix-ups do) settles in the same step.
        var text = ui.Text("a b", new Vector2(100, 100));
        // Setting the text here marks it dirty again, so the Contains check is what ends the
        // recursion.
        text.RegisterDirtyVerticesCallback(() => { if (text.text.Contains(' ')) text.text = text.text.Replace(' ', '\u00A0'); });
        text.text = "c d";
        ui.Frame();
        Assert.Equal("c\u00A0d", text.text);
        // Three drawn characters of 4 vertices; an ordinary space would draw nothing and leave 8.
        Assert.Equal(12, text.Stream.VertexCount);
    }

    sealed class LeftHalfOnly : Component, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, IUiCamera? camera) => screenPoint.X < 960;
    }

    [Fact]
    public void Raycasts_hit_inside_the_rect_of_enabled_targets_that_filters_accept()
    {
        using var ui = new UiTestEngine(1920, 1080);
        var img = ui.Rect("G", size: new Vector2(100, 100)).Node.AddComponent<Image>();
        ui.Frame();
        // The rect is centred on (960, 540) and spans x from 910 to 1010, so 1000 is inside and
        // 1011 just outside.
        Assert.True(img.Raycast(new Vector2(1000, 540), null));
        Assert.False(img.Raycast(new Vector2(1011, 540), null));
        var filter = img.Node.AddComponent<LeftHalfOnly>();
        // Inside the rect, but the filter accepts only x below 960.
        Assert.False(img.Raycast(new Vector2(1000, 540), null));
        Assert.True(img.Raycast(new Vector2(950, 540), null));
        filter.Enabled = false;
        Assert.True(img.Raycast(new Vector2(1000, 540), null));
        img.RaycastTarget = false;
        Assert.False(img.Raycast(new Vector2(950, 540), null));
    }
}
