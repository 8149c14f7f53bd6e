// Mesh merging per shader, texture atlases with their uv cells and shared material, the packer's cells, the skinned
// merge of a character and the three-shader scene variant, headless; and what each does with nodes it cannot use.
using System.Numerics;
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

/// <summary>
/// Builds small node trees in a headless engine fixture, runs the combiners on them and checks the
/// resulting nodes, meshes, materials, atlas pixels and log lines. CombineMeshs,
/// CombineSkinMeshRenderAndMaterials and tist are added as components and given frames to run
/// before the asserts, while CombineMeshAndMaterials and TexturePacker are called directly. Atlas
/// checks turn uv fractions into pixels with the atlas's current size, counted from the bottom
/// left. TwoPartCharacter, with Bone and Part, builds the skinned figure whose bounds must be the
/// same before and after its merge.
/// </summary>
public class CombiningTests
{
    /// <summary>
    /// Pixels are compared with these exactly, alpha included, so a packer that blended
    /// neighbouring cells at the sampled points would fail. White is both a quadrant colour and the
    /// fill for an absent texture.
    /// </summary>
    static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255), White = new(255, 255, 255, 255);

    [Fact]
    public void MeshesMergeIntoOneChildPerShaderInWorldSpaceAndTheSourcesGoDark()
    {
        using var fx = new EngineFixture();
        var scene = new Node("Scene");
        // The scene is moved off the origin so that world and local space differ: vertices left in
        // scene space would be 5 off in x.
        scene.Transform.Position = new Vector3(5, 0, 0);
        var a = WorldFixtures.Quad("A", scene, new Vector3(1, 2, 3), "Lit/Simple", null);
        a.Node.Layer = 6;
        var b = WorldFixtures.Quad("B", scene, new Vector3(-1, 0, 0), "Unlit/Texture", null);
        var group = new Node("Group");
        group.SetParent(scene, false);
        var c = WorldFixtures.Quad("C", group, new Vector3(0, 0, 4), "Lit/Simple", null, size: 2);
        c.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), MathF.PI / 2);
        var hidden = WorldFixtures.Quad("Hidden", scene, Vector3.Zero, "Lit/Simple", null);
        hidden.Node.SetActive(false);

        // Merged nodes are appended after the existing children, so skipping this count leaves
        // just the new ones, in the order their shaders were first met.
        int before = scene.ChildCount;
        scene.AddComponent<CombineMeshs>();
        fx.Frames(1);

        Assert.Equal(["Lit/Simple", "Unlit/Texture"], scene.Children.Skip(before).Select(n => n.Name));
        Assert.All([a, b, c], r => Assert.False(r.Node.ActiveSelf));
        var lit = scene.Children.Single(n => n.Name == "Lit/Simple");
        // The layer comes from A, the first Lit/Simple source.
        Assert.Equal(6, lit.Layer);
        Assert.Equal(Matrix4x4.Identity, lit.Transform.LocalToWorldMatrix);
        var mesh = lit.GetComponent<MeshFilter>()!.SharedMesh!;
        // A and C give 4 vertices and 6 indices each. The inactive Hidden quad has the same shader
        // and would make it 12 vertices if it were merged.
        Assert.Equal((8, 1, 12), (mesh.VertexCount, mesh.SubMeshCount, mesh.Triangles.Length));
        // A's corners around its world centre, C's turned a quarter about y (its x edge now runs along z).
        Assert.Equal(new Vector3(1.5f, 2.5f, 3), mesh.Vertices[2]);
        // Index 4 is C's first corner, after A's four. With size 2 it starts at (-1, -1, 0) from
        // the centre (0, 0, 4); the quarter turn moves the x offset into z, leaving x 0, y -1 and
        // z one unit from 4.
        var turned = mesh.Vertices[4];
        Assert.Equal(0, turned.X, 4);
        Assert.Equal(-1, turned.Y, 4);
        Assert.Equal(1, MathF.Abs(turned.Z - 4), 4);
        // The merged renderer draws its own copy of the first source's material.
        var material = lit.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.NotSame(a.SharedMaterial, material);
        Assert.Equal("Lit/Simple", material.ShaderName);
        Assert.True(hidden.Enabled);
    }

    [Fact]
    public void ThreeNodesWithTwoTexturesShareOneAtlasAndTheirUvsLandInTheirCells()
    {
        using var fx = new EngineFixture();
        var scene = new Node("Scene");
        var red = WorldFixtures.Solid("red", 64, 64, Red);
        var blue = WorldFixtures.Solid("blue", 32, 16, Blue);
        var a = WorldFixtures.Quad("A", scene, Vector3.Zero, "Unlit/Texture", red);
        var b = WorldFixtures.Quad("B", scene, Vector3.Zero, "Unlit/Texture", blue);
        var c = WorldFixtures.Quad("C", scene, Vector3.Zero, "Unlit/Texture", red);
        // Set on the first quad's material only, so finding 0.25 on the shared material shows that
        // its properties come from there.
        a.SharedMaterial!.SetFloat("_Gloss", 0.25f);
        var common = new Node("Common");
        common.SetParent(scene, false);
        var kept = WorldFixtures.Quad("Kept", common, Vector3.Zero, "Unlit/Texture", blue);
        var keptMaterial = kept.SharedMaterial;

        new Node("Tools").AddComponent<CombineMeshAndMaterials>().CombineTransformTexture(scene.Transform);

        var shared = a.SharedMaterial!;
        Assert.Same(shared, b.SharedMaterial);
        Assert.Same(shared, c.SharedMaterial);
        Assert.Equal((0.25f, "Unlit/Texture"), (shared.GetFloat("_Gloss"), shared.ShaderName));
        // The quad under Common keeps both its material and its texture, although it has the same
        // shader and a texture that went into the atlas.
        Assert.Same(keptMaterial, kept.SharedMaterial);
        Assert.Same(blue, kept.SharedMaterial!.MainTexture);
        var atlas = shared.MainTexture!;
        Assert.NotSame(red, atlas);

        // (0, 0) is a cell's bottom-left corner and (1, 1) its top-right; A and C share the red cell.
        Rect Cell(MeshRenderer r)
        {
            var uv = r.Node.GetComponent<MeshFilter>()!.SharedMesh!.Uv;
            return new Rect(uv[0].X, uv[0].Y, uv[2].X - uv[0].X, uv[2].Y - uv[0].Y);
        }
        Assert.Equal(Cell(a), Cell(c));
        Assert.NotEqual(Cell(a), Cell(b));
        foreach (var (r, colour, w, h) in new[] { (a, Red, 64, 64), (b, Blue, 32, 16) })
        {
            var cell = Cell(r);
            // A cell is a fraction of the atlas, so multiplying by the atlas size gives back the
            // source's pixel size: nothing was scaled.
            Assert.Equal(w, cell.width * atlas.Width, 3);
            Assert.Equal(h, cell.height * atlas.Height, 3);
            Assert.Equal(colour, atlas.GetPixelBottomUp((int)(cell.x * atlas.Width), (int)(cell.y * atlas.Height)));
            // The cell's far edge is exclusive, hence the - 1: a 64 pixel wide cell starting at
            // pixel p ends at p + 63. Checking both end pixels catches a cell that is shifted or
            // too large.
            Assert.Equal(colour, atlas.GetPixelBottomUp((int)((cell.x + cell.width) * atlas.Width) - 1, (int)((cell.y + cell.height) * atlas.Height) - 1));
        }
        // Each node took its own copy of its mesh; the quads' shared meshes were not touched.
        Assert.Equal(new Vector2(1, 1), MeshShapes.Quad().Uv[2]);
    }

    [Fact]
    public void ThePackerKeepsEveryTexturesPixelsInItsCellScalesDownWhatDoesNotFitAndFillsAbsentOnesWhite()
    {
        using var fx = new EngineFixture();
        var quads = WorldFixtures.Quadrants("quads", 40, 30, Red, Green, Blue, White);
        var wide = WorldFixtures.Solid("wide", 300, 10, Green);
        var atlas = new Texture(1024, 1024);
        // Cells come back in the order of the input, and the null entry gets one too, so an index
        // into the textures is also an index into the cells.
        var cells = TexturePacker.Pack(atlas, [quads, null, wide], 10, 1024);
        Assert.True(atlas.Width <= 1024 && atlas.Height <= 1024 && atlas.Width < 1024, $"atlas {atlas.Width} x {atlas.Height} was not shrunk");
        (int x, int y) Px(Rect cell, float u, float v) => ((int)((cell.x + u * cell.width) * atlas.Width), (int)((cell.y + v * cell.height) * atlas.Height));
        // Sampling at 0.1 and 0.9 stays clear of the quadrant borders: in the 40 x 30 texture, u
        // 0.1 is 4 pixels in and v 0.1 is 3 pixels up.
        foreach (var (u, v, colour) in new[] { (0.1f, 0.1f, Red), (0.9f, 0.1f, Green), (0.1f, 0.9f, Blue), (0.9f, 0.9f, White) })
        {
            var (x, y) = Px(cells[0], u, v);
            Assert.True(colour == atlas.GetPixelBottomUp(x, y), $"quadrant ({u}, {v}) at ({x}, {y}): {atlas.GetPixelBottomUp(x, y)}");
        }
        Assert.Equal(White, atlas.GetPixelBottomUp(Px(cells[1], 0.5f, 0.5f).x, Px(cells[1], 0.5f, 0.5f).y));
        Assert.Equal(Green, atlas.GetPixelBottomUp(Px(cells[2], 0.5f, 0.5f).x, Px(cells[2], 0.5f, 0.5f).y));
        // Each pair is compared once. This has to come before the next Pack, which reuses the same
        // atlas and makes these cells stale.
        for (int i = 0; i < cells.Length; i++)
            for (int j = i + 1; j < cells.Length; j++)
                Assert.False(cells[i].Overlaps(cells[j]), $"cells {i} and {j} overlap");

        // A render texture gives what was drawn into it: nothing yet, so transparent.
        var drawn = TexturePacker.Pack(atlas, [new RenderTexture(8, 8), quads], 10, 1024);
        Assert.Equal(new Color32(0, 0, 0, 0), atlas.GetPixelBottomUp(Px(drawn[0], 0.5f, 0.5f).x, Px(drawn[0], 0.5f, 0.5f).y));

        // Two 800 x 800 textures cannot both fit at 1024: both come out scaled alike, still apart.
        var big = TexturePacker.Pack(atlas, [WorldFixtures.Solid("x", 800, 800, Red), WorldFixtures.Solid("y", 800, 800, Blue)], 10, 1024);
        // Side by side or stacked, the two need 1600 pixels, so the atlas stays at its limit of
        // 1024 and each cell must come out narrower than 800.
        Assert.Equal(1024, atlas.Width);
        Assert.Equal(big[0].width, big[1].width, 5);
        Assert.True(big[0].width * 1024 < 800 && !big[0].Overlaps(big[1]));
    }

    [Fact]
    public void NodesTheMergeCannotUseAreNamedAndKeptAndTheFrameGoesOn()
    {
        using var fx = new EngineFixture();
        var scene = new Node("Scene");
        var good = WorldFixtures.Quad("Good", scene, Vector3.Zero, "Lit/Simple", null);
        var noMesh = WorldFixtures.Quad("NoMesh", scene, Vector3.Zero, "Lit/Simple", null);
        noMesh.Node.GetComponent<MeshFilter>()!.SharedMesh = null;
        var locked = WorldFixtures.Quad("Locked", scene, Vector3.Zero, "Lit/Simple", null);
        // Makes only this quad's mesh unreadable. Good must keep a readable mesh of its own, or
        // the final vertex count would not be 4.
        locked.Node.GetComponent<MeshFilter>()!.SharedMesh!.UploadMeshData(true);
        var empty = WorldFixtures.Quad("Empty", scene, Vector3.Zero, "Lit/Simple", null);
        // Unlike NoMesh, this one has a mesh, only without vertices, so it counts as merged and
        // its node is switched off.
        empty.Node.GetComponent<MeshFilter>()!.SharedMesh = new Mesh("Nothing");
        var noFilter = new Node("NoFilter");
        noFilter.SetParent(scene, false);
        noFilter.AddComponent<MeshRenderer>().SharedMaterial = new Material { ShaderName = "Lit/Simple" };
        var noMaterial = WorldFixtures.Quad("NoMaterial", scene, Vector3.Zero, "Lit/Simple", null);
        noMaterial.SharedMaterial = null;
        var tools = new Node("Tools").AddComponent<CombineMeshAndMaterials>();

        // Textures go first, while the source nodes are still active; the mesh pass then
        // deactivates what it merges. Locked is reported by both passes, once for its uvs and once
        // for its mesh.
        tools.CombineTransformTexture(scene.Transform);
        tools.CombineTransformMesh(scene.Transform);
        // A null root and empty lists must pass without an exception, and CombineMesh answers an
        // empty list with null instead of an empty node.
        tools.CombineTransformMesh(null);
        tools.CombineTexture([]);
        Assert.Null(tools.CombineMesh(scene.Transform, [], "None"));
        fx.Frames(2);

        Assert.Contains(fx.Logged, e => e.Message.Contains("'Scene/NoMesh' has no mesh; it is left out of the merge"));
        Assert.Contains(fx.Logged, e => e.Message.Contains("'Scene/Locked' has mesh 'Quad', which is not readable"));
        Assert.Contains(fx.Logged, e => e.Message.Contains("'Scene/Locked': mesh 'Quad' is not readable, so its uvs stay as they were"));
        Assert.Contains(fx.Logged, e => e.Message.Contains("'Scene/NoFilter' has a mesh renderer but no mesh filter"));
        Assert.Contains(fx.Logged, e => e.Message.Contains("'Scene/NoMaterial' has a mesh renderer without a material"));
        // Whatever is left out of the merge must stay visible, or it would vanish from the scene
        // with nothing drawn in its place.
        Assert.True(noMesh.Node.ActiveSelf && locked.Node.ActiveSelf && noFilter.ActiveSelf && noMaterial.Node.ActiveSelf);
        // The empty mesh merges as nothing beside the good one.
        Assert.False(good.Node.ActiveSelf || empty.Node.ActiveSelf);
        Assert.Equal(4, scene.Children.Single(n => n.Name == "Lit/Simple").GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
    }

    [Fact]
    public void ACharactersSkinnedPartsBecomeOneSkinnedMeshWithOneAtlasThatStillFollowsTheBones()
    {
        using var fx = new EngineFixture();
        new Node("Eye").AddComponent<Camera>().Transform.Position = new Vector3(0, 1, -10);
        var (character, arm) = TwoPartCharacter(WorldFixtures.Solid("skin", 16, 16, Red), WorldFixtures.Solid("cloth", 32, 8, Blue));
        // The bind poses were taken with the arm straight. Bending it now means a merge that took
        // new bind poses from the current pose would put the sleeve in the wrong place and fail
        // the bounds check.
        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
        fx.Frames(1);
        // Taken after a frame in the bent pose, while the two parts still exist, because the merge
        // removes their nodes.
        var before = UnionBounds(character);

        character.AddComponent<CombineSkinMeshRenderAndMaterials>();
        fx.Frames(2);

        var merged = character.GetComponentsInChildren<SkinnedMeshRenderer>();
        var combiner = character.GetComponent<CombineSkinMeshRenderAndMaterials>()!;
        Assert.Single(merged);
        Assert.Same(combiner.combineMesh!.Node, merged[0].Node);
        Assert.Equal("combineMesh", merged[0].Node.Name);
        Assert.Same(character.Find("root")!.Transform, merged[0].RootBone);
        Assert.Null(character.Find("Body"));
        Assert.Null(character.Find("Sleeve"));
        Assert.Equal((ShadowCastingMode.Off, false), (merged[0].ShadowCastingMode, merged[0].ReceiveShadows));
        var mesh = merged[0].SharedMesh!;
        // Two parts of 8 vertices, with 3 and 1 bones, add up to 16 and 4. The vertices name their
        // bones by index, 1 in Body and 0 in Sleeve, so joining the bone lists means shifting the
        // indices of whichever part comes second.
        Assert.Equal((16, 1, 4), (mesh.VertexCount, mesh.SubMeshCount, mesh.Bindposes.Length));
        Assert.Equal(4, merged[0].Bones.Length);
        var atlas = merged[0].SharedMaterial!.MainTexture!;
        var uv = mesh.Uv;
        // Vertex 0 is Body's corner with uv (0, 0) and vertex 8 is Sleeve's. One pixel is added
        // each way to sample inside the cell and not on its edge.
        Assert.Equal(Red, atlas.GetPixelBottomUp((int)(uv[0].X * atlas.Width + 1), (int)(uv[0].Y * atlas.Height + 1)));
        Assert.Equal(Blue, atlas.GetPixelBottomUp((int)(uv[8].X * atlas.Width + 1), (int)(uv[8].Y * atlas.Height + 1)));
        // Skinned the same as the parts were, and it still bends with the arm bone.
        AssertClose(before, merged[0].Bounds);
        // Straightening the arm moves the sleeve's right edge from about x 1.24 to 1.45 (arm at
        // 0.9 plus 0.55), far more than the two decimals compared. Bounds that stayed put would
        // mean the merged mesh had lost its bone.
        arm.LocalRotation = Quaternion.Identity;
        fx.Frames(1);
        Assert.NotEqual(before.max.X, merged[0].Bounds.max.X, 2);
    }

    /// <summary>
    /// The merge is all or nothing: one unreadable texture keeps Body as well, though its own
    /// texture could be packed. TexturePacker itself accepts a render texture, so the refusal comes
    /// from the combiner.
    /// </summary>
    [Fact]
    public void ASkinnedMergeWithATextureItCannotReadChangesNothingAndNamesThePart()
    {
        using var fx = new EngineFixture();
        var (character, _) = TwoPartCharacter(WorldFixtures.Solid("skin", 16, 16, Red), new RenderTexture(32, 32));
        character.AddComponent<CombineSkinMeshRenderAndMaterials>();
        fx.Frames(2);
        Assert.Contains(fx.Logged, e => e.Message == "CombineSkinMeshRenderAndMaterials on 'Hero': 'Hero/Sleeve' has main texture 'RenderTexture 32x32', whose pixels cannot be read; nothing merged");
        Assert.NotNull(character.Find("Body"));
        Assert.NotNull(character.Find("Sleeve"));
        Assert.Equal(2, character.GetComponentsInChildren<SkinnedMeshRenderer>().Count);
    }

    [Fact]
    public void TheSceneVariantPacksThreeShadersThenMergesEachChildsMeshesIntoNodesNamedNext()
    {
        using var fx = new EngineFixture();
        var scene = new Node("Town");
        var houses = new Node("Houses");
        houses.SetParent(scene, false);
        var field = new Node("Field");
        field.SetParent(scene, false);
        var t1 = WorldFixtures.Solid("t1", 8, 8, Red);
        WorldFixtures.Quad("Roof", houses, Vector3.Zero, tist.ToonMain, t1);
        WorldFixtures.Quad("Wall1", houses, Vector3.One, tist.ToonWall, t1);
        WorldFixtures.Quad("Wall2", houses, Vector3.One, tist.ToonWall, WorldFixtures.Solid("t2", 8, 8, Blue));
        // The source is put on layer 3 so that the merged node's layer 0 shows that this variant
        // does not copy it, as CombineMeshs does.
        WorldFixtures.Quad("Grass", field, Vector3.Zero, tist.Grass, t1).Node.Layer = 3;
        var other = WorldFixtures.Quad("Other", field, Vector3.Zero, "Lit/Simple", t1);
        scene.AddComponent<tist>();
        fx.Frames(1);

        var lines = fx.Logged.Select(e => e.Message).ToList();
        // The three numbers count a child's quads by shader, in the order ToonMain, ToonWall,
        // Grass: Houses has one roof and two walls, Field one grass quad. Other has none of these
        // shaders and is not counted.
        Assert.Equal(["2", "Houses 1 2 0", "Field 0 0 1"], lines.Where(l => l == "2" || l.StartsWith("Houses") || l.StartsWith("Field")));
        // One merged node for each shader in use: ToonMain and ToonWall give two, and the Grass
        // count of 0 gives none.
        Assert.Equal(2, houses.Children.Count(n => n.Name == "Next"));
        var grassNext = field.Children.Single(n => n.Name == "Next");
        Assert.Equal(0, grassNext.Layer);
        Assert.True(other.Node.ActiveSelf);
        Assert.Same(t1, other.SharedMaterial!.MainTexture);
    }

    /// <summary>"Hero": bones root → Spine → Arm (+ Head), a body part on Spine/Head and a sleeve on Arm, each a box
    /// of its own texture on a node of its own.</summary>
    static (Node character, Transform arm) TwoPartCharacter(Texture bodyTexture, Texture sleeveTexture)
    {
        var character = new Node("Hero");
        character.Transform.Position = new Vector3(0.5f, 0, 0);
        var root = Bone("root", character, Vector3.Zero);
        var spine = Bone("Spine", root, new Vector3(0, 1, 0));
        var head = Bone("Head", spine, new Vector3(0, 0.6f, 0));
        var arm = Bone("Arm", spine, new Vector3(0.4f, 0.4f, 0));
        // The number after the bone list is an index into that list, so Body hangs on Spine and
        // Sleeve on Arm. The bones must already stand in their rest pose here, because Part
        // computes the bind poses from where they are now.
        Part("Body", character, [root.Transform, spine.Transform, head.Transform], 1, new Vector3(0, 1.3f, 0), bodyTexture);
        Part("Sleeve", character, [arm.Transform], 0, new Vector3(0.8f, 1.4f, 0), sleeveTexture);
        return (character, arm.Transform);
    }

    /// <summary>
    /// The position is an offset from the parent bone, so Head ends up at height 1.6 and Arm at
    /// (0.4, 1.4) within the character.
    /// </summary>
    static Node Bone(string name, Node parent, Vector3 at)
    {
        var b = new Node(name);
        b.SetParent(parent, false);
        b.Transform.LocalPosition = at;
        return b;
    }

    /// <summary>A quad-faced box of 8 vertices weighted to one bone, its uvs (0..1) on a node placed apart from its bones.</summary>
    static void Part(string name, Node character, Transform[] bones, int bone, Vector3 centre, Texture texture)
    {
        var node = new Node(name);
        node.SetParent(character, false);
        node.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var vertices = new Vector3[8];
        var uv = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            // The bits of i pick the corner: 5 is binary 101, giving +x, -y, +z, or (0.15, -0.15,
            // 0.15) from the centre after scaling. Subtracting the node's position lets the caller
            // give the centre in the character's space.
            vertices[i] = centre - node.Transform.LocalPosition + new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f) * 0.3f;
            // Only the x and y bits count, so corners i and i + 4 share a uv, and vertex 0 always
            // has (0, 0).
            uv[i] = new Vector2(i & 1, (i >> 1) & 1);
        }
        // System.Numerics matrices apply left to right, so each bind pose goes from the part to
        // the world and then into the bone; its index must match the bone's place in the list. A
        // single weight of 1 makes the box move rigidly with its bone.
        var mesh = new Mesh(name)
        {
            Vertices = vertices, Uv = uv,
            BoneWeights = Enumerable.Repeat(new BoneWeight { boneIndex0 = bone, weight0 = 1 }, 8).ToArray(),
            // From the part node's space into each bone's, as they stand now.
            Bindposes = bones.Select(b => node.Transform.LocalToWorldMatrix * b.WorldToLocalMatrix).ToArray(),
        };
        // Two triangles for the face at -z and two, wound the other way, for the face at +z; the
        // four sides stay open.
        mesh.Triangles = [0, 1, 3, 0, 3, 2, 4, 7, 5, 4, 6, 7];
        var smr = node.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = mesh;
        smr.Bones = bones;
        smr.SharedMaterial = new Material(name) { ShaderName = WorldShaders.Unlit, MainTexture = texture };
    }

    /// <summary>
    /// World box around all the skinned parts, comparable with the single box of the merged
    /// renderer. It starts from the first part, so the character needs at least one.
    /// </summary>
    static Bounds UnionBounds(Node character)
    {
        var all = character.GetComponentsInChildren<SkinnedMeshRenderer>().Select(r => r.Bounds).ToList();
        Vector3 min = all[0].min, max = all[0].max;
        foreach (var b in all) { min = Vector3.Min(min, b.min); max = Vector3.Max(max, b.max); }
        return new Bounds((min + max) / 2, max - min);
    }

    /// <summary>
    /// Compares both extreme corners, so a moved box and a resized one both fail; the small
    /// tolerance allows for float rounding.
    /// </summary>
    static void AssertClose(Bounds wanted, Bounds got)
    {
        Assert.True(Vector3.Distance(wanted.min, got.min) < 1e-4f && Vector3.Distance(wanted.max, got.max) < 1e-4f, $"bounds {got.min}..{got.max}, wanted {wanted.min}..{wanted.max}");
    }
}
