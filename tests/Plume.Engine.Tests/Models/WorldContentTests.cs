// World components stored in templates: cameras, lights, renderers with meshes and materials named inside a model,
// particle systems with their modules, animators with a model's controller, render textures the file describes;
// copied whole by cloning.
using System.Text;
using Plume.Engine;

namespace Plume.Engine.Tests.Models;

/// <summary>
/// Two documents are used here. `Stage` goes through the build and comes back from bundles, while
/// `ModelView` is read straight into a template, so its faults surface without a build.
/// </summary>
public class WorldContentTests
{
    /// <summary>
    /// `Faults` edits this text by exact match, so a change of spacing or values here may need the
    /// same change there. The mesh and material names must exist in the built-in character, which
    /// `Content` stores as hero.glb.
    /// </summary>
    const string Stage = """
    { "nodes": [ { "name": "Stage", "components": [
        { "type": "Camera", "fields": { "Orthographic": false, "FieldOfView": 40, "ClearFlags": "SolidColor", "BackgroundColor": "#102030FF",
                                        "CullingMask": 257, "Depth": 2, "Rect": [0.5, 0, 0.5, 1], "NearClipPlane": 0.5, "FarClipPlane": 80 } },
        { "type": "Light", "fields": { "Type": "Point", "Color": "#FFE0C0FF", "Intensity": 2, "Range": 6 } } ],
      "children": [
        { "name": "Prop", "components": [
            { "type": "MeshFilter", "fields": { "SharedMesh": { "asset": "assets/models/hero.glb", "name": "Character" } } },
            { "type": "MeshRenderer", "fields": { "SharedMaterials": [ { "asset": "assets/models/hero.glb", "name": "Actor2001" } ], "SortingOrder": 3 } } ] },
        { "name": "Puppet", "components": [
            { "type": "Animator", "fields": { "Controller": { "asset": "assets/models/hero.glb" }, "Speed": 1.5 } } ] },
        { "name": "Sparks", "components": [
            { "type": "ParticleSystem", "fields": { "ShapeAngle": 10, "Seed": 7,
                "Main": { "startColor": "#FF0000FF", "startLifetime": 2, "startSpeed": 4, "maxParticles": 50, "loop": false },
                "Emission": { "rateOverTime": 30, "bursts": [ { "time": 0, "count": 5 } ] } } } ] } ] } ] }
    """;

    /// <summary>
    /// The folders under assets decide the bundles: the model ends up in "models" and the stage in
    /// "world", so the stage's references cross from one bundle to the other.
    /// </summary>
    static string Content(EngineFixture t, string stage) => TestContent.Make(t.Home,
        ("assets/models/hero.glb", BuiltInResources.Read(CharacterModel.ResourcePath)), ("assets/world/stage.node.json", Encoding.UTF8.GetBytes(stage)));

    [Fact]
    public void ATemplateCarriesCamerasLightsRenderersParticlesAndAnimatorsAndClonesKeepThem()
    {
        using var t = new EngineFixture();
        var output = Path.Combine(t.Home, "game");
        var result = TestContent.Build(Content(t, Stage), output);
        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        // The stage refers to hero.glb in this bundle, so it is loaded before the stage is asked
        // for.
        var models = Bundle.LoadFromFile(Path.Combine(output, "StreamingAssets", "models"), 8);
        var world = Bundle.LoadFromFile(Path.Combine(output, "StreamingAssets", "world"), 8);
        var stage = world.LoadAsset<NodeTemplate>("stage.node.json")!.Instantiate();
        // The clone goes through the same checks as the instance, so a field that cloning drops
        // fails in the second pass of the loop.
        var copy = NodeCloner.Clone(stage);

        foreach (var node in new[] { stage, copy })
        {
            var cam = node.GetComponent<Camera>()!;
            Assert.Equal((false, 40f, CameraClearFlags.SolidColor, 257, 2f, 0.5f, 80f),
                (cam.Orthographic, cam.FieldOfView, cam.ClearFlags, cam.CullingMask, cam.Depth, cam.NearClipPlane, cam.FarClipPlane));
            Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), cam.Rect);
            var light = node.GetComponent<Light>()!;
            Assert.Equal((LightType.Point, 2f, 6f), (light.Type, light.Intensity, light.Range));

            var prop = node.Transform.Find("Prop")!;
            // The same mesh object is expected, not an equal one: a reference to a model's mesh
            // shares it, and cloning the node must not duplicate it.
            Assert.Same(models.LoadAsset<NodeTemplate>("hero.glb")!.Root.Transform.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh,
                prop.GetComponent<MeshFilter>()!.SharedMesh);
            var renderer = prop.GetComponent<MeshRenderer>()!;
            Assert.Equal(("Actor2001", WorldShaders.Lit, 3), (renderer.SharedMaterial!.Name, renderer.SharedMaterial.ShaderName, renderer.SortingOrder));

            var animator = node.Transform.Find("Puppet")!.GetComponent<Animator>()!;
            // The document gives only the asset for the controller and no name, which is enough to
            // find the one in the model.
            Assert.Same(models.LoadAsset<AnimatorController>("hero.glb"), animator.Controller);
            Assert.Equal(1.5f, animator.Speed);

            var ps = node.Transform.Find("Sparks")!.GetComponent<ParticleSystem>()!;
            Assert.Equal((10f, 7), (ps.ShapeAngle, ps.Seed));
            // The keys of "Main" in the document are in camel case and end up in the matching
            // properties; #FF0000FF is read as `Color.Red`.
            Assert.Equal((Color.Red, 2f, 4f, 50, false), (ps.Main.StartColor, ps.Main.StartLifetime, ps.Main.StartSpeed, ps.Main.MaxParticles, ps.Main.Loop));
            Assert.Equal(30f, ps.Emission.RateOverTime);
            Assert.Equal(new[] { new ParticleBurst(0, 5) }, ps.Emission.Bursts);
        }
        // The copy has modules of its own.
        copy.Transform.Find("Sparks")!.GetComponent<ParticleSystem>()!.Main.StartSpeed = 9;
        // The copy's speed was just set to 9. If both systems shared one `Main`, the stage would
        // read 9 here instead of 4.
        Assert.Equal(4f, stage.Transform.Find("Sparks")!.GetComponent<ParticleSystem>()!.Main.StartSpeed);
        // A model's clips load by type.
        Assert.Equal(new[] { "Idle", "Wave", "Jump" }, models.LoadAllAssets<AnimationClip>().Select(c => c.Name));
    }

    /// <summary>
    /// Each row is a piece of `Stage`, its replacement and a part of the expected message. The
    /// unknown names concern references into the model, while the negative lifetime is a value that
    /// the particle system itself judges.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"name\": \"Character\" } } },", "\"name\": \"Nobody\" } } },", "model 'assets/models/hero.glb' has no Mesh 'Nobody'" },
        { "\"startLifetime\": 2", "\"startLifetime\": -1", "startLifetime" },
        { "\"Controller\": { \"asset\": \"assets/models/hero.glb\" }", "\"Controller\": { \"asset\": \"assets/models/hero.glb\", \"name\": \"Other\" }", "has no AnimatorController 'Other'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void BadWorldFieldsAreListedWithTheNodeAndField(string from, string to, string message)
    {
        using var t = new EngineFixture();
        // `Replace` returns the text unchanged when nothing matches, and the test would then run
        // on a valid stage. This check makes an outdated row fail with a clear cause.
        Assert.Contains(from, Stage);
        var output = Path.Combine(t.Home, "game");
        var result = TestContent.Build(Content(t, Stage.Replace(from, to)), output);
        // A fault may be found at either of two points, and the test accepts both: listed by the
        // build, or thrown when the template is loaded.
        if (!result.Succeeded)
        {
            Assert.Contains(result.Problems, p => p.File == "assets/world/stage.node.json" && p.ToString().Contains(message));
            return;
        }
        // Values the component refuses show when the template is made.
        var world = Bundle.LoadFromFile(Path.Combine(output, "StreamingAssets", "world"), 8);
        // Loaded only for its effect: the stage's references to hero.glb must resolve, so that the
        // refused value is the one error left.
        Bundle.LoadFromFile(Path.Combine(output, "StreamingAssets", "models"), 8);
        var ex = Assert.Throws<ContentException>(() => world.LoadAsset<NodeTemplate>("stage.node.json"));
        Assert.Contains(message, ex.Message);
        // The message gives the path of the particle node, so of the rows above only the lifetime
        // one can pass by this way.
        Assert.Contains("Stage/Sparks", ex.Message);
    }

    /// <summary>
    /// The camera draws into "View" and the image shows it, both by name, so the two fields must
    /// end up with one shared texture. `RenderTextureFaults` matches pieces of this text exactly.
    /// </summary>
    const string ModelView = """
    { "renderTextures": { "View": { "width": 128, "height": 64, "depth": 16 } },
      "nodes": [ { "name": "ModelView", "components": [
          { "type": "Camera", "fields": { "Orthographic": true, "TargetTexture": { "renderTexture": "View" } } } ],
        "children": [ { "name": "Image", "rect": {}, "components": [
          { "type": "RawImage", "fields": { "Texture": { "renderTexture": "View" } } } ] } ] } ] }
    """;

    /// <summary>
    /// Reading and creating happen in one call, so a test that expects an error need not know which
    /// of the two steps reports it. The path given here is the one that error messages carry.
    /// </summary>
    static NodeTemplate ModelViewTemplate(string json = ModelView) =>
        NodeTemplate.Create(NodeDocument.Read(Encoding.UTF8.GetBytes(json), "views/model.node.json"), null, "model");

    /// <summary>
    /// Returns the render texture of a tree after checking that its camera and its image hold the
    /// same one.
    /// </summary>
    static RenderTexture ViewOf(Node root)
    {
        var target = root.GetComponent<Camera>()!.TargetTexture!;
        Assert.Same(target, root.Transform.Find("Image")!.GetComponent<RawImage>()!.Texture);
        return target;
    }

    [Fact]
    public void ACamerasRenderTextureIsDescribedInTheFileSharedInsideATreeAndEachCopyHasItsOwn()
    {
        using var t = new EngineFixture();
        var template = ModelViewTemplate();
        var a = template.Instantiate();
        var b = template.Instantiate();
        var c = NodeCloner.Clone(a);
        // The order matters for the indexes below: 0 is the template, 1 is `a`, 2 is `b`, and 3 is
        // `c`, the clone of `a`.
        var views = new[] { template.Root, a, b, c }.Select(ViewOf).ToArray();
        foreach (var v in views) Assert.Equal((128, 64, 16, "View", false), (v.Width, v.Height, v.Depth, v.Name, v.IsDestroyed));
        // Four trees, four textures: if instantiating or cloning shared one, fewer would be left
        // here.
        Assert.Equal(4, views.Distinct().Count());
        // A copy of a part of the tree keeps drawing into the tree's render texture.
        var image = NodeCloner.Clone(a.Transform.Find("Image")!.Node);
        // The part cloned has no camera of its own, so the image keeps the texture of `a` instead
        // of getting a new, never drawn one.
        Assert.Same(views[1], image.GetComponent<RawImage>()!.Texture);
        // The render texture goes with its tree, and only with it.
        EngineObject.DestroyImmediate(a);
        Assert.True(views[1].IsDestroyed);
        // `c` was cloned from `a`, yet its texture outlives that of `a`.
        Assert.False(views[2].IsDestroyed || views[3].IsDestroyed || views[0].IsDestroyed);
    }

    /// <summary>
    /// Rows replace a piece of `ModelView`: references to an unknown name, of the wrong kind or on
    /// a field of another type, then sizes, depths and keys outside what is allowed. Sizes run from
    /// 1 to 4096 and must be whole, so 0, 5000 and 6.5 are refused.
    /// </summary>
    public static TheoryData<string, string, string> RenderTextureFaults => new()
    {
        { "\"TargetTexture\": { \"renderTexture\": \"View\" }", "\"TargetTexture\": { \"renderTexture\": \"Other\" }",
          "node 'ModelView', field 'Camera.TargetTexture': render texture 'Other' is not among the file's \"renderTextures\"" },
        { "\"TargetTexture\": { \"renderTexture\": \"View\" }", "\"TargetTexture\": { \"renderTexture\": 3 }", "RenderTexture expected, found object" },
        { "{ \"type\": \"Camera\",", "{ \"type\": \"MeshFilter\", \"fields\": { \"SharedMesh\": { \"renderTexture\": \"View\" } } }, { \"type\": \"Camera\",",
          "field 'MeshFilter.SharedMesh': Mesh expected, found object" },
        { "\"width\": 128", "\"width\": 0", "field 'renderTextures.View.width': must be a whole number from 1 to 4096" },
        { "\"height\": 64", "\"height\": 5000", "field 'renderTextures.View.height': must be a whole number from 1 to 4096" },
        { "\"height\": 64", "\"height\": 6.5", "field 'renderTextures.View.height': must be a whole number" },
        { "\"depth\": 16", "\"depth\": 8", "field 'renderTextures.View.depth': must be 0, 16, 24 or 32" },
        { "\"depth\": 16", "\"depth\": 16, \"format\": 1", "field 'renderTextures.View.format': unknown render texture field" },
        { "\"width\": 128, ", "", "field 'renderTextures.View': needs a \"width\" and a \"height\"" },
        { "{ \"View\": { \"width\": 128, \"height\": 64, \"depth\": 16 } }", "[]", "field 'renderTextures': must be an object" },
    };

    [Theory]
    [MemberData(nameof(RenderTextureFaults))]
    public void BadRenderTexturesAreListedWithTheFileAndField(string from, string to, string message)
    {
        using var t = new EngineFixture();
        // Without this, a piece that no longer occurs would leave the document valid, and the
        // failure would look like a missing check.
        Assert.Contains(from, ModelView);
        var ex = Assert.Throws<ContentException>(() => ModelViewTemplate(ModelView.Replace(from, to)));
        Assert.Contains("views/model.node.json", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}
