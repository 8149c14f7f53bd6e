// Model views and combining drawn in a real window (Xvfb under `plume test`), checked by their pixels: a view's
// render texture shows its model on a transparent rest, two views do not see each other, a trigger changes the pose,
// an atlas samples the same colours the separate textures did, and a merged mesh draws in one call.
using System.Numerics;
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

public class RenderHelperWindowTests
{
    const int W = WorldWindow.W, H = WorldWindow.H;

    static Camera MainCamera(Vector3 at, float orthographicSize = 0)
    {
        var cam = new Node("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Orthographic = orthographicSize > 0;
        cam.OrthographicSize = orthographicSize;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0, 0, 0, 1);
        cam.Transform.Position = at;
        return cam;
    }

    static byte[] Frame(Engine.Engine engine, int frames = 2) => WorldWindow.Frame(engine, frames);

    /// <summary>A frame pixel counted from the bottom left.</summary>
    static Color32 At(byte[] rgba, int x, int y) => WorldWindow.At(rgba, W, x, H - 1 - y);

    static List<Color32> Opaque(Texture t)
    {
        var seen = new List<Color32>();
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (t.GetPixel(x, y).a > 0) seen.Add(t.GetPixel(x, y));
        return seen;
    }

    [Fact]
    public void AViewsRenderTextureShowsItsModelOnATransparentRestAndTwoViewsDoNotSeeEachOther() => WorldWindow.InWindow(engine =>
    {
        // The scene's own camera looks elsewhere; the views live around the world origin.
        MainCamera(new Vector3(0, 300, -10));
        var mgr = new Render3DModelInUIMgr();
        var red = mgr.GetModelInUIInfo("red", WorldFixtures.FramedCharacter("Red", new Color(1, 0, 0, 1)));
        var blue = mgr.GetModelInUIInfo("blue", WorldFixtures.FramedCharacter("Blue", new Color(0, 0, 1, 1)));
        Frame(engine, 3);
        var a = red.RenderTexture.ReadBack();
        var b = blue.RenderTexture.ReadBack();
        Assert.Equal((256, 256), (a.Width, a.Height));

        foreach (var (view, name) in new[] { (a, "red"), (b, "blue") })
        {
            var model = Opaque(view);
            // The character covers a good part of the square but not all of it; the corners stay see-through.
            Assert.InRange(model.Count, 256 * 256 / 20, 256 * 256 / 2);
            foreach (var (x, y) in new[] { (0, 0), (255, 0), (0, 255), (255, 255), (10, 128) })
                Assert.True(view.GetPixel(x, y).a == 0, $"{name} ({x}, {y}) is {view.GetPixel(x, y)}");
            Assert.True(view.GetPixel(128, 100).a == 255, $"{name}: the chest at the middle is {view.GetPixel(128, 100)}");
        }
        // Each model is tinted by its material: a view holding any of the other's colour saw the other model.
        Assert.All(Opaque(a), c => Assert.True(c.b == 0 && c.r > 0, $"red view has {c}"));
        Assert.All(Opaque(b), c => Assert.True(c.r == 0 && c.b > 0, $"blue view has {c}"));
        Assert.Equal(new Color32(220, 0, 0, 255), a.GetPixel(128, 100));
    });

    [Fact]
    public void ATriggerChangesTheModelsPoseInItsView() => WorldWindow.InWindow(engine =>
    {
        MainCamera(new Vector3(0, 300, -10));
        var view = new Render3DModelInUIMgr().GetModelInUIInfo("hero", WorldFixtures.FramedCharacter("Hero"));
        Frame(engine, 3);
        var idle = view.RenderTexture.ReadBack();
        // Pixels beside and above the head, on the right arm's side: empty while the arm hangs by the side.
        static int RaisedArm(Texture t)
        {
            int n = 0;
            for (int y = 0; y < 55; y++)
                for (int x = 150; x < 256; x++) if (t.GetPixel(x, y).a > 0) n++;
            return n;
        }
        view.TriggerAnim("Wave");
        Frame(engine, 20);
        var waving = view.RenderTexture.ReadBack();
        Assert.True(RaisedArm(idle) == 0 && RaisedArm(waving) > 500, $"pixels above the shoulder: {RaisedArm(idle)} idle, {RaisedArm(waving)} waving");
    });

    [Fact]
    public void TheBuiltInCharacterShowsWholeWhenNoTemplateIsGivenAndItsTriggersMoveIt()
    {
        WorldWindow.InWindow(engine =>
        {
            MainCamera(new Vector3(0, 300, -10));
            var view = new Render3DModelInUIMgr().GetModelInUIInfo("default");
            Frame(engine, 3);
            var idle = view.RenderTexture.ReadBack();
            var model = Opaque(idle);
            Assert.InRange(model.Count, 256 * 256 / 20, 256 * 256 / 2);
            // Whole: nothing of it touches the square's border.
            for (int i = 0; i < 256; i++)
                Assert.True(idle.GetPixel(i, 0).a == 0 && idle.GetPixel(i, 255).a == 0 && idle.GetPixel(0, i).a == 0 && idle.GetPixel(255, i).a == 0, $"border at {i}");
            view.TriggerAnim("Jump");
            Frame(engine, 30);
            var jumping = view.RenderTexture.ReadBack();
            int changed = 0;
            for (int y = 0; y < 256; y++)
                for (int x = 0; x < 256; x++)
                    if (idle.GetPixel(x, y) != jumping.GetPixel(x, y)) changed++;
            Assert.True(changed > 500, $"{changed} pixels changed with the jump");
        }, o => o.DataPath = WorldFixtures.DataWithDefaultModel(o.AppHome));
    }

    [Fact]
    public void AnAtlasSamplesTheSameColoursTheSeparateTexturesDidAndTheMergedMeshDrawsInOneCall() => WorldWindow.InWindow(engine =>
    {
        MainCamera(new Vector3(0, 0, -10), orthographicSize: 3);
        var scene = new Node("Scene");
        Color32 r = new(230, 40, 40, 255), g = new(40, 200, 60, 255), b = new(50, 70, 220, 255), y = new(240, 220, 40, 255), w = new(250, 250, 250, 255);
        var textures = new[]
        {
            WorldFixtures.Quadrants("t0", 64, 64, r, g, b, y),
            WorldFixtures.Quadrants("t1", 40, 20, g, w, r, b),
            WorldFixtures.Quadrants("t2", 128, 32, y, b, w, g),
        };
        // Nine quads on a grid, the three textures taken in turn.
        for (int i = 0; i < 9; i++)
            WorldFixtures.Quad("Q" + i, scene, new Vector3((i % 3 - 1) * 2.2f, (i / 3 - 1) * 2f, 0), WorldShaders.Unlit, textures[i % 3], size: 1.6f);
        var drawing = WorldDrawing.For(engine);
        var before = Frame(engine);
        Assert.Equal(9, drawing.DrawCalls);

        var tools = new Node("Tools").AddComponent<CombineMeshAndMaterials>();
        tools.CombineTransformTexture(scene.Transform);
        var atlased = Frame(engine);
        tools.CombineTransformMesh(scene.Transform);
        var merged = Frame(engine);
        Assert.Equal(1, drawing.DrawCalls);

        // Samples inside each quadrant of each quad, away from the edges where filtering mixes neighbours.
        float pxPerUnit = H / 6f;
        int checkedPixels = 0;
        for (int i = 0; i < 9; i++)
        {
            float cx = (i % 3 - 1) * 2.2f, cy = (i / 3 - 1) * 2f;
            foreach (var (u, v) in new[] { (-0.4f, -0.4f), (0.4f, -0.4f), (-0.4f, 0.4f), (0.4f, 0.4f), (-0.2f, 0.3f) })
            {
                int x = (int)(W / 2 + (cx + u) * pxPerUnit), py = (int)(H / 2 + (cy + v) * pxPerUnit);
                var want = At(before, x, py);
                Assert.NotEqual(new Color32(0, 0, 0, 255), want);
                foreach (var (frame, what) in new[] { (atlased, "atlas"), (merged, "merged") })
                {
                    var got = At(frame, x, py);
                    Assert.True(Math.Abs(got.r - want.r) <= 3 && Math.Abs(got.g - want.g) <= 3 && Math.Abs(got.b - want.b) <= 3,
                        $"quad {i} at ({x}, {py}): {what} {got}, separate {want}");
                }
                checkedPixels++;
            }
        }
        Assert.Equal(45, checkedPixels);
    });
}
