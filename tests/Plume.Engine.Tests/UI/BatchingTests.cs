// Batching: hierarchy order kept for whatever overlaps (checked pair by pair against a plain scan), few batches for
// the usual layouts, and batches kept between frames so a change rewrites and sends only its own vertices.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI;

public class BatchingTests
{
    /// <summary>Image i carries its number in its colour, so the recorder shows where each one was drawn.</summary>
    static Color NumberColour(int i) => new((i & 0xFF) / 255f, ((i >> 8) & 0xFF) / 255f, ((i >> 16) & 0xFF) / 255f);
    static int Number(Color32 c) => c.r | (c.g << 8) | (c.b << 16);

    static RawImage Image(UiTestEngine ui, int i, Texture texture, float x, float y, float w, float h, Transform? parent = null)
    {
        var rt = ui.Rect("I" + i, parent, new Vector2(w, h), anchor: Vector2.Zero, pivot: Vector2.Zero);
        rt.AnchoredPosition = new Vector2(x, y);
        var img = rt.Node.AddComponent<RawImage>();
        img.Texture = texture;
        img.Color = NumberColour(i);
        return img;
    }

    /// <summary>Place in the drawn sequence of each numbered image.</summary>
    static int[] DrawnPlaces(UiTestEngine ui, int count)
    {
        var place = Enumerable.Repeat(-1, count).ToArray();
        int p = 0;
        foreach (var call in ui.Recorder.Calls)
            for (int v = 0; v < call.Vertices.Length; v += 4) place[Number(call.Vertices[v].Color)] = p++;
        Assert.DoesNotContain(-1, place);
        return place;
    }

    [Theory]
    [InlineData(2, 1500, 40f, 7)]    // two textures, crowded small images
    [InlineData(3, 1200, 300f, 11)]  // three textures, big overlapping ones
    [InlineData(2, 600, 1500f, 5)]   // mixed sizes up to the whole screen
    public void Overlapping_images_of_other_textures_draw_in_hierarchy_order_whatever_the_overlap(int textures, int count, float maxSize, int seed)
    {
        using var ui = new UiTestEngine();
        var tex = Enumerable.Range(0, textures).Select(_ => new Texture(4, 4)).ToArray();
        var random = new Random(seed);
        var rects = new (float X, float Y, float W, float H, int T)[count];
        var images = new RawImage[count];
        for (int i = 0; i < count; i++)
        {
            float w = 2 + (float)random.NextDouble() * maxSize, h = 2 + (float)random.NextDouble() * maxSize;
            rects[i] = ((float)random.NextDouble() * 1900, (float)random.NextDouble() * 1060, w, h, random.Next(textures));
            images[i] = Image(ui, i, tex[rects[i].T], rects[i].X, rects[i].Y, w, h);
        }
        void CheckOrder(string when)
        {
            ui.Frame();
            var place = DrawnPlaces(ui, count);
            for (int i = 0; i < count; i++)
                for (int j = i + 1; j < count; j++)
                {
                    var (a, b) = (rects[i], rects[j]);
                    bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                    if (overlap && a.T != b.T) Assert.True(place[i] < place[j], $"{when}: image {i} drawn after {j}, which it lies under");
                }
        }
        CheckOrder("first frame");
        // Some shrink (earlier depths may stay), then some move and grow (they may not).
        for (int k = 0; k < count / 10; k++)
        {
            int i = random.Next(count);
            rects[i] = rects[i] with { W = rects[i].W / 2, H = rects[i].H / 2 };
            images[i].RectTransform.SizeDelta = new Vector2(rects[i].W, rects[i].H);
        }
        CheckOrder("after shrinking");
        for (int k = 0; k < count / 10; k++)
        {
            int i = random.Next(count);
            rects[i] = rects[i] with { X = (float)random.NextDouble() * 1900, W = rects[i].W * 2 };
            images[i].RectTransform.AnchoredPosition = new Vector2(rects[i].X, rects[i].Y);
            images[i].RectTransform.SizeDelta = new Vector2(rects[i].W, rects[i].H);
        }
        CheckOrder("after moving and growing");
        // Each draw is one batch of one texture.
        Assert.True(ui.Recorder.Calls.Count < count / 2, $"{ui.Recorder.Calls.Count} batches for {count} images");
    }

    [Fact]
    public void Usual_layouts_draw_once_per_texture()
    {
        using var ui = new UiTestEngine();
        var back = new Texture(4, 4);
        var icon = new Texture(4, 4);
        // A column of 40 touching rows, each a background with a smaller icon on it, then beside it a layer of 300
        // scattered icons above a layer of 300 scattered backgrounds.
        int n = 0;
        for (int r = 0; r < 40; r++)
        {
            var row = Image(ui, n++, back, 100, 1000 - r * 24, 400, 24);
            Image(ui, n++, icon, 8, 2, 20, 20, row.Transform);
        }
        var random = new Random(3);
        var lower = ui.Rect("Lower", size: new Vector2(1920, 1080));
        var upper = ui.Rect("Upper", size: new Vector2(1920, 1080));
        for (int i = 0; i < 300; i++) Image(ui, n++, back, 600 + random.Next(1200), random.Next(1000), 64, 64, lower);
        for (int i = 0; i < 300; i++) Image(ui, n++, icon, 600 + random.Next(1200), random.Next(1000), 40, 16, upper);
        ui.Frame();
        DrawnPlaces(ui, n);
        Assert.Equal(2, ui.Recorder.Calls.Count);
    }

    [Fact]
    public void A_change_rewrites_and_sends_only_what_it_touched()
    {
        using var ui = new UiTestEngine();
        var a = new Texture(4, 4);
        var b = new Texture(4, 4);
        var images = new List<RawImage>();
        for (int i = 0; i < 50; i++) images.Add(Image(ui, i, a, i * 30, 100, 20, 20));
        var label = ui.Text("label", new Vector2(300, 40));
        var others = new List<RawImage>();
        for (int i = 0; i < 50; i++) others.Add(Image(ui, 50 + i, b, i * 30, 600, 20, 20));
        ui.Frame();
        Assert.Equal(3, ui.Recorder.Calls.Count);
        var meshes = MeshesOf(ui);
        int Sent() => meshes.Sum(m => m.VerticesSent);
        int Uploads() => meshes.Sum(m => m.Uploads);
        int builds = ui.Canvas.BuildCount, sent = Sent(), uploads = Uploads();

        // A steady frame builds and sends nothing.
        ui.Frame();
        Assert.Equal((builds, sent, uploads), (ui.Canvas.BuildCount, Sent(), Uploads()));

        // A colour change: its four vertices, in place.
        images[20].Color = Color.Red;
        ui.Frame();
        Assert.Equal(4, ui.Canvas.VerticesWritten);
        Assert.Equal((sent + 4, uploads), (Sent(), Uploads()));
        Assert.Equal(new Color32(255, 0, 0, 255), ui.Recorder.Calls[0].Vertices[80].Color);

        // A move: its vertices only, and the text is not laid out again when it moves.
        var stream = label.Stream.VertexCount;
        sent = Sent();
        others[3].RectTransform.AnchoredPosition += new Vector2(0, 5);
        label.RectTransform.AnchoredPosition += new Vector2(3, 0);
        ui.Frame();
        Assert.Equal(4 + stream, ui.Canvas.VerticesWritten);
        Assert.Equal(sent + 4 + stream, Sent());
        Assert.Equal(uploads, Uploads());

        // A text of another length lays its own batch out again; the image batches are not sent.
        sent = Sent();
        label.text = "a longer label";
        ui.Frame();
        Assert.Equal(uploads + 1, Uploads());
        Assert.Equal(sent + label.Stream.VertexCount, Sent());
        Assert.Same(meshes[1], ui.Recorder.Meshes[1]);

        // Gone graphics leave their batch; a batch no longer needed frees its mesh.
        label.Node.SetActive(false);
        ui.Frame();
        Assert.Equal(2, ui.Recorder.Calls.Count);
        Assert.True(meshes.Count(m => m.Disposed) == 1, "the emptied batch's mesh is freed");
    }

    [Theory]
    [InlineData("moves only")]
    [InlineData("moved twice in a frame")]
    [InlineData("moves and a colour change")]
    [InlineData("moves and their parent moved")]
    [InlineData("moves and one switched off and on")]
    [InlineData("moves among overlapping images of two textures")]
    [InlineData("only colours change among overlapping images of two textures")]
    public void Moved_graphics_are_drawn_where_their_rects_are_now(string along)
    {
        using var ui = new UiTestEngine();
        var a = new Texture(4, 4);
        var b = new Texture(4, 4);
        var random = new Random(along.Length);
        var layers = new[] { "Lower", "Upper" }.Select(n => ui.Rect(n, size: new Vector2(1920, 1080), anchor: Vector2.Zero, pivot: Vector2.Zero)).ToArray();
        bool mixed = along.Contains("overlapping");
        // Two layers of one texture each (each key's graphics are neighbours), or the textures interleaved.
        var images = new List<RawImage>();
        for (int i = 0; i < 120; i++)
            images.Add(Image(ui, i, (mixed ? i % 2 == 0 : i < 60) ? a : b, random.Next(1800), random.Next(1000), 40, 40, layers[i / 60]));
        ui.Frame();
        var corners = new Vector3[4];
        for (int frame = 0; frame < 6; frame++)
        {
            for (int k = 0; k < (along.StartsWith("only") ? 0 : 40); k++)
            {
                var rt = images[random.Next(images.Count)].RectTransform;
                rt.AnchoredPosition = new Vector2(random.Next(1800), random.Next(1000));
                if (along == "moved twice in a frame") rt.AnchoredPosition += new Vector2(7, -3);
            }
            var some = images[random.Next(images.Count)];
            switch (along)
            {
                case "moves and a colour change" or "only colours change among overlapping images of two textures": some.Color = NumberColour(images.IndexOf(some)) with { a = 0.5f }; break;
                case "moves and their parent moved": layers[0].AnchoredPosition = new Vector2(frame * 5, -frame * 3); break;
                case "moves and one switched off and on": some.Node.SetActive(frame % 2 == 0 || !some.Node.ActiveSelf); break;
            }
            ui.Frame();
            var drawn = new Dictionary<int, DrawVertex[]>();
            foreach (var call in ui.Recorder.Calls)
                for (int v = 0; v < call.Vertices.Length; v += 4) drawn[Number(call.Vertices[v].Color)] = call.Vertices[v..(v + 4)];
            for (int i = 0; i < images.Count; i++)
            {
                if (!images[i].IsActiveAndEnabled) { Assert.False(drawn.ContainsKey(i), $"frame {frame}: image {i} is off but drawn"); continue; }
                images[i].RectTransform.GetWorldCorners(corners);
                var q = drawn[i];
                Assert.Equal(((Color32)images[i].Color).a, q[0].Color.a);
                Assert.Equal((corners[0].X, 1080 - corners[1].Y, corners[2].X, 1080 - corners[0].Y),
                    (q.Min(v => v.Position.X), q.Min(v => v.Position.Y), q.Max(v => v.Position.X), q.Max(v => v.Position.Y)));
            }
        }
    }

    static List<RecordingRenderer.FakeMesh> MeshesOf(UiTestEngine ui) => ui.Recorder.Meshes.ToList();
}
