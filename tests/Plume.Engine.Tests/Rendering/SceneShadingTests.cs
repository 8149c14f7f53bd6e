// The shadings scene helpers lean on, seen from the drawing side without pixels: a fading surface's alpha from
// "_animation", the planar shadow drawn as a second pass once its values are fed, and the shadow texture's shading.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Rendering;

public class SceneShadingTests
{
    /// <summary>
    /// The alpha of 0.8 is the base that the fading test's expected values are scaled from.
    /// </summary>
    static MeshRenderer Box(string name, Vector3 at, string shader)
    {
        var node = new Node(name);
        node.Transform.Position = at;
        node.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube(1);
        var r = node.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name) { ShaderName = shader, Color = new Color(0.5f, 0.5f, 0.5f, 0.8f) };
        return r;
    }

    /// <summary>
    /// Runs one frame and copies the list of surfaces, so a result can be kept while later frames
    /// run. The list covers just the latest frame: the fading test calls this four times and finds
    /// a single surface each time.
    /// </summary>
    static List<SurfaceParams> Drawn(EngineFixture fx)
    {
        fx.Frames(1);
        return fx.Backend.World.Surfaces.ToList();
    }

    [Fact]
    public void AFadingSurfaceDrawsBlendedWithItsAlphaScaledByAnimation()
    {
        using var fx = new EngineFixture();
        var eye = new Node("Eye").AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 0, -10);
        var wall = Box("Wall", Vector3.Zero, WorldShaders.Fade);
        // The test sets no queue; 3000, the blended one, follows from the shader's name.
        Assert.Equal(3000, wall.SharedMaterial!.RenderQueue);
        // The alpha is 0.8 times the value held between 0 and 1: 0.5 gives 0.4, and 3 gives 0.8
        // just as 1 does. At 0 the surface is still submitted, with alpha 0.
        foreach (var (value, alpha) in new[] { (0f, 0f), (0.5f, 0.4f), (1f, 0.8f), (3f, 0.8f) })
        {
            // The material is changed in place, and the next frame must pick it up without the
            // renderer being assigned again.
            wall.SharedMaterial.SetFloat("_animation", value);
            var s = Assert.Single(Drawn(fx));
            Assert.Equal(WorldShader.LitFade, s.Shader);
            Assert.Equal(alpha, s.Color.a, 5);
        }
    }

    [Fact]
    public void APlanarShadowIsASecondDrawAfterOpaqueSurfacesOnceItsValuesAreFed()
    {
        using var fx = new EngineFixture();
        var eye = new Node("Eye").AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 0, -10);
        var hero = Box("Hero", Vector3.Zero, WorldShaders.PlanarShadowLit);
        var crate = Box("Crate", new Vector3(2, 0, 5), WorldShaders.Lit);
        // Until its shadow values are set, the hero draws once, as a plain lit surface.
        Assert.Equal(new[] { WorldShader.Lit, WorldShader.Lit }, Drawn(fx).Select(s => s.Shader));

        var m = hero.SharedMaterial!;
        m.SetVector("_ShadowProjDir", new Vector4(0.3f, -1, 0, 0));
        m.SetVector("_ShadowPlane", new Vector4(0, 1, 0, 0.1f));
        m.SetVector("_WorldPos", new Vector4(1, 2, 3, 0));
        m.SetVector("_ShadowFadeParams", new Vector4(0, 1.5f, 0.7f, 0));
        m.SetFloat("_ShadowFalloff", 1.35f);
        var drawn = Drawn(fx);
        // The shadow follows both lit surfaces rather than coming straight after the hero, so it
        // is drawn over opaque surfaces that are already there. That also fixes its index at 2 for
        // the check below.
        Assert.Equal(new[] { WorldShader.Lit, WorldShader.Lit, WorldShader.PlanarShadow }, drawn.Select(s => s.Shader));
        var shadow = drawn[2].Shadow;
        // Each vector differs, so a value landing in the wrong field would fail: _ShadowPlane
        // feeds Plane, _ShadowProjDir Direction, _WorldPos Center and _ShadowFadeParams Fade.
        Assert.Equal((new Vector4(0, 1, 0, 0.1f), new Vector4(0.3f, -1, 0, 0), new Vector4(1, 2, 3, 0), new Vector4(0, 1.5f, 0.7f, 0), 1.35f),
            (shadow.Plane, shadow.Direction, shadow.Center, shadow.Fade, shadow.Falloff));

        // Blended surfaces still come after the shadow.
        Box("Glass", new Vector3(0, 0, -2), WorldShaders.Transparent);
        Assert.Equal(new[] { WorldShader.Lit, WorldShader.Lit, WorldShader.PlanarShadow, WorldShader.Transparent }, Drawn(fx).Select(s => s.Shader));
    }

    [Fact]
    public void TheShadowTextureShadingIsBuiltInAndBlended()
    {
        Assert.True(WorldShaders.IsBuiltIn(WorldShaders.ShadowTexture));
        Assert.Equal(WorldShader.ShadowTexture, WorldShaders.Resolve(WorldShaders.ShadowTexture));
        Assert.Equal(3000, new Material { ShaderName = WorldShaders.ShadowTexture }.RenderQueue);
        // A material with a planar shadow queues among the opaque ones at 2000, even though it can
        // add a second draw.
        Assert.Equal(2000, new Material { ShaderName = WorldShaders.PlanarShadowLit }.RenderQueue);
    }
}
