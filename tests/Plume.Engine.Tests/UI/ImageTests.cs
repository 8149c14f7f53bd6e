// Image meshes: simple, sliced, filled and preserved aspect; native size; raw image uvs.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI;

/// <summary>
/// Checks the geometry and uvs that images and raw images produce. Each test sets up a graphic,
/// calls Frame to rebuild its stream and then measures the result, through Bounds for the extent,
/// Area for the covered surface, or the vertices themselves. Rects are centred on their pivot, so a
/// 100 by 100 rect runs from -50 to 50 on both axes.
/// </summary>
public class ImageTests
{
    /// <summary>
    /// The sprite covers its whole texture, so its uvs run from 0 to 1. Without a border argument
    /// the border is zero.
    /// </summary>
    static Sprite Sprite(int w, int h, Vector4 border = default) => new(new Texture(w, h), new Rect(0, 0, w, h), new Vector2(0.5f), 100f, border);

    /// <summary>
    /// Extent of the drawn mesh in local units. Needs at least one vertex, since Min and Max throw
    /// on an empty array.
    /// </summary>
    static (float minX, float minY, float maxX, float maxY) Bounds(Graphic g)
    {
        var v = g.Stream.Vertices.ToArray();
        // Rounding hides float noise so that tuples can be compared exactly; adding 0f turns a
        // negative zero into zero.
        static float R(float f) => MathF.Round(f, 3) + 0f;
        return (R(v.Min(p => p.position.X)), R(v.Min(p => p.position.Y)), R(v.Max(p => p.position.X)), R(v.Max(p => p.position.Y)));
    }

    /// <summary>
    /// Sums half the absolute cross product of each triangle, so winding does not matter but
    /// overlapping triangles count twice. Two triangles with legs of 100 give 5000 each, 10000
    /// together.
    /// </summary>
    static float Area(Graphic g)
    {
        var v = g.Stream.Vertices;
        var ix = g.Stream.Indices;
        float a = 0;
        for (int i = 0; i < ix.Length; i += 3)
        {
            var (p, q, r) = (v[ix[i]].position, v[ix[i + 1]].position, v[ix[i + 2]].position);
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
        }
        return a;
    }

    [Fact]
    public void Sliced_keeps_borders_at_their_size_and_can_leave_the_centre_out()
    {
        using var ui = new UiTestEngine();
        var img = ui.Rect("I", size: new Vector2(200, 100)).Node.AddComponent<Image>();
        img.Sprite = Sprite(40, 40, new Vector4(10, 10, 10, 10));
        img.Type = Image.ImageType.Sliced;
        ui.Frame();
        // Nine cells with four vertices of their own; leaving out the centre cell gives 32.
        Assert.Equal(36, img.Stream.VertexCount);
        var xs = img.Stream.Vertices.ToArray().Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -100f, -90f, 90f, 100f }, xs);
        var us = img.Stream.Vertices.ToArray().Select(v => v.uv0.X).Distinct().OrderBy(x => x).ToArray();
        // A border of 10 on a 40 pixel sprite ends at 10/40 = 0.25 and starts again at 30/40 =
        // 0.75.
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);
        img.FillCenter = false;
        ui.Frame();
        Assert.Equal(32, img.Stream.VertexCount);
        // Smaller than its borders: they shrink to fit.
        img.RectTransform.SizeDelta = new Vector2(10, 100);
        // The two side borders need 20 units but the rect is 10 wide; the mesh must still stay
        // within -5 to 5.
        ui.Frame();
        Assert.Equal((-5f, -50f, 5f, 50f), Bounds(img));
    }

    /// <summary>
    /// The radial rows use amounts where swept angle and covered area agree on a square. A 22.5
    /// degree sweep from a corner would cover about 0.207 of it, not 0.25, so such an amount needs
    /// its own share.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethodKind.Horizontal, 0, 0.25f, 0.25f)]
    [InlineData(Image.FillMethodKind.Vertical, 1, 0.5f, 0.5f)]
    [InlineData(Image.FillMethodKind.Radial90, 0, 0.5f, 0.5f)]
    [InlineData(Image.FillMethodKind.Radial180, 3, 0.5f, 0.5f)]
    [InlineData(Image.FillMethodKind.Radial360, 0, 0.25f, 0.25f)]
    [InlineData(Image.FillMethodKind.Radial360, 2, 0.75f, 0.75f)]
    [InlineData(Image.FillMethodKind.Radial360, 1, 1f, 1f)]
    public void Filled_covers_the_filled_share_of_the_rect(Image.FillMethodKind method, int origin, float amount, float share)
    {
        using var ui = new UiTestEngine();
        var img = ui.Rect("I", size: new Vector2(100, 100)).Node.AddComponent<Image>();
        img.Sprite = Sprite(8, 8);
        img.Type = Image.ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        ui.Frame();
        // The rect's area is 10000, so a share of 0.25 must cover 2500, compared to the nearest
        // whole unit.
        Assert.Equal(share * 10000, Area(img), 0);
    }

    [Fact]
    public void Fill_origins_and_direction_choose_which_part_shows()
    {
        using var ui = new UiTestEngine();
        var img = ui.Rect("I", size: new Vector2(100, 100)).Node.AddComponent<Image>();
        img.Sprite = Sprite(8, 8);
        img.Type = Image.ImageType.Filled;
        img.FillMethod = Image.FillMethodKind.Horizontal;
        img.FillAmount = 0.25f;
        // Horizontal origin 1 is the right edge: a quarter of 100 units leaves x from 25 to 50.
        img.FillOrigin = 1;
        ui.Frame();
        Assert.Equal((25f, -50f, 50f, 50f), Bounds(img));
        // The uvs are cut along with the quad, so the sprite is cropped rather than squeezed.
        Assert.Equal(0.75f, img.Stream.Vertices.ToArray().Min(v => v.uv0.X));
        // A quarter turn from the bottom, clockwise, fills the bottom-left quarter.
        img.FillMethod = Image.FillMethodKind.Radial360;
        img.FillOrigin = 0;
        ui.Frame();
        Assert.Equal((-50f, -50f, 0f, 0f), Bounds(img));
        // The same quarter turn the other way lands in the bottom-right quarter.
        img.FillClockwise = false;
        ui.Frame();
        Assert.Equal((0f, -50f, 50f, 0f), Bounds(img));
        img.FillAmount = 0;
        ui.Frame();
        // Nothing is emitted at zero, so the count is checked; Bounds would throw here.
        Assert.Equal(0, img.Stream.VertexCount);
    }

    [Fact]
    public void Aspect_native_size_and_raw_image_uvs()
    {
        using var ui = new UiTestEngine();
        var img = ui.Rect("I", size: new Vector2(200, 100)).Node.AddComponent<Image>();
        img.Sprite = Sprite(50, 50);
        img.PreserveAspect = true;
        ui.Frame();
        // The 50 by 50 sprite scales by the smaller of 200/50 and 100/50, giving 100 by 100 in the
        // middle.
        Assert.Equal((-50f, -50f, 50f, 50f), Bounds(img));
        img.SetNativeSize();
        Assert.Equal(new Vector2(50, 50), img.RectTransform.Rect.size);
        // Without a sprite an image is a plain quad of its colour with no texture.
        img.Sprite = null;
        ui.Frame();
        Assert.Null(img.MainTexture);
        Assert.Equal(4, img.Stream.VertexCount);

        var raw = ui.Rect("R").Node.AddComponent<RawImage>();
        raw.Texture = new Texture(64, 32);
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        raw.SetNativeSize();
        ui.Frame();
        // Native size counts only the part the uv rect shows: half of 64 by all of 32.
        Assert.Equal(new Vector2(32, 32), raw.RectTransform.Rect.size);
        // Vertex 0 is the top-left corner and vertex 2 the bottom-right, so v runs from 1 down to
        // 0.
        Assert.Equal(new Vector2(0.5f, 1), raw.Stream.GetVertex(0).uv0);
        Assert.Equal(new Vector2(1, 0), raw.Stream.GetVertex(2).uv0);
        // Textures clamp unless told to tile; the drawing side hears of a change on the next draw.
        var gpu = (RecordingRenderer.FakeTexture)ui.Recorder.Calls.Single(c => c.Texture?.Width == 64).Texture!;
        Assert.Equal(TextureWrapMode.Clamp, gpu.Wrap);
        raw.Texture.WrapMode = TextureWrapMode.Repeat;
        ui.Frame();
        Assert.Equal(TextureWrapMode.Repeat, gpu.Wrap);
    }
}
