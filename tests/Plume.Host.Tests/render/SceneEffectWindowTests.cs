// The scene helpers in a real window (Xvfb in `plume test`), checked by their pixels: a wall fading as the camera
// passes, a planar shadow on the ground, and a shadow camera's picture laid on a plane.
using System.Numerics;
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

public class SceneEffectWindowTests
{
    // A tenth of a second a frame, so fades of a few tenths take a few frames.
    static void InWindow(Action<Engine.Engine> body) => WorldWindow.InWindow(body, o => o.WindowFrameTime = 0.1);

    static MeshRenderer Box(string name, Vector3 at, Vector3 scale, Color color, string shader)
    {
        var node = new Node(name);
        node.Transform.Position = at;
        node.Transform.LocalScale = scale;
        node.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube(1);
        var r = node.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name) { ShaderName = shader, Color = color };
        return r;
    }

    static Camera Eye(Vector3 at, bool orthographic)
    {
        var cam = new Node("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0, 0, 0, 1);
        cam.Transform.Position = at;
        return cam;
    }

    static byte[] Frame(Engine.Engine engine, int frames = 1) => WorldWindow.Frame(engine, frames);

    /// <summary>The pixel under a world point, as the camera sees it.</summary>
    static Color32 At(byte[] rgba, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return WorldWindow.At(rgba, WorldWindow.W, (int)s.X, WorldWindow.H - 1 - (int)s.Y);
    }

    [Fact]
    public void AWallFadesOutAsTheCameraComesCloseAndBackInAsItLeaves() => InWindow(engine =>
    {
        // Looking along +z: a green wall, and a red block behind it that only shows through a faded wall.
        var eye = Eye(new Vector3(0, 0, -12), orthographic: false);
        Box("Block", new Vector3(0, 0, 8), new Vector3(8, 8, 1), new Color(1, 0, 0, 1), WorldShaders.Unlit);
        var wall = Box("Wall", new Vector3(0, 0, 2), new Vector3(6, 6, 0.2f), new Color(0, 1, 0, 1), WorldShaders.Fade);
        var fade = wall.Node.AddComponent<WallMatFade>();
        RenderSettings.AmbientLight = new Color(1, 1, 1, 1);
        var centre = new Vector3(0, 0, 1.9f);

        // Far from the x axis (12 > 5): the wall fades in over 0.7 s, at 0.1 s a frame.
        var shown = Frame(engine, 10);
        Assert.True(fade.isShow);
        Assert.Equal(new Color32(0, 255, 0, 255), At(shown, eye, centre));

        // The camera passes close to the axis, at 4: the wall fades out and the block shows through, through a blend.
        var seen = new List<Color32>();
        for (int z = -11; z <= -4; z++)
        {
            eye.Transform.Position = new Vector3(0, 0, z);
            seen.Add(At(Frame(engine), eye, centre));
        }
        for (int i = 0; i < 8; i++) seen.Add(At(Frame(engine), eye, centre));
        Assert.False(fade.isShow);
        Assert.Equal(new Color32(255, 0, 0, 255), seen[^1]);
        Assert.Contains(seen, c => c.r > 40 && c.g > 40);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i].g <= seen[i - 1].g, string.Join(" ", seen));

        // Leaving again, the wall comes back.
        eye.Transform.Position = new Vector3(0, 0, -12);
        var back = Frame(engine, 10);
        Assert.Equal(new Color32(0, 255, 0, 255), At(back, eye, centre));
    });

    [Fact]
    public void APlanarShadowDarkensTheGroundOnceAndFadesAwayFromItsObject() => InWindow(engine =>
    {
        // From straight above: grey ground, a block standing on it and the light falling towards +z at 45°.
        var eye = Eye(new Vector3(0, 10, 0), orthographic: true);
        eye.OrthographicSize = 3;
        eye.Transform.Rotation = QuaternionUtil.Euler(90, 0, 0);
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), new Color(0.8f, 0.8f, 0.8f, 1), WorldShaders.Unlit);
        var sun = new Node("Sun").AddComponent<Light>();
        sun.Transform.Rotation = QuaternionUtil.Euler(45, 0, 0);
        var hero = Box("Hero", new Vector3(0, 1, 0), Vector3.One, new Color(0.2f, 0.3f, 1, 1), WorldShaders.PlanarShadowLit);
        hero.Node.AddComponent<TestShadow>().mLight = sun;
        var frame = Frame(engine, 2);

        var ground = At(frame, eye, new Vector3(2.5f, 0, 0));
        Assert.Equal(new Color32(204, 204, 204, 255), ground);
        // Just beyond the block, 0.7 from the point under it: one layer of 0.7 × (1 - 0.7 / 1.5)^1.35 darkness,
        // although several faces of the block fall there.
        float alpha = 0.7f * MathF.Pow(1 - 0.7f / 1.5f, 1.35f);
        var near = At(frame, eye, new Vector3(0, 0, 0.7f));
        Assert.InRange(near.r, (int)(204 * (1 - alpha)) - 6, (int)(204 * (1 - alpha)) + 6);
        // Further out it is lighter, beside it and behind the light untouched.
        var far = At(frame, eye, new Vector3(0, 0, 1.2f));
        Assert.True(far.r > near.r && far.r < 204, $"{near} then {far}");
        Assert.Equal(ground, At(frame, eye, new Vector3(1.2f, 0, 0.7f)));
        Assert.Equal(ground, At(frame, eye, new Vector3(0, 0, -0.8f)));
    });

    [Fact]
    public void AShadowCamerasPictureLiesDarkOnThePlane() => InWindow(engine =>
    {
        var eye = Eye(new Vector3(0, 10, 0), orthographic: true);
        eye.OrthographicSize = 3;
        eye.Transform.Rotation = QuaternionUtil.Euler(90, 0, 0);
        eye.CullingMask = ~(1 << 9);
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), new Color(0.8f, 0.8f, 0.8f, 1), WorldShaders.Unlit);
        // The caster is on a layer only the shadow camera sees; its picture lands on a plane beside where it stands.
        var caster = Box("Caster", new Vector3(-3, 1, 0), new Vector3(1, 1, 1), new Color(1, 1, 1, 1), WorldShaders.Unlit);
        caster.Node.Layer = 9;
        var root = new Node("SceneRoot");
        var camNode = new Node("ShadowCamera");
        camNode.SetParent(root, false);
        var shadowCam = camNode.AddComponent<Camera>();
        shadowCam.Orthographic = true;
        shadowCam.OrthographicSize = 2;
        shadowCam.CullingMask = 1 << 9;
        shadowCam.ClearFlags = CameraClearFlags.SolidColor;
        shadowCam.BackgroundColor = new Color(0, 0, 0, 0);
        camNode.Transform.Position = new Vector3(-3, 10, 0);
        camNode.Transform.Rotation = QuaternionUtil.Euler(90, 0, 0);
        var plane = new Node("Plane");
        plane.Transform.Position = new Vector3(1, 0.02f, 0);
        plane.Transform.Rotation = QuaternionUtil.Euler(90, 0, 0);
        plane.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Quad(4);
        plane.AddComponent<MeshRenderer>().SharedMaterial = new Material("Shadow") { ShaderName = WorldShaders.ShadowTexture, Color = new Color(0, 0, 0, 0.5f) };
        var script = new Node("Shadow").AddComponent<ShadowScript>();
        script.plane = plane;
        var frame = Frame(engine, 3);

        // The caster covers the middle quarter of the shadow camera's view: half dark there, ground elsewhere.
        Assert.Equal(new Color32(102, 102, 102, 255), At(frame, eye, new Vector3(1, 0, 0)));
        Assert.Equal(new Color32(204, 204, 204, 255), At(frame, eye, new Vector3(2.5f, 0, 1.5f)));
        Assert.Equal(new Color32(204, 204, 204, 255), At(frame, eye, new Vector3(-3, 0, 0)));
        var picture = script.mTex!.ReadBack();
        Assert.Equal(255, picture.GetPixelBottomUp(128, 128).a);
        Assert.Equal(0, picture.GetPixelBottomUp(10, 10).a);
    });
}
