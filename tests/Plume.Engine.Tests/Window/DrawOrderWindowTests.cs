// In a real window: overlapping images of different textures keep their hierarchy order on screen, images of one
// texture around them still share a draw, and clip rects cut what lies outside them.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Window;

public class DrawOrderWindowTests
{
    [Fact]
    public void Overlaps_of_different_textures_and_clip_rects_draw_as_the_hierarchy_says() => WindowTests.InWindow(engine =>
    {
        var canvasNode = new Node("Canvas", new RectTransform());
        var canvas = canvasNode.AddComponent<Canvas>();
        var first = White(4);
        var second = White(8);
        Color red = new(1, 0, 0), green = new(0, 1, 0), blue = new(0, 0, 1), yellow = new(1, 1, 0), cyan = new(0, 1, 1);
        // x, y from the top-left of the screen.
        Image(canvasNode.Transform, first, red, 100, 100, 200, 200);
        Image(canvasNode.Transform, second, green, 200, 150, 200, 200);
        Image(canvasNode.Transform, first, blue, 250, 200, 100, 100);
        Image(canvasNode.Transform, first, red, 100, 500, 50, 50);   // apart: drawn with the first red one
        var clip = Rect(canvasNode.Transform, 600, 100, 200, 200);
        clip.Node.AddComponent<RectClipper>();
        Image(clip, second, yellow, -100, -50, 400, 150);              // sticks out left, right and above
        Image(clip, first, cyan, 50, 100, 100, 200);                   // sticks out below, over the yellow one
        byte[]? frame = null;
        engine.FrameFinished += () => frame = engine.Backend.ReadFrame(out _, out _);
        engine.Run(3);
        Assert.NotNull(frame);

        var background = engine.ClearColor;
        var cases = new (int X, int Y, Color32 Expected, string What)[]
        {
            (150, 150, red, "red alone"),
            (220, 170, green, "green over red"),
            (300, 250, blue, "blue over green and red"),
            (380, 330, green, "green past red"),
            (120, 520, red, "the red one apart"),
            (650, 120, yellow, "yellow inside the clip"),
            (560, 120, background, "yellow left of the clip"),
            (790, 90, background, "yellow above the clip"),
            (700, 250, cyan, "cyan over yellow inside the clip"),
            (700, 320, background, "cyan below the clip"),
        };
        var wrong = cases.Where(c => WindowTests.Pixel(frame!, 1280, c.X, c.Y) != c.Expected)
            .Select(c => $"{c.What} at ({c.X}, {c.Y}) is {WindowTests.Pixel(frame!, 1280, c.X, c.Y)}").ToList();
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
        // red, red apart, blue | green | clipped yellow | clipped cyan.
        Assert.Equal(5, canvas.BatchCount);
    });

    static Texture White(int size)
    {
        var t = new Texture(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, new Color32(255, 255, 255, 255));
        return t;
    }

    static RectTransform Rect(Transform parent, float x, float y, float w, float h)
    {
        var rt = new RectTransform();
        new Node("R", rt).SetParent(parent.Node, false);
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    static void Image(Transform parent, Texture texture, Color colour, float x, float y, float w, float h)
    {
        var img = Rect(parent, x, y, w, h).Node.AddComponent<RawImage>();
        img.Texture = texture;
        img.Color = colour;
    }
}
