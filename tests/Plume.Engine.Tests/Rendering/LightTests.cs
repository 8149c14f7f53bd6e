// Lights as the passes see them, without pixels: the nearest point and spot lights, and the shadow map's own pass
// drawing only opaque casters before the camera's pass.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Rendering;

public class LightTests
{
    /// <summary>
    /// The node's name is also given to a new material, so each call makes its own material and
    /// tests can set one box's renderer apart from the others.
    /// </summary>
    static MeshRenderer Box(string name, Vector3 at, string shader = WorldShaders.Lit)
    {
        var node = new Node(name);
        node.Transform.Position = at;
        node.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube();
        var r = node.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name) { ShaderName = shader };
        return r;
    }

    /// <summary>
    /// The range defaults to 5, so a lamp ten units away doesn't reach the camera, yet the first
    /// test still expects it in the pass: lights are picked by nearness, not by whether their range
    /// reaches.
    /// </summary>
    static Light Lamp(LightType type, Vector3 at, float range = 5)
    {
        var l = new Node(type + " light").AddComponent<Light>();
        l.Type = type;
        l.Range = range;
        l.Transform.Position = at;
        return l;
    }

    [Fact]
    public void APassTakesTheNearestPointAndSpotLightsUpToFour()
    {
        using var fx = new EngineFixture();
        var cam = new Node("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        Box("Box", Vector3.Zero);
        // The camera stands at z -10 too, so each x is the lamp's distance from it. The values are
        // shuffled so that the expected order can't come from the order of creation.
        foreach (var x in new[] { 40f, 3f, 20f, 1f, 10f, 30f }) Lamp(LightType.Point, new Vector3(x, 0, -10));
        var spot = Lamp(LightType.Spot, new Vector3(0, 2, -10), 8);
        spot.SpotAngle = 60;
        spot.Transform.LookAt(Vector3.Zero);
        // At distance 2 this lamp would tie with the spot light and take a slot, so the result
        // below holds only if lights of zero intensity are left out.
        Lamp(LightType.Point, new Vector3(2, 0, -10)).Intensity = 0;
        fx.Frames(1);

        var pass = fx.Backend.World.Passes.Single();
        Assert.Equal(4, pass.LightCount);
        // The distances are 1, 2 (the spot, whose x is 0), 3 and 10; the lamps at 20, 30 and 40
        // fall outside the four slots.
        Assert.Equal(new[] { 1f, 0f, 3f, 10f }, pass.Lights!.Take(4).Select(l => l.Position.X));
        var s = pass.Lights![1];
        // SpotAngle is the full cone: 60 degrees gives a half angle of 30, and the pass carries
        // its cosine, about 0.866.
        Assert.Equal((8f, MathF.Cos(MathF.PI / 6)), (s.Range, s.SpotCos));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -2, 10)), s.SpotDirection) < 1e-4f);
        // A point light carries the cosine of 180 degrees, a cone that takes in every direction.
        Assert.Equal(-1f, pass.Lights[0].SpotCos);
        Assert.Null(pass.ShadowMap);
    }

    /// <summary>
    /// The last two numbers are the passes expected in the frame and the draws in the shadow pass;
    /// without shadows the test returns before the casters are checked.
    /// </summary>
    [Theory]
    [InlineData(LightShadows.None, 1, 0)]
    [InlineData(LightShadows.Hard, 2, 3)]
    [InlineData(LightShadows.Soft, 2, 3)]
    public void AShadowedSunDrawsTheOpaqueCastersFromItsSideFirst(LightShadows shadows, int passes, int casters)
    {
        using var fx = new EngineFixture();
        var cam = new Node("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var sun = new Node("Sun").AddComponent<Light>();
        sun.Shadows = shadows;
        sun.Transform.Rotation = QuaternionUtil.Euler(60, 0, 0);
        Box("Caster", Vector3.Zero);
        Box("Floor", new Vector3(0, -2, 0));
        Box("Glass", new Vector3(1, 0, 0), WorldShaders.Transparent);
        Box("Ghost", new Vector3(-1, 0, 0)).ShadowCastingMode = ShadowCastingMode.Off;
        Box("Top", new Vector3(0, 1, 0));
        fx.Frames(1);

        var world = fx.Backend.World;
        Assert.Equal(passes, world.Passes.Count);
        var main = world.Passes[^1];
        Assert.Null(main.Target);
        // The camera's pass comes last and draws all five boxes, including the two that cast no
        // shadow.
        Assert.Equal(5, world.PassDraws[^1]);
        if (shadows == LightShadows.None) { Assert.Null(main.ShadowMap); return; }
        var shadow = world.Passes[0];
        // The texture the first pass draws into is the very one the camera's pass reads, which is
        // why the order of passes matters.
        Assert.Same(shadow.Target, main.ShadowMap);
        Assert.Equal((WorldDrawing.ShadowMapSize, WorldDrawing.ShadowMapSize), (shadow.Target!.Width, shadow.Target.Height));
        // Caster, Floor and Top cast; the transparent box and the one that casts none do not.
        Assert.Equal(casters, world.PassDraws[0]);
        Assert.Equal(shadows == LightShadows.Soft ? ShadowFilter.Soft : ShadowFilter.Hard, main.ShadowFilter);
        // The shadow view looks along the light, and what the camera sees lies in front of it.
        var along = Vector3.TransformNormal(Vector3.Normalize(sun.Direction), main.ShadowView);
        // TransformNormal leaves out the view's translation, so only its rotation is tested. The
        // view looks down its own -Z, so a negative Z below means in front.
        Assert.True(Vector3.Distance(along, new Vector3(0, 0, -1)) < 1e-4f, $"the light's direction is {along} in its view");
        Assert.True(Vector3.Transform(Vector3.Zero, main.ShadowView).Z < 0);
    }
}
