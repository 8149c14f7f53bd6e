// The UI test screen runs headless, and drawn through a real window its pixels show textures, colours and text.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI;

/// <summary>
/// Exercises the UI at two levels: one test loads a scene through the fixture and inspects the
/// canvas it finds, the other builds a small canvas by hand, runs a real engine for three frames
/// and reads the pixels back. The window test needs a display and a home directory of its own, and
/// it turns console logging off while it runs, so its cleanup sits in a finally block. It gives box
/// positions from the canvas's top-left with y down, which lets the same numbers serve for layout
/// and for pixel lookups.
/// </summary>
public class UiSceneTests
{
    [Fact]
    public void Test_screen_builds_and_runs_headless_without_warnings()
    {
        using var fx = new EngineFixture(configure: o => { o.Width = 1280; o.Height = 720; });
        fx.Engine.Scenes.Source = TestSceneCatalog.SourceFor("ui");
        fx.Engine.Scenes.LoadScene(0);
        fx.Frames(5);
        var canvas = Assert.Single(UiSystem.Current.DrawOrder);
        Assert.Equal(1280 / 1920f, canvas.ScaleFactor, 4);
        var texts = canvas.Node.GetComponentsInChildren<Text>();
        Assert.Contains(texts, t => t.Alignment == TextAnchor.LowerRight && t.Stream.VertexCount > 40);
        Assert.True(canvas.BatchCount > 0);
        Assert.DoesNotContain(fx.Logged, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Window_draws_sprites_textures_and_text()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./plume test, which starts Xvfb");
        var home = Path.Combine(Path.GetTempPath(), "plume-ui-window-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            using var engine = new Engine(new EngineOptions { AppHome = home, WritePlayerLog = false, Width = 400, Height = 200, FrameCap = 0 });
            engine.ClearColor = new Color32(0, 0, 0, 255);
            var canvasNode = new Node("Canvas", new RectTransform());
            canvasNode.AddComponent<Canvas>();
            RectTransform Box(float x, float y, float w, float h)
            {
                var rt = new RectTransform();
                new Node("Box", rt).SetParent(canvasNode, false);
                // Anchors and pivot all sit at the top-left while UI y points up, so negating y
                // turns a downward offset into a position: Box(10, 10, 40, 40) covers pixels 10 to
                // 50 on both axes.
                rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
                rt.Pivot = new Vector2(0, 1);
                rt.SizeDelta = new Vector2(w, h);
                rt.AnchoredPosition = new Vector2(x, -y);
                return rt;
            }
            // A plain red quad, then a textured quad whose texture is green on top and blue below.
            Box(10, 10, 40, 40).Node.AddComponent<Image>().Color = new Color(1, 0, 0, 1);
            var tex = new Texture(2, 2);
            tex.SetPixel(0, 0, new Color32(0, 255, 0, 255)); tex.SetPixel(1, 0, new Color32(0, 255, 0, 255));
            tex.SetPixel(0, 1, new Color32(0, 0, 255, 255)); tex.SetPixel(1, 1, new Color32(0, 0, 255, 255));
            tex.Apply();
            var img = Box(60, 10, 40, 40).Node.AddComponent<Image>();
            img.Sprite = Sprite.Whole(tex);
            var text = Box(120, 10, 260, 60).Node.AddComponent<Text>();
            text.FontSize = 40;
            text.Color = Color.White;
            text.text = "Hi 你好";
            byte[]? frame = null;
            // While frame is still null each finished frame tests the count, and only count 3
            // reads the pixels; after that ??= keeps the first result.
            engine.FrameFinished += () => frame ??= engine.TimeState.FrameCount == 3 ? engine.Backend.ReadFrame(out _, out _) : null;
            engine.Run(3);
            Assert.NotNull(frame);
            // Four bytes per pixel in rows of 400 from the top: At(30, 30) starts at byte (30 *
            // 400 + 30) * 4 = 48120.
            Color32 At(int x, int y) { int i = (y * 400 + x) * 4; return new Color32(frame![i], frame[i + 1], frame[i + 2], frame[i + 3]); }
            Assert.Equal(new Color32(255, 0, 0, 255), At(30, 30));
            // The samples lie 2 pixels inside the sprite's edges at 10 and 50, well away from the
            // colour change at 30, where filtering could blend the two.
            Assert.Equal(new Color32(0, 255, 0, 255), At(80, 12));  // top half of the sprite
            Assert.Equal(new Color32(0, 0, 255, 255), At(80, 48));  // bottom half
            int lit = 0;
            for (int y = 10; y < 70; y++)
                for (int x = 120; x < 380; x++)
                    if (At(x, y).r > 128) lit++;
            // Glyphs cover part of the text's box, not all of it (they are not solid quads).
            Assert.InRange(lit, 300, 260 * 60 / 2);
        }
        finally
        {
            // The using declaration is scoped to the try block, so the engine is disposed before
            // logging returns and its home directory is deleted.
            Log.ConsoleEnabled = true;
            Directory.Delete(home, true);
        }
    }
}
