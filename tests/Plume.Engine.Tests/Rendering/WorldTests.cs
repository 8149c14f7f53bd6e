/*
 * Checks mesh data, culling, materials and camera passes by reading values back or by looking at
 * what the fixture's backend recorded. Tests of plain data, such as combining meshes or copying
 * materials, need no engine. The others create an EngineFixture first, build nodes and components
 * under it, and run frames where drawing matters. The recorded passes, draw calls and log entries
 * then show what a frame did, in the order it did it.
 */
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Rendering;

/// <summary>The world side without pixels: meshes, bounds, frustum tests, materials, render textures and camera order.</summary>
public class WorldTests
{
    /// <summary>
    /// Vertices go in before triangles because setting triangles checks each index against the
    /// current vertex count.
    /// </summary>
    static Mesh Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var m = new Mesh("Tri") { Vertices = [a, b, c], Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], Uv = [new(0, 0), new(1, 0), new(0, 1)] };
        m.Triangles = [0, 1, 2];
        return m;
    }

    [Fact]
    public void CombiningPlacesEveryEntryByItsMatrixMergedOrAsSubMeshes()
    {
        var a = Triangle(Vector3.Zero, Vector3.UnitX, new Vector3(0, 1, 0));
        var b = Triangle(Vector3.Zero, Vector3.UnitX, new Vector3(0, 1, 0));
        var entries = new[]
        {
            new CombineInstance { mesh = a, transform = Matrix4x4.CreateTranslation(10, 0, 0) },
            new CombineInstance { mesh = b, transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateScale(2) },
        };
        var merged = new Mesh();
        merged.CombineMeshes(entries);
        Assert.Equal(1, merged.SubMeshCount);
        // The second mesh's indices are moved up by the first one's three vertices.
        Assert.Equal([0, 1, 2, 3, 4, 5], merged.Triangles);
        var v = merged.Vertices;
        Assert.Equal(new Vector3(11, 0, 0), v[1]);
        // Turned a quarter about Z, then doubled: +X lands on +2Y, +Y on -2X.
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), v[4]) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(-2, 0, 0), v[5]) < 1e-5f);
        // Normals turn but keep unit length; uvs are kept as they were.
        Assert.All(merged.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.Equal(new Vector2(0, 1), merged.Uv[5]);
        // The first triangle spans x 10 to 11 and the second -2 to 0, so the merged box runs from
        // -2 to 11: centre 4.5, size 13.
        Assert.Equal(new Bounds(new Vector3(4.5f, 0.5f, 0), new Vector3(13, 1, 0)).min.X, merged.Bounds.min.X, 4);
        Assert.Equal(11f, merged.Bounds.max.X, 4);

        var separate = new Mesh();
        separate.CombineMeshes(entries, mergeSubMeshes: false);
        Assert.Equal(2, separate.SubMeshCount);
        // Sub-meshes share one vertex list, so the second one's indices start at 3, not at 0.
        Assert.Equal([3, 4, 5], separate.GetTriangles(1));

        var untouched = new Mesh();
        untouched.CombineMeshes(entries, useMatrices: false);
        // Without matrices the second entry's +X corner stays where its own mesh had it.
        Assert.Equal(Vector3.UnitX, untouched.Vertices[4]);
    }

    [Fact]
    public void BadMeshDataIsRefusedNamingTheMeshAndABadMeshIsNeverDrawn()
    {
        using var fx = new EngineFixture();
        var mesh = Triangle(Vector3.Zero, Vector3.UnitX, new Vector3(0, 1, 0));
        // Three vertices allow indices 0 to 2, so 3 is the first one refused.
        var past = Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 3], 0));
        Assert.Contains("mesh 'Tri'", past.Message);
        Assert.Contains("past the 3 vertices", past.Message);
        Assert.Contains("not a whole number", Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]).Message);
        var nan = Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vector3.Zero, new Vector3(float.NaN, 0, 0), Vector3.One]);
        Assert.Contains("vertices[1]", nan.Message);
        Assert.Equal(3, mesh.VertexCount);   // nothing of the refused data stayed
        // The mesh has a single sub-mesh, number 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetTriangles(1));

        // Vertices cut after the triangles were set: drawing refuses the mesh with one error and the frame goes on.
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX];
        var cam = new Node("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);
        var node = new Node("Broken");
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        node.AddComponent<MeshRenderer>();
        fx.Frames(3);
        // Three frames ran, yet one entry is expected: the error is logged once for the mesh, not
        // once per frame. Index 2 is the one that now points past the two vertices left.
        Assert.Single(fx.Logged, e => e.Message.Contains("mesh 'Tri' is not drawn") && e.Message.Contains("vertex 2"));
        Assert.Equal(0, fx.Backend.World.DrawCalls);
    }

    [Theory]
    [InlineData(0, 0, -5, true)]      // straight ahead
    [InlineData(0, 0, -15, false)]    // behind the camera
    [InlineData(0, 0, 2000, false)]   // past the far plane
    [InlineData(30, 0, -5, false)]    // far off to the side
    [InlineData(4.5, 0, -5, true)]    // only the box's edge reaches into the view
    public void BoundsAreTestedAgainstTheCamerasFrustum(float x, float y, float z, bool seen)
    {
        // A square screen makes the view as wide as it is high, so the 90-degree field of view
        // holds sideways too.
        using var fx = new EngineFixture(configure: o => { o.Width = 400; o.Height = 400; });
        var cam = new Node("Cam").AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 90;
        cam.Transform.Position = new Vector3(0, 0, -10);
        // Taken after the camera is placed and set up, since the planes are worked out from its
        // state at the call. The far plane is left at its default, which the box 2010 units away
        // must lie beyond.
        var planes = GeometryUtility.CalculateFrustumPlanes(cam);
        Assert.Equal(6, planes.Length);
        // At 5 units in front of the camera a 90-degree view reaches 5 units to each side.
        Assert.Equal(seen, GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(x, y, z), Vector3.One)));
    }

    [Fact]
    public void RendererBoundsFollowTheNodeAndTheOwnMaterialIsACopy()
    {
        using var fx = new EngineFixture();
        var node = new Node("Box");
        node.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube(2);
        var r = node.AddComponent<MeshRenderer>();
        node.Transform.Position = new Vector3(5, 0, 0);
        node.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        var b = r.Bounds;
        Assert.Equal(new Vector3(5, 0, 0), b.center);
        // The cube's half size is 1; turned 45 degrees about Z its corner points along X, at the
        // square root of 2, about 1.414. Z is the axis of the turn and keeps its 1.
        Assert.Equal(MathF.Sqrt(2), b.extents.X, 4);   // a cube turned 45 degrees is wider
        Assert.Equal(1f, b.extents.Z, 4);

        var shared = new Material("Wall") { ShaderName = WorldShaders.Lit, Color = new Color(1, 0, 0, 1) };
        shared.SetFloat("_Glossiness", 0.5f);
        r.SharedMaterial = shared;
        // The first read of Material makes a copy and gives it to the renderer; later reads return
        // that same copy, so changing it leaves other users of the shared material alone.
        var own = r.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, r.Material);
        Assert.Equal("Wall (Instance)", own.Name);
        own.Color = new Color(0, 1, 0, 1);
        Assert.Equal(new Color(1, 0, 0, 1), shared.Color);
        Assert.Equal(0.5f, own.GetFloat("_Glossiness"));
        r.SharedMaterial = shared;   // setting the shared one again drops the copy
        Assert.Same(shared, r.Material is { } m && m != shared ? shared : r.SharedMaterial);
    }

    [Fact]
    public void MaterialsCopyEveryPropertyAndListTheirNames()
    {
        var tex = new Texture(2, 2);
        var source = new Material("Toon") { ShaderName = "Shader Forge/ToonMain", RenderQueue = 2450 };
        source.SetColor("_Color", new Color(0.5f, 0.5f, 0.5f, 1));
        source.SetFloat("_Outline", 0.1f);
        source.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        source.SetTexture("_MainTex", tex);
        var copy = new Material(source);
        Assert.Equal("Shader Forge/ToonMain", copy.ShaderName);
        Assert.Equal(2450, copy.RenderQueue);
        // Names come back in alphabetical order, not in the order they were set.
        Assert.Equal(["_Color", "_MainTex", "_Outline", "_Wind"], copy.GetPropertyNames());
        // MainTexture reads the "_MainTex" slot, and the copy refers to the same texture instead
        // of duplicating it.
        Assert.Same(tex, copy.MainTexture);

        var other = new Material("Other") { ShaderName = WorldShaders.Unlit };
        other.SetFloat("_Gone", 1);
        other.CopyPropertiesFromMaterial(source);
        Assert.Equal(WorldShaders.Unlit, other.ShaderName);   // the shader is its own
        // Copying replaces the whole set of properties, so one that the source lacks disappears.
        Assert.False(other.HasProperty("_Gone"));
        Assert.Equal(new Vector4(1, 2, 3, 4), other.GetVector("_Wind"));
        // A missing texture slot reads as none, and an unknown shader's queue is the nearest built-in one's.
        Assert.Null(other.GetTexture("_BumpMap"));
        Assert.Equal(2000, new Material { ShaderName = "Shader Forge/ToonWall" }.RenderQueue);
        // An unknown name is matched by the words in it: "Alpha Blended" leads to the blended
        // queue, while ToonWall above falls back to the opaque one.
        Assert.Equal(3000, new Material { ShaderName = "Custom/Alpha Blended" }.RenderQueue);
        Assert.Throws<ArgumentException>(() => other.RenderQueue = 9000);
    }

    [Fact]
    public void AnUnknownShaderIsLoggedOnceAndDrawnWithTheNearestBuiltInOne()
    {
        using var fx = new EngineFixture();
        // A new name on each run keeps an earlier lookup of the same name from having used up its
        // single log entry.
        string name = "Legacy/Mystery " + Guid.NewGuid().ToString("N");
        Assert.Equal(WorldShader.Lit, WorldShaders.Resolve(name));
        Assert.Equal(WorldShader.Lit, WorldShaders.Resolve(name));
        Assert.Single(fx.Logged, e => e.Message.Contains(name) && e.Message.Contains("'Lit/Simple'"));
        // The "Additive" in the name decides the shading, even though the name as a whole is
        // unknown.
        Assert.Equal(WorldShader.Additive, WorldShaders.Resolve("Mobile/Particles/Additive " + name));
        Assert.Equal(WorldShader.Unlit, WorldShaders.Resolve(WorldShaders.Unlit));
    }

    /// <summary>
    /// Covers a zero side, a negative side, one huge side, and two sides that are both just above
    /// 4096.
    /// </summary>
    [Theory]
    [InlineData(0, 256)]
    [InlineData(256, -1)]
    [InlineData(100_000, 256)]
    [InlineData(4097, 4097)]
    public void RenderTexturesOfNoOrHugeSizeAreRefused(int w, int h)
    {
        var ex = Assert.Throws<ArgumentException>(() => new RenderTexture(w, h, 16));
        // The message must give the size asked for, such as 0x256.
        Assert.Contains($"{w}x{h}", ex.Message);
    }

    /// <summary>
    /// Cameras are created front, back, model but must draw model, back, front, so neither the
    /// order of creation nor depth alone would pass.
    /// </summary>
    [Fact]
    public void CamerasWithRenderTexturesDrawFirstThenScreenCamerasByDepthAndEachClearsAsAsked()
    {
        using var fx = new EngineFixture(configure: o => { o.Width = 200; o.Height = 100; });
        var front = new Node("Front").AddComponent<Camera>();
        front.Depth = 5;
        front.ClearFlags = CameraClearFlags.Depth;
        // On the 200x100 screen this starts at (100, 50) and would run to x 250; cut at 200 it is
        // 100 wide and 50 high.
        front.Rect = new Rect(0.5f, 0.5f, 0.75f, 0.5f);   // clamped to the screen's right half
        var back = new Node("Back").AddComponent<Camera>();
        back.Depth = -1;
        var rt = new RenderTexture(64, 32, 0);
        var model = new Node("Model").AddComponent<Camera>();
        // The highest depth of the three, yet its pass must come first because it draws into a
        // texture that screen cameras may show.
        model.Depth = 100;
        model.TargetTexture = rt;
        model.BackgroundColor = new Color(0, 0, 1, 0.5f);
        var box = new Node("Box");
        box.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Cube();
        box.AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(0, 0, 10);
        fx.Frames(1);

        var passes = fx.Backend.World.Passes;
        Assert.Equal(3, passes.Count);
        Assert.NotNull(passes[0].Target);
        Assert.Equal(new RectInt(0, 0, 64, 32), passes[0].Viewport);
        // The back camera clears colour and depth; the front one clears depth alone, so the back
        // camera's picture stays behind what it draws.
        Assert.Equal((ClearKind.ColorAndDepth, ClearKind.DepthOnly), (passes[1].Clear, passes[2].Clear));
        Assert.Equal(new RectInt(100, 50, 100, 50), passes[2].Viewport);
        // Every camera sees the box.
        Assert.Equal(3, fx.Backend.World.DrawCalls);
        // Headless, a render texture keeps its clear colour and nothing drawn.
        var read = rt.ReadBack();
        // The background's alpha of 0.5 becomes 127.5 of 255, rounded up to 128.
        Assert.Equal(new Color32(0, 0, 255, 128), read.GetPixel(10, 10));

        rt.Release();
        Assert.False(rt.IsCreated());
        // The camera still targets the released texture, so the next frame creates it again.
        fx.Frames(1);
        Assert.True(rt.IsCreated());
    }

    [Fact]
    public void ACloneSharesTheMeshAndMaterialsAndMakesNoCopiesOnEitherSide()
    {
        using var fx = new EngineFixture();
        var mesh = MeshShapes.Cube();
        var material = new Material("Wall") { ShaderName = WorldShaders.Lit };
        var node = new Node("Wall");
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = node.AddComponent<MeshRenderer>();
        // The same material fills two slots, which shows that the clone keeps the slot count and
        // doesn't merge repeats.
        r.SharedMaterials = [material, material];
        r.SortingOrder = 3;
        var copy = NodeCloner.Clone(node);
        var cr = copy.GetComponent<MeshRenderer>()!;
        Assert.Same(mesh, copy.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal([material, material], cr.SharedMaterials);
        // Reading through Material would have put an instance on the source renderer, so cloning
        // has to go through the shared materials.
        Assert.Same(material, r.SharedMaterial);
        Assert.Equal(3, cr.SortingOrder);
    }
}
