// A small skinned character made in code: boxes for hips, chest, head and two arms, each box weighted to its bone,
// the chest's lower half shared between hips and chest; and its animation clips "Idle" (breathing), "Wave" and
// "Jump". tools/CharacterModel writes it as the built-in model "Actors/Actor2001".
using System.Numerics;

namespace Plume.Engine;

public static class WorldCharacter
{
    /// <summary>Bone names in bind-pose order, with the parent and the local position of each.</summary>
    static readonly (string name, int parent, Vector3 at)[] s_bones =
    [
        ("root", -1, Vector3.Zero),
        ("Hips", 0, new Vector3(0, 1.0f, 0)),
        ("Chest", 1, new Vector3(0, 0.35f, 0)),
        ("Head", 2, new Vector3(0, 0.75f, 0)),
        ("ArmL", 2, new Vector3(-0.45f, 0.6f, 0)),
        ("ArmR", 2, new Vector3(0.45f, 0.6f, 0)),
    ];

    /// <summary>Boxes: the bone they follow, their centre in the bind pose and their size.</summary>
    static readonly (int bone, Vector3 centre, Vector3 size, Color32 colour)[] s_parts =
    [
        (1, new Vector3(0, 1.05f, 0), new Vector3(0.6f, 0.4f, 0.35f), new Color32(60, 90, 200, 255)),
        (2, new Vector3(0, 1.65f, 0), new Vector3(0.7f, 0.7f, 0.4f), new Color32(220, 120, 60, 255)),
        (3, new Vector3(0, 2.25f, 0), new Vector3(0.4f, 0.4f, 0.4f), new Color32(240, 210, 170, 255)),
        (4, new Vector3(-0.6f, 1.65f, 0), new Vector3(0.2f, 0.7f, 0.2f), new Color32(220, 120, 60, 255)),
        (5, new Vector3(0.6f, 1.65f, 0), new Vector3(0.2f, 0.7f, 0.2f), new Color32(220, 120, 60, 255)),
        (1, new Vector3(-0.17f, 0.45f, 0), new Vector3(0.22f, 0.9f, 0.25f), new Color32(50, 60, 90, 255)),
        (1, new Vector3(0.17f, 0.45f, 0), new Vector3(0.22f, 0.9f, 0.25f), new Color32(50, 60, 90, 255)),
    ];

    /// <summary>The character's nodes: a root with a skinned mesh renderer, bones below "root".</summary>
    public static Node Build(string name = "Character", Material? material = null)
    {
        var node = new Node(name);
        var bones = new Transform[s_bones.Length];
        for (int i = 0; i < s_bones.Length; i++)
        {
            var (boneName, parent, at) = s_bones[i];
            var b = new Node(boneName);
            b.SetParent(parent < 0 ? node : bones[parent].Node, false);
            b.Transform.LocalPosition = at;
            bones[i] = b.Transform;
        }
        var smr = node.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = BuildMesh(bones, node.Transform);
        smr.Bones = bones;
        smr.RootBone = bones[0];
        smr.SharedMaterial = material ?? new Material("Character") { ShaderName = WorldShaders.Lit };
        return node;
    }

    static Mesh BuildMesh(Transform[] bones, Transform root)
    {
        var cube = MeshShapes.Cube(1);
        var corners = cube.Vertices;
        var normals = cube.Normals;
        var cubeTris = cube.Triangles;
        var vertices = new List<Vector3>();
        var meshNormals = new List<Vector3>();
        var colours = new List<Color32>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        foreach (var (bone, centre, size, colour) in s_parts)
        {
            int first = vertices.Count;
            for (int i = 0; i < corners.Length; i++)
            {
                var p = centre + corners[i] * size;
                vertices.Add(p);
                meshNormals.Add(normals[i]);
                colours.Add(colour);
                // The chest's lower corners bend with the hips too, so the waist folds softly.
                bool waist = bone == 2 && corners[i].Y < 0;
                weights.Add(waist
                    ? new BoneWeight { boneIndex0 = 2, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f }
                    : new BoneWeight { boneIndex0 = bone, weight0 = 1f });
            }
            foreach (int t in cubeTris) triangles.Add(first + t);
        }
        EngineObject.DestroyImmediate(cube);
        var mesh = new Mesh("Character")
        {
            Vertices = vertices.ToArray(), Normals = meshNormals.ToArray(), Colors32 = colours.ToArray(),
            BoneWeights = weights.ToArray(),
        };
        mesh.Triangles = triangles.ToArray();
        // Bind poses: from the character's space into each bone's, as the bones stand now.
        var poses = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++) poses[i] = root.LocalToWorldMatrix * bones[i].WorldToLocalMatrix;
        mesh.Bindposes = poses;
        return mesh;
    }

    /// <summary>Breathing: the chest rises and falls a little, one second a breath.</summary>
    public static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("Idle") { Loop = true };
        clip.SetScaleCurve("root/Hips/Chest", [0, 0.5f, 1], [Vector3.One, new Vector3(1.04f, 1.05f, 1.04f), Vector3.One]);
        return clip;
    }

    /// <summary>The right arm swings up and waves, the chest leans; an event "OnWave" halfway.</summary>
    public static AnimationClip WaveClip()
    {
        var clip = new AnimationClip("Wave") { Loop = false };
        var down = Quaternion.Identity;
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.6f);
        var up2 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.1f);
        clip.SetRotationCurve("root/Hips/Chest/ArmR", [0, 0.3f, 0.6f, 0.9f, 1.2f, 1.5f], [down, up, up2, up, up2, down]);
        clip.SetRotationCurve("root/Hips/Chest", [0, 0.75f, 1.5f], [Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.15f), Quaternion.Identity]);
        clip.AddEvent(new ClipEvent { Time = 0.75f, FunctionName = "OnWave", StringParameter = "hello" });
        return clip;
    }

    /// <summary>A crouch, a hop of 0.6 with the arms flung out, and a soft landing; an event "OnLand" as the feet touch.</summary>
    public static AnimationClip JumpClip()
    {
        var clip = new AnimationClip("Jump") { Loop = false };
        var stand = new Vector3(0, 1.0f, 0);
        clip.SetPositionCurve("root/Hips", [0, 0.2f, 0.5f, 0.8f, 0.95f, 1.1f],
            [stand, new Vector3(0, 0.82f, 0), new Vector3(0, 1.6f, 0), stand, new Vector3(0, 0.9f, 0), stand]);
        var down = Quaternion.Identity;
        clip.SetRotationCurve("root/Hips/Chest/ArmL", [0, 0.2f, 0.5f, 0.8f, 1.1f],
            [down, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.4f), down, down]);
        clip.SetRotationCurve("root/Hips/Chest/ArmR", [0, 0.2f, 0.5f, 0.8f, 1.1f],
            [down, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.4f), down, down]);
        clip.AddEvent(new ClipEvent { Time = 0.8f, FunctionName = "OnLand" });
        return clip;
    }

    /// <summary>Every clip of the character, the looping "Idle" first.</summary>
    public static AnimationClip[] Clips() => [IdleClip(), WaveClip(), JumpClip()];

    /// <summary>Idle, and the triggers "Wave" and "Jump" that play their clip once and go back to idle (the same
    /// controller an import of the written model gets).</summary>
    public static AnimatorController Controller() => ClipController.For("Character", Clips());
}
