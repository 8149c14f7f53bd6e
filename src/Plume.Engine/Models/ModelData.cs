// A model file read into plain arrays in the engine's axes (no engine objects yet), so the build can check it on any
// thread and a load can make its node template from it on the main thread.
using System.Numerics;

namespace Plume.Engine;

sealed class ModelData
{
    public List<ModelNode> Nodes { get; } = new();
    /// <summary>Nodes of the file's scene that sit under the template's root, in file order.</summary>
    public List<int> Roots { get; } = new();
    public List<ModelMesh> Meshes { get; } = new();
    public List<ModelMaterial> Materials { get; } = new();
    /// <summary>PNG or JPEG bytes of each texture the materials use, already checked to decode.</summary>
    public List<(string name, byte[] bytes)> Images { get; } = new();
    public List<ModelSkin> Skins { get; } = new();
    public List<ModelClip> Clips { get; } = new();

    /// <summary>Whether loading the model makes an object of the type with that name (the controller is named after
    /// the file, like the template).</summary>
    public bool Has(Type type, string name, string fileName)
    {
        if (type == typeof(Mesh)) return Meshes.Exists(m => m.Name == name);
        if (type == typeof(Material)) return Materials.Exists(m => m.Name == name);
        if (type == typeof(Texture)) return Images.Exists(i => i.name == name);
        if (type == typeof(AnimationClip)) return Clips.Exists(c => c.Name == name);
        if (type == typeof(AnimatorController)) return Clips.Count > 0 && name == fileName;
        return name == fileName;
    }

    /// <summary>The path of a node below the template's root ("root/Hips"), as clips and finds name it.</summary>
    public string PathOf(int node)
    {
        var parts = new List<string>();
        for (int n = node; n >= 0; n = Nodes[n].Parent) parts.Add(Nodes[n].Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}

sealed class ModelNode
{
    public required string Name;
    public int Parent = -1;
    public List<int> Children { get; } = new();
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public int Mesh = -1, Skin = -1;
}

sealed class ModelMesh
{
    public required string Name;
    public Vector3[] Vertices = [], Normals = [];
    public Vector4[] Tangents = [];
    public Vector2[] Uv = [], Uv2 = [];
    public Color[] Colors = [];
    public BoneWeight[] Weights = [];
    /// <summary>One triangle list and one material (-1: a plain lit one) per sub-mesh.</summary>
    public List<(int[] triangles, int material)> SubMeshes { get; } = new();
}

sealed class ModelMaterial
{
    public required string Name;
    public string Shader = WorldShaders.Lit;
    public Color Color = Color.White;
    public int Image = -1;
}

sealed class ModelSkin
{
    public int[] Joints = [];
    public Matrix4x4[] Bindposes = [];
    public int Root = -1;
}

sealed class ModelClip
{
    public required string Name;
    /// <summary>Null: the default state's clip loops, the others play once.</summary>
    public bool? Loop;
    public List<ClipEvent> Events { get; } = new();
    public List<ModelTrack> Tracks { get; } = new();
}

sealed class ModelTrack
{
    public int Node;
    public float[] PositionTimes = [], RotationTimes = [], ScaleTimes = [];
    public Vector3[] Positions = [], Scales = [];
    public Quaternion[] Rotations = [];
}
