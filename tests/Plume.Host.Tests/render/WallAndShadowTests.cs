// The wall that fades with the camera's distance from the world's x axis, and the two shadows' feeds: planar-shadow
// values written to the materials under a node, and a shadow camera's render texture handed to a plane.
using System.Numerics;
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

/// <summary>
/// Checks what the wall fade and the two shadow components write to materials, cameras and the log,
/// without looking at pixels. Each test creates its fixture, builds nodes, runs frames and then
/// reads the results back. Wall sets up the camera and wall for the two fade tests, Run samples the
/// material's "_animation" frame by frame, and Rising checks the order, with falling runs reversed
/// first. Piece supplies the renderers whose materials the planar shadow feeds. Where a message is
/// checked with Assert.Single after several frames, it must be logged once and not per frame.
/// </summary>
public class WallAndShadowTests
{
    /// <summary>
    /// The tag matters, because without a main camera the component logs so and leaves the wall
    /// alone. The material is taken from the renderer after the fade component was added, and Run
    /// reads that same object.
    /// </summary>
    static (Camera eye, WallMatFade fade, Material wall) Wall(Vector3 eyeAt)
    {
        var eye = new Node("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        eye.Transform.Position = eyeAt;
        var node = new Node("Wall");
        node.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube(1);
        var r = node.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Wall") { ShaderName = WorldShaders.Fade };
        var fade = node.AddComponent<WallMatFade>();
        return (eye, fade, r.Material!);
    }

    /// <summary>
    /// Each value is read after its frame, so entry 0 is the state after one frame, not the
    /// starting state.
    /// </summary>
    static List<float> Run(EngineFixture fx, Material wall, int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++) { fx.Frames(1); seen.Add(wall.GetFloat("_animation")); }
        return seen;
    }

    /// <summary>
    /// Equal neighbours are allowed, since the value rests at 0 or 1 once a fade is done.
    /// </summary>
    static void Rising(List<float> values)
    {
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1], string.Join(" ", values));
    }

    [Fact]
    public void AFarCameraShowsTheWallAndAtTheDistanceItselfTheWallHides()
    {
        using var fx = new EngineFixture(frameTime: 0.1);
        // (0, 3, 4.1) is a little more than 5 from the x axis: far.
        var (eye, fade, wall) = Wall(new Vector3(7, 3, 4.1f));
        var shown = Run(fx, wall, 10);
        Rising(shown);
        Assert.Equal(1f, shown[^1]);
        // A value in between shows that the wall blends in and does not jump.
        Assert.Contains(shown, v => v > 0 && v < 1);
        // 0.7 s from 0 to 1 at 0.1 s a frame: done within 9 frames.
        Assert.Equal(1f, shown[8]);
        Assert.True(fade.isShow && !fade.isShowPlaying && !fade.isHidePlaying);

        // (0, 3, 4) is exactly 5 away: near, so the shown wall hides; x does not count.
        eye.Transform.Position = new Vector3(-40, 3, 4);
        // Were x counted, -40 would keep the camera far. The distance is sqrt(3² + 4²) = 5, so
        // hiding also shows that the limit itself belongs to the near side.
        var hidden = Run(fx, wall, 10);
        // Reversed, a falling run can be checked by Rising, and entry 0 becomes the last frame.
        hidden.Reverse();
        Rising(hidden);
        Assert.Equal(0f, hidden[0]);
        Assert.True(!fade.isShow && !fade.isHidePlaying);
    }

    [Fact]
    public void AFadeUnderWayIsReversedFromTheValueItReached()
    {
        using var fx = new EngineFixture(frameTime: 0.1);
        var (eye, fade, wall) = Wall(new Vector3(0, 0, 9));
        // Three frames of 0.1 s leave the 0.7 s fade unfinished, at a value well inside 0 to 1.
        Run(fx, wall, 3);
        Assert.True(fade.isShowPlaying);
        float reached = wall.GetFloat("_animation");
        Assert.InRange(reached, 0.2f, 0.8f);

        eye.Transform.Position = new Vector3(0, 0, 1);
        // Eight frames would be enough even for a whole 0.7 s fade.
        var back = Run(fx, wall, 8);
        Assert.False(fade.isShowPlaying);
        Assert.False(fade.isShow);
        // After the reversal back[^1] is the first frame after the turn and back[^n] the nth. With
        // 0.4 reached, the last check looks at frame ceiling(2.8) + 2 = 5, where the wall must
        // already be hidden.
        back.Reverse();
        Rising(back);
        // The first value after the turn may not lie above the one reached, so the hide starts
        // from there and not from 1.
        Assert.True(back[^1] <= reached);
        Assert.Equal(0f, back[0]);
        // The hide takes reached × 0.7 s, not a whole fade.
        Assert.Equal(0f, back[^((int)MathF.Ceiling(reached * 7) + 2)]);
    }

    [Fact]
    public void WithoutACameraOrARendererTheWallIsNamedAndLeftAlone()
    {
        using var fx = new EngineFixture();
        var bare = new Node("Bare Wall").AddComponent<WallMatFade>();
        fx.Frames(3);
        Assert.Single(fx.Logged, e => e.Message == "WallMatFade on 'Bare Wall': no renderer on the node; the wall is left as it is");
        var node = new Node("Dark Wall");
        node.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube(1);
        var r = node.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Wall");
        node.AddComponent<WallMatFade>();
        fx.Frames(2);
        Assert.Contains(fx.Logged, e => e.Message == "WallMatFade on 'Dark Wall': no main camera; the wall is left as it is");
        Assert.Equal(0f, r.SharedMaterial!.GetFloat("_animation"));
        Assert.False(bare.isShowPlaying);
    }

    static MeshRenderer Piece(string name, Node parent, string material)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        node.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube(1);
        var r = node.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(material) { ShaderName = WorldShaders.PlanarShadowLit };
        return r;
    }

    [Fact]
    public void PlanarShadowValuesReachTheOwnMaterialsUnderTheNodeEveryFrame()
    {
        using var fx = new EngineFixture();
        var sun = new Node("Sun").AddComponent<Light>();
        // Pitching by 90° turns the light's forward from +z to straight down, hence the expected
        // direction (0, -1, 0), compared with a small tolerance for rounding.
        sun.Transform.Rotation = QuaternionUtil.Euler(90, 0, 0);
        var hero = new Node("Hero");
        hero.Transform.Position = new Vector3(1, 2, 3);
        var body = Piece("Body", hero, "Skin");
        // Held from before the shadow component is added, so that a later check can show this
        // material was never written to.
        var shared = body.SharedMaterial!;
        // The hat hangs under the body, not directly under the hero, so a count of 2 shows that
        // deeper descendants are collected too.
        var hat = Piece("Hat", body.Node, "Felt");
        var shadow = hero.AddComponent<TestShadow>();
        shadow.mLight = sun;
        Assert.Same(shadow, TestShadow.Instance);
        // Both the instance and the material list are in place before the first frame.
        Assert.Equal(2, shadow.mMatList.Count);
        fx.Frames(1);

        // SharedMaterial is read afresh, because the renderer no longer holds the object kept in
        // shared: that one still has a zero "_WorldPos" after the frame.
        foreach (var m in new[] { body.SharedMaterial!, hat.SharedMaterial! })
        {
            Assert.Contains(m, shadow.mMatList);
            Assert.Equal(new Vector4(1, 2, 3, 0), m.GetVector("_WorldPos"));
            var dir = m.GetVector("_ShadowProjDir");
            Assert.True(Vector4.Distance(new Vector4(0, -1, 0, 0), dir) < 1e-5f, dir.ToString());
            Assert.Equal(new Vector4(0, 1, 0, 0.1f), m.GetVector("_ShadowPlane"));
            Assert.Equal(new Vector4(0, 1.5f, 0.7f, 0), m.GetVector("_ShadowFadeParams"));
            Assert.Equal(1.35f, m.GetFloat("_ShadowFalloff"));
        }
        Assert.Equal(Vector4.Zero, shared.GetVector("_WorldPos"));

        hero.Transform.Position = new Vector3(-4, 0, 0);
        // With one material destroyed, the next frame must still reach the other one.
        Material.Destroy(hat.SharedMaterial);
        fx.Frames(1);
        Assert.Equal(new Vector4(-4, 0, 0, 0), body.SharedMaterial!.GetVector("_WorldPos"));
        var second = new Node("Second").AddComponent<TestShadow>();
        // The component created last takes over as Instance.
        Assert.Same(second, TestShadow.Instance);
    }

    [Fact]
    public void WithoutItsLightTheShadowFollowsTheScenesLightOrNoneAndSaysSo()
    {
        using var fx = new EngineFixture();
        var hero = new Node("Hero");
        var body = Piece("Body", hero, "Skin");
        hero.AddComponent<TestShadow>();
        fx.Frames(2);
        Assert.Single(fx.Logged, e => e.Message == "TestShadow on 'Hero': no light set and none in the scene; the shadow values are not fed");
        Assert.Equal(Vector4.Zero, body.SharedMaterial!.GetVector("_ShadowProjDir"));

        // The light comes after Hero's component and before Other's, so Other finds one to follow
        // and names it in its message.
        var sun = new Node("Sun").AddComponent<Light>();
        var other = new Node("Other");
        var arm = Piece("Arm", other, "Skin");
        other.AddComponent<TestShadow>();
        fx.Frames(2);
        Assert.Single(fx.Logged, e => e.Message == "TestShadow on 'Other': no light set; following the scene's light 'Sun'");
        Assert.Equal(new Vector4(sun.Transform.Forward, 0), arm.SharedMaterial!.GetVector("_ShadowProjDir"));
    }

    [Fact]
    public void TheShadowCameraDrawsIntoASmallTextureThePlaneShows()
    {
        using var fx = new EngineFixture();
        // The names and the parenting matter: the script looks for its camera at
        // "SceneRoot/ShadowCamera".
        var root = new Node("SceneRoot");
        var camNode = new Node("ShadowCamera");
        camNode.SetParent(root, false);
        var cam = camNode.AddComponent<Camera>();
        var plane = new Node("Ground");
        plane.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Quad(2);
        var r = plane.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Ground") { ShaderName = WorldShaders.ShadowTexture };
        var script = new Node("Shadow").AddComponent<ShadowScript>();
        script.plane = plane;
        fx.Frames(2);

        Assert.Same(cam, script.ShadowCamera);
        var tex = script.mTex!;
        Assert.Equal((256, 256, 0), (tex.Width, tex.Height, tex.Depth));
        // The name must parse as a whole number from 0 to 99.
        Assert.InRange(int.Parse(tex.Name), 0, 99);
        // One texture links both ends: the camera draws into it and the plane's material shows it.
        Assert.Same(tex, cam.TargetTexture);
        Assert.Same(tex, r.SharedMaterial!.MainTexture);

        // Once the camera is gone the plane is no longer updated.
        Node.Destroy(camNode);
        // Emptied by hand, so that any further feeding would show as a texture coming back.
        r.SharedMaterial.MainTexture = null;
        fx.Frames(2);
        Assert.Null(r.SharedMaterial.MainTexture);
    }

    [Fact]
    public void WithoutTheShadowCameraOrAPlaneTheNodeIsNamedAndNothingBreaks()
    {
        using var fx = new EngineFixture();
        var lonely = new Node("Lonely").AddComponent<ShadowScript>();
        fx.Frames(2);
        Assert.Contains(fx.Logged, e => e.Message == "ShadowScript on 'Lonely': no camera at \"SceneRoot/ShadowCamera\"; no shadow is drawn");
        // The texture is made even when there is no camera to draw into it.
        Assert.NotNull(lonely.mTex);

        // Built only after Lonely has run its frames, so the next script finds a camera and goes
        // on to report the missing plane.
        var root = new Node("SceneRoot");
        var camNode = new Node("ShadowCamera");
        camNode.SetParent(root, false);
        camNode.AddComponent<Camera>();
        new Node("No Plane").AddComponent<ShadowScript>();
        fx.Frames(3);
        Assert.Single(fx.Logged, e => e.Message == "ShadowScript on 'No Plane': no plane set; the shadow is not shown");
    }
}
