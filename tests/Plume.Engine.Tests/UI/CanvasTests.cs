// Canvases: scaling to the screen, sorting, batching by texture, material and clip rect, clipping hooks.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI;

/// <summary>
/// Checks what canvases hand to the renderer after a frame. A test builds nodes under a
/// UiTestEngine's canvas, calls Frame, and reads the recorder's Calls: vertices, indices and
/// scissor of the draws of the latest frame only. Layout is measured upwards from anchors and
/// pivots, while vertices are screen pixels counted down from the top, so the expected numbers
/// convert between the two. Changes to nodes, materials or clippers show in the recorder only after
/// another Frame. The camera tests at the end repeat one overlay layout through a camera canvas and
/// expect the same pixels.
/// </summary>
public class CanvasTests
{
    /// <summary>
    /// The expected scales imply a reference of 1920 by 1080. Match 0 uses the width ratio (1280 /
    /// 1920 = 0.6667) and 1 the height ratio. In between, the ratios blend by powers: 960 by 1080
    /// has ratios 0.5 and 1, and halfway gives the square root of 0.5, 0.7071, not the plain
    /// average 0.75.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(1280, 720, 0f, 0.6666667f)]
    [InlineData(1280, 1080, 0f, 0.6666667f)]
    [InlineData(1280, 1080, 1f, 1f)]
    [InlineData(960, 1080, 0.5f, 0.70710677f)]
    public void Scaler_matches_width_or_height_of_the_reference_resolution(int w, int h, float match, float scale)
    {
        using var ui = new UiTestEngine(w, h);
        ui.Canvas.Node.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        ui.Frame();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        // The root rect is the screen measured in canvas units, so a scale below 1 makes it larger
        // than the screen: 1280 / 0.6667 is 1920 units wide.
        Assert.Equal(w / scale, ui.Root.Rect.width, 2);
        Assert.Equal(h / scale, ui.Root.Rect.height, 2);
    }

    [Fact]
    public void Vertices_reach_the_renderer_in_screen_pixels_from_the_top_with_flipped_uvs()
    {
        using var ui = new UiTestEngine(1920, 1080);
        // Anchor and pivot both sit at the top-left corner, so the anchored position (10, -20)
        // means 10 right and 20 down, which is pixel (10, 20).
        var r = ui.Rect("I", size: new Vector2(100, 50), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        r.AnchoredPosition = new Vector2(10, -20);
        var img = r.Node.AddComponent<Image>();
        img.Color = new Color(1, 0, 0, 1);
        img.Material = new Material("tint") { Color = new Color(1, 1, 1, 0.5f) };
        ui.Frame();
        var call = Assert.Single(ui.Recorder.Calls);
        Assert.Equal(new Vector2(10, 20), call.Vertices[0].Position);   // top-left corner
        Assert.Equal(new Vector2(110, 70), call.Vertices[2].Position);  // bottom-right corner
        Assert.Equal(new Vector2(0, 0), call.Vertices[0].Uv);           // texture rows from the top
        // The vertex colour is the image's colour times the material's: alpha 1 x 0.5 becomes 128
        // of 255.
        Assert.Equal(new Color32(255, 0, 0, 128), call.Vertices[0].Color);
        // One quad as two triangles that share the corners 0 and 2, with corner 0 at the top left
        // and 2 at the bottom right.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, call.Indices);
    }

    [Fact]
    public void Screen_vertices_follow_moves_of_any_ancestor_and_material_changes()
    {
        using var ui = new UiTestEngine(1920, 1080);
        var parent = ui.Rect("Parent", size: new Vector2(10, 10));
        var child = ui.Rect("Child", parent, new Vector2(10, 10));
        var img = child.Node.AddComponent<Image>();
        ui.Frame();
        // The child is centred on the 1920 by 1080 screen, so its top-left corner is half its size
        // of 10 away from (960, 540).
        Assert.Equal(new Vector2(955, 535), ui.Recorder.Calls[0].Vertices[0].Position);
        // Only the parent moves; the child's vertices must be rebuilt or shifted although nothing
        // on the child itself was changed.
        parent.AnchoredPosition = new Vector2(100, 0);
        ui.Frame();
        Assert.Equal(new Vector2(1055, 535), ui.Recorder.Calls[0].Vertices[0].Position);
        ui.Root.LocalScale = new Vector3(2, 2, 1); // the canvas itself (the scaler's job) moves everything
        ui.Canvas.ScaleFactor = 2;
        ui.Frame();
        // At scale 2 the parent's offset of 100 becomes 200 pixels and the child's half size 10,
        // so the corner is at 960 + 200 - 10 and 540 - 10.
        Assert.Equal(new Vector2(960 + 190, 540 - 10), ui.Recorder.Calls[0].Vertices[0].Position);
        img.Material = new Material { Color = new Color(0, 1, 1, 1) };
        ui.Frame();
        Assert.Equal(new Color32(0, 255, 255, 255), ui.Recorder.Calls[0].Vertices[0].Color);
    }

    [Fact]
    public void Batches_join_graphics_by_texture_unless_another_batch_lies_between_them()
    {
        using var ui = new UiTestEngine();
        var a = new Texture(4, 4);
        var b = new Texture(4, 4);
        // Ten pairs side by side: an image of texture a with a texture-b image on top of it.
        for (int i = 0; i < 10; i++)
        {
            var back = ui.Rect("Back", size: new Vector2(50, 50));
            // A step of 60 with images 50 wide leaves gaps of 10, so no pair touches its
            // neighbour. That is what allows all the a images to be drawn first and all the b
            // images after them.
            back.AnchoredPosition = new Vector2(i * 60 - 300, 0);
            back.Node.AddComponent<RawImage>().Texture = a;
            var front = ui.Rect("Front", back, new Vector2(20, 20));
            front.Node.AddComponent<RawImage>().Texture = b;
        }
        ui.Frame();
        Assert.Equal(2, ui.Recorder.Calls.Count);
        // Ten quads of six indices: the whole row of a images went into one call, although in the
        // hierarchy a b image follows each of them.
        Assert.Equal(60, ui.Recorder.Calls[0].Indices.Length);
        Assert.Equal(1, a.UploadCount);
        ui.Frame();
        Assert.Equal(1, a.UploadCount); // unchanged textures are not sent again

        // One more texture-a image over the whole row must draw after the b images.
        var cover = ui.Rect("Cover", size: new Vector2(700, 10));
        // The cover spans -350 to 350 and so overlaps the b images. Joining it to the first a
        // batch would put it beneath them, so it needs a third call.
        cover.Node.AddComponent<RawImage>().Texture = a;
        ui.Frame();
        Assert.Equal(3, ui.Recorder.Calls.Count);
        Assert.Equal(6, ui.Recorder.Calls[2].Indices.Length);
    }

    [Fact]
    public void Canvases_draw_by_sorting_layer_then_order_and_nested_ones_can_override()
    {
        using var ui = new UiTestEngine();
        // Builds a canvas with one image, so that it has something to draw. Without a parent it is
        // a root canvas; with one it is nested, and its layer and order only count if over is
        // true.
        Canvas Make(string name, string layer, int order, Node? parent = null, bool over = false)
        {
            var node = new Node(name, new RectTransform());
            if (parent != null) node.SetParent(parent, false);
            var c = node.AddComponent<Canvas>();
            c.OverrideSorting = over;
            c.SortingLayerName = layer;
            c.SortingOrder = order;
            node.AddComponent<Image>();
            return c;
        }
        var top = Make("Top", "uiLayer", 0);
        var low = Make("Low", "Default", 5);
        var lower = Make("Lower", "Default", -1);
        var nested = Make("Nested", "uiLayer", 10, lower.Node, over: true);
        var inline = Make("Inline", "uiLayer", 99, low.Node); // no override: draws inside its parent
        // The helper's own canvas is switched off to keep it out of the draw order and the call
        // count.
        ui.Canvas.Node.SetActive(false);
        ui.Frame();
        var order = UiSystem.Current.DrawOrder.Select(c => c.Name).ToArray();
        // The layer is compared before the order: Low with order 5 comes before Top with order 0,
        // because Default lies below uiLayer. Within a layer the lower order draws first.
        Assert.Equal(new[] { "Lower", "Low", "Top", "Nested" }, order);
        Assert.Same(low, inline.DrawingCanvas);
        // Overriding the sorting changes when Nested draws, not which canvas is its root.
        Assert.Same(lower, nested.RootCanvas);
        Assert.Equal(1, SortingLayers.IndexOf("uiLayer"));
        Assert.Equal(4, ui.Recorder.Calls.Count); // Low and Inline share one batch
    }

    /// <summary>A clipping parent as the next layer builds them: clips its maskable children to its own rect.</summary>
    sealed class TestClipper : Component, IClipper
    {
        /// <summary>
        /// Filled by the maskable graphics themselves, which find this clipper among their parents
        /// and add or remove themselves.
        /// </summary>
        public readonly List<IClippable> Clippables = new();
        public void AddClippable(IClippable c) => Clippables.Add(c);
        public void RemoveClippable(IClippable c) => Clippables.Remove(c);
        public void PerformClipping()
        {
            // The clip area is the rect of the Image on the same node, so the view needs an Image
            // before clipping is performed.
            var own = Node.GetComponent<Image>()!.RootCanvasRect();
            foreach (var c in Clippables)
            {
                // Culling and clipping take the same rect: a graphic wholly outside is skipped,
                // and what remains is cut to the rect when drawn.
                c.Cull(own, true);
                c.SetClipRect(own, true);
            }
        }
        /// <summary>
        /// Registered only while enabled, so the UI system does not call PerformClipping on a
        /// disabled clipper.
        /// </summary>
        protected override void OnEnable() => UiSystem.Current.RegisterClipper(this);
        protected override void OnDisable() => UiSystem.Current.UnregisterClipper(this);
    }

    [Fact]
    public void Maskable_graphics_take_cull_and_clip_rect_calls_from_a_clipping_parent()
    {
        using var ui = new UiTestEngine(1920, 1080);
        var view = ui.Rect("View", size: new Vector2(200, 100));
        view.Node.AddComponent<Image>();
        var clipper = view.Node.AddComponent<TestClipper>();
        var inside = ui.Rect("Inside", view, new Vector2(50, 50)).Node.AddComponent<Image>();
        var outside = ui.Rect("Outside", view, new Vector2(50, 50));
        outside.AnchoredPosition = new Vector2(500, 0);
        var far = outside.Node.AddComponent<Image>();
        // Both child images have registered before any frame has run. The view's own image is not
        // among them, as the count of two shows.
        Assert.Equal(2, clipper.Clippables.Count);
        ui.Frame();
        // The view covers x from 860 to 1060, while the image moved by 500 starts at 1435,
        // entirely outside.
        Assert.True(far.IsCulled);
        Assert.False(inside.IsCulled);
        // The view's own image is not clipped; the inside image is, to the view's screen rect.
        Assert.Equal(2, ui.Recorder.Calls.Count);
        Assert.Null(ui.Recorder.Calls[0].Scissor);
        // The 200 by 100 view centred on (960, 540) starts at (860, 490). The differing scissor
        // also keeps the two images in separate calls.
        Assert.Equal(new RectInt(860, 490, 200, 100), ui.Recorder.Calls[1].Scissor);

        // Moving out from under the clipper removes the clipping.
        inside.Node.SetParent(ui.Root.Node, false);
        ui.Frame();
        // Only the culled image is left on the list. The moved one must also drop its clip rect,
        // or it would still be cut to a view it no longer belongs to.
        Assert.Single(clipper.Clippables);
        Assert.False(inside.HasClipRect);
        Assert.All(ui.Recorder.Calls, c => Assert.Null(c.Scissor));
    }
}

public class CameraCanvasTests
{
    /// <summary>An orthographic camera at the origin looking along +z, half a screen height of 540 units.</summary>
    sealed class OrthoCamera(Transform transform) : IUiCamera
    {
        public Transform Transform => transform;
        public bool Orthographic => true;
        public float OrthographicSize => 540;
        public float FieldOfView => 60;
        /// <summary>
        /// The world origin lands in the middle of a 1920 by 1080 screen, with y still counted
        /// upwards. ScreenPointToRay subtracts the same offsets, so the two must be changed
        /// together.
        /// </summary>
        public Vector3 WorldToScreenPoint(Vector3 w) => new(w.X + 960, w.Y + 540, w.Z);
        public Ray ScreenPointToRay(Vector2 s) => new(new Vector3(s.X - 960, s.Y - 540, 0), Vector3.UnitZ);
    }

    [Fact]
    public void Camera_canvas_sits_in_front_of_the_camera_and_draws_where_an_overlay_would()
    {
        using var ui = new UiTestEngine();
        var cam = new OrthoCamera(new Node("Camera").Transform);
        ui.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = cam;
        var r = ui.Rect("I", size: new Vector2(100, 50), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1));
        r.AnchoredPosition = new Vector2(10, -20);
        r.Node.AddComponent<Image>();
        ui.Frame();
        // The canvas is moved to 100 units along the camera's view direction, so its graphics are
        // not at the camera's own position.
        Assert.Equal(new Vector3(0, 0, 100), ui.Root.Position);
        var call = Assert.Single(ui.Recorder.Calls);
        // The same rect as in the overlay test gives the same corners, (10, 20) and (110, 70),
        // compared to three decimals because they pass through the camera's projection.
        Assert.Equal(10, call.Vertices[0].Position.X, 3);
        Assert.Equal(20, call.Vertices[0].Position.Y, 3);
        Assert.Equal(110, call.Vertices[2].Position.X, 3);
        Assert.Equal(70, call.Vertices[2].Position.Y, 3);
        Assert.Same(cam, ui.Canvas.EventCamera);
        // Screen points count from the bottom, unlike vertices: 1080 - 40 is 40 pixels below the
        // top, inside the rect's 20 to 70. The second point fails on x alone, as 5 lies left of
        // 10.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(50, 1080 - 40), cam));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(5, 1080 - 40), cam));
    }
}
