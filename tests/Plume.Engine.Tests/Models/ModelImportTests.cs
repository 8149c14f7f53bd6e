// glTF models: the built-in character against the one made in code, models through the build (both file forms, in
// bundles and resources), and broken or unsupported files listed by the build with the file named.
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Plume.Engine;

namespace Plume.Engine.Tests.Models;

/// <summary>
/// Characters read from glTF are compared with ones assembled in code, then sent through the
/// content build as valid and as deliberately broken input. The broken inputs are derived from the
/// built-in character at run time, by `BrokenGlb` for the binary form and by JSON edits for the
/// text form, so they follow the committed model when it changes.
/// </summary>
public class ModelImportTests
{
    /// <summary>
    /// Evaluated on each use, so a test that needs the bytes twice goes through
    /// `BuiltInResources.Read` twice.
    /// </summary>
    static byte[] Character => BuiltInResources.Read(CharacterModel.ResourcePath);

    /// <summary>
    /// Put on the animated node to receive its clip events, which arrive at the method named after
    /// the event. The handlers write to one list, so the order between different events can be
    /// checked as well.
    /// </summary>
    sealed class Heard : Component
    {
        public readonly List<string> Events = new();
        public void OnWave(ClipEvent e) => Events.Add("wave:" + e.StringParameter);
        public void OnLand(ClipEvent e) => Events.Add("land");
    }

    [Fact]
    public void TheCommittedCharacterIsWhatTheToolWrites()
    {
        using var fx = new EngineFixture();
        // The comparison is byte for byte, so a change to the code that writes the character must
        // be committed together with the regenerated file. The writer also has to give the same
        // bytes on each run.
        Assert.True(CharacterModel.Write().AsSpan().SequenceEqual(Character),
            "the built-in Actors/Actor2001.glb is stale: run dotnet run --project tools/CharacterModel");
    }

    [Fact]
    public void TheImportedCharacterMovesLikeTheOneMadeInCode()
    {
        // At 0.05 s a frame the counts below turn into exact clip times: 6 frames are 0.3 s, 10
        // are 0.5 s and 40 are 2 s.
        using var fx = new EngineFixture(frameTime: 0.05);
        var template = BuiltInResources.LoadModel(CharacterModel.ResourcePath);
        Assert.Equal("Actor2001", template.Name);
        var imported = template.Instantiate();
        var made = WorldCharacter.Build("Made");
        // The imported copy brings its controller with it from the model; the one made in code has
        // to be given its own.
        made.AddComponent<Animator>().Controller = WorldCharacter.Controller();
        // Both stand on the same spot because `Same` compares world positions.
        imported.Transform.Position = made.Transform.Position = new Vector3(1, 0, 2);

        var body = imported.Transform.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!;
        // The order counts, not just the names: vertex weights refer to bones by their index in
        // this list.
        Assert.Equal(new[] { "root", "Hips", "Chest", "Head", "ArmL", "ArmR" }, body.Bones.Select(b => b!.Node.Name));
        Assert.Equal("root", body.RootBone!.Node.Name);
        Assert.Equal(WorldShaders.Lit, body.SharedMaterial!.ShaderName);
        Assert.Equal(made.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!.VertexCount, body.SharedMesh!.VertexCount);
        var animator = imported.GetComponent<Animator>()!;
        Assert.Equal(new Dictionary<string, AnimatorParameterType> { ["Wave"] = AnimatorParameterType.Trigger, ["Jump"] = AnimatorParameterType.Trigger },
            animator.Controller!.Parameters);
        // Only the imported character listens, so each event of the model's clips shows up once in
        // the list.
        var heard = imported.AddComponent<Heard>();

        // Compares the two characters as posed by the latest frame; `when` only labels the failure
        // message.
        void Same(string when)
        {
            foreach (var path in new[] { "root/Hips", "root/Hips/Chest/ArmR", "root/Hips/Chest/ArmL", "root/Hips/Chest/Head" })
            {
                var (a, b) = (imported.Transform.Find(path)!, made.Transform.Find(path)!);
                Assert.True(Vector3.Distance(a.Position, b.Position) < 1e-4f, $"{when}: {path} at {a.Position}, made at {b.Position}");
                // A quaternion and its negation are the same turn, so the sign of the dot product
                // is dropped before the comparison.
                Assert.True(MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 0.9999f, $"{when}: {path} turned {a.Rotation}, made {b.Rotation}");
            }
            // The bounds follow the skinned vertices, so they also catch wrong weights or bind
            // poses that the node positions above would not show.
            var (ib, mb) = (body.Bounds, made.GetComponent<SkinnedMeshRenderer>()!.Bounds);
            Assert.True(Vector3.Distance(ib.center, mb.center) < 1e-3f && Vector3.Distance(ib.extents, mb.extents) < 1e-3f, $"{when}: skinned bounds {ib} against {mb}");
        }
        fx.Frames(3);
        Same("idle");
        // Each trigger is checked in the middle of its clip. The 40 frames after that let the clip
        // run out and its state return to Idle, so the next trigger starts from the same place.
        foreach (var (trigger, frames) in new[] { ("Wave", 6), ("Jump", 10) })
        {
            imported.GetComponent<Animator>()!.SetTrigger(trigger);
            made.GetComponent<Animator>()!.SetTrigger(trigger);
            fx.Frames(frames);
            Assert.Equal(trigger, animator.CurrentStateName);
            Same(trigger);
            fx.Frames(40);
            Assert.Equal("Idle", animator.CurrentStateName);
        }
        Assert.Equal(new[] { "wave:hello", "land" }, heard.Events);
    }

    // ---- through the build ------------------------------------------------------------------

    [Fact]
    public void WithoutABuiltGameResourcesStillHaveTheDefaultCharacter()
    {
        // As under `plume lua`: no Data/Resources folder at all.
        using var t = new EngineFixture();
        var template = Resources.Load<NodeTemplate>("Actors/Actor2001")!;
        Assert.NotNull(template.Instantiate().Transform.Find("root/Hips/Chest/ArmR"));
        // Other letter case and an added extension lead to the same cached template, not to a
        // second import.
        Assert.Same(template, Resources.Load("actors/actor2001.glb"));
        Assert.Null(Resources.Load("Actors/Actor2002"));
    }

    [Fact]
    public void ModelsInBundlesAndResourcesBuildIntoTemplatesAndEveryBuildHasTheDefaultCharacter()
    {
        // `configure` runs after the fixture has set `AppHome` and before the engine is made, so
        // the game folder can lie under the temporary home. The folder is only filled by the build
        // below.
        using var t = new EngineFixture(configure: o => o.GameFolder = Path.Combine(o.AppHome, "game"));
        // The model is split into its JSON and its buffer. The JSON names the buffer with an
        // escaped space while the file on disk has a real one, so the import only works if the URI
        // is unescaped.
        var (gltf, bin) = Glb.ToText(Character, "hero%20data.bin");
        var content = TestContent.Make(t.Home, ("assets/models/hero.glb", Character), ("resources/Actors/Hero.gltf", gltf),
            ("resources/Actors/hero data.bin", bin));
        var output = Path.Combine(t.Home, "game");
        var result = TestContent.Build(content, output);
        Assert.True(result.Succeeded, string.Join("\n", result.Problems));

        // The .gltf went in as one .glb; its buffer is inside, not beside it.
        var data = Path.Combine(output, "Data", "Resources", "Actors");
        // `Actor2001.glb` was not among the content; the build adds it.
        Assert.Equal(new[] { "Actor2001.glb", "Hero.gltf" }, Directory.GetFiles(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // These four bytes open a binary glTF container, so the file keeps its `.gltf` name but no
        // longer holds JSON.
        Assert.Equal("glTF"u8.ToArray(), File.ReadAllBytes(Path.Combine(data, "Hero.gltf"))[..4]);

        foreach (var path in new[] { "Actors/Hero", "Actors/Actor2001" })
        {
            var template = Resources.Load<NodeTemplate>(path)!;
            var copy = template.Instantiate();
            Assert.NotNull(copy.Transform.Find("root/Hips/Chest/ArmR"));
            Assert.True(copy.GetComponent<Animator>()!.Controller!.Parameters.ContainsKey("Jump"), path);
            // Asking for a `Node` gives the template's own root, not a new instance.
            Assert.Same(template.Root, Resources.Load<Node>(path));
        }
        var bundle = Bundle.LoadFromFile(Path.Combine(output, "StreamingAssets", "models"), 8);
        var fromBundle = bundle.LoadAsset<NodeTemplate>("hero.glb")!;
        Assert.NotNull(fromBundle.Instantiate().Transform.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh);
    }

    /// <summary>A model with one part broken, and what the build says about it.</summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "a truncated buffer", "glb:truncate", "not a readable glTF 2.0 model" },
        { "a buffer shorter than its views", "glb:shorten", "not a readable glTF 2.0 model" },
        { "a bone index out of range", "glb:joint", "JOINTS_0[0]: Is out of bounds" },
        { "an index past the vertices", "glb:index", "Value[0] is out of bounds" },
        { "lines instead of triangles", "glb:lines", "only triangles are supported" },
        { "a normal that is no number", "glb:normal", "NORMAL" },
        { "a missing texture file", "gltf:texture", "missing.png" },
        { "a missing buffer file", "gltf:buffer", "body.bin" },
        { "no glTF at all", "glb:text", "not a readable glTF 2.0 model" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenModelFailsTheBuildNamingTheFile(string what, string how, string message)
    {
        using var t = new EngineFixture();
        // `how` reads "form:change": "gltf:texture" gives the text form with the texture change
        // applied.
        var (form, change) = (how.Split(':')[0], how.Split(':')[1]);
        var rel = form == "glb" ? "resources/Actors/Bad.glb" : "resources/Actors/Bad.gltf";
        var files = new List<(string, byte[])>();
        if (form == "glb") files.Add((rel, BrokenGlb(change)));
        else
        {
            var (gltf, bin) = Glb.ToText(Character, "body.bin");
            var json = JsonNode.Parse(gltf)!.AsObject();
            if (change == "texture")
            {
                // The image is linked through a texture to the first material, so importing the
                // material leads to the file that is not there.
                json["images"] = new JsonArray(new JsonObject { ["uri"] = "missing.png" });
                json["textures"] = new JsonArray(new JsonObject { ["source"] = 0 });
                json["materials"]![0]!["pbrMetallicRoughness"]!["baseColorTexture"] = new JsonObject { ["index"] = 0 };
            }
            files.Add((rel, Encoding.UTF8.GetBytes(json.ToJsonString())));
            // For "buffer" the JSON still names body.bin, but the file is left out of the content.
            if (change != "buffer") files.Add(("resources/Actors/body.bin", bin));
        }
        var content = TestContent.Make(t.Home, files.ToArray());
        var output = Path.Combine(t.Home, "out");
        var result = TestContent.Build(content, output);
        Assert.False(result.Succeeded, what);
        // Exactly one problem is expected: a single broken part must not be reported again by
        // later steps.
        var problem = Assert.Single(result.Problems);
        Assert.Equal(rel, problem.File);
        Assert.Contains(message, problem.Message);
        Assert.False(Directory.Exists(output), "a failed build writes nothing");
    }

    static byte[] BrokenGlb(string change)
    {
        if (change == "text") return "this is not a model"u8.ToArray();
        // Half a file cannot be opened for editing, so this case and the text one return before
        // `Glb.Edit`.
        if (change == "truncate") return Character[..(Character.Length / 2)];
        return Glb.Edit(Character, (json, bin) =>
        {
            var primitive = json["meshes"]![0]!["primitives"]![0]!.AsObject();
            switch (change)
            {
                case "shorten":
                    // The declared length and the real bytes, cut by the second callback, shrink
                    // to 64 together. The buffer is then consistent in itself, and the fault lies
                    // in the views that reach past it.
                    json["buffers"]![0]!["byteLength"] = 64;
                    break;
                case "lines":
                    primitive["mode"] = 1;
                    break;
                case "joint":
                    // The first vertex's first joint, a little-endian ushort, names joint 9 of 6.
                    Poke(json, bin, (int)primitive["attributes"]!["JOINTS_0"]!, 9);
                    break;
                case "index":
                    Poke(json, bin, (int)primitive["indices"]!, 60000);
                    break;
                case "normal":
                    // The first normal's x becomes a NaN (a float's bytes, little-endian).
                    Poke(json, bin, (int)primitive["attributes"]!["NORMAL"]!, 0x0000);
                    // The low half was written as zero just before, and this writes the high half
                    // two bytes further on, giving 00 00 C0 7F.
                    Poke(json, bin, (int)primitive["attributes"]!["NORMAL"]!, 0x7FC0, 2);
                    break;
            }
        }, bin => change == "shorten" ? bin[..64] : bin);
    }

    /// <summary>
    /// Overwrites two bytes at the start of an accessor's data, `skip` bytes further on if given.
    /// It changes `bin` in place, so `Glb.Edit` must write out that same array.
    /// </summary>
    static void Poke(JsonObject json, byte[] bin, int accessor, int value, int skip = 0)
    {
        var a = json["accessors"]![accessor]!;
        var view = json["bufferViews"]![(int)a["bufferView"]!]!;
        // glTF allows both offsets to be left out, which means zero. The place is the sum of the
        // two: a view at 100 with an accessor at 12 gives 112.
        int at = (int?)view["byteOffset"] ?? 0;
        at += ((int?)a["byteOffset"] ?? 0) + skip;
        // Low byte first: 60000 is 0xEA60 and is stored as 60 EA.
        bin[at] = (byte)value;
        bin[at + 1] = (byte)(value >> 8);
    }
}
