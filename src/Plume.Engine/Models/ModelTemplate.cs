// Makes the node template of a read model: a root named after the file, the file's nodes below it, mesh renderers or
// skinned mesh renderers where the file has meshes, materials and textures of their own, and an animator on the root
// playing the file's clips (see ClipController for its states and triggers).
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Turns the index-linked lists of a ModelData into live engine objects in one pass through Create.
/// Nodes come first, then textures, materials that point at them, renderers that need both nodes
/// and materials, and last the clips and their controller. Indices in the data are positions in the
/// arrays built here, so the order of each list must be kept, and -1 stands for none. MeshOf and
/// ClipOf convert a single mesh or clip, and each object made for the template is also collected in
/// the returned parts.
/// </summary>
static class ModelTemplate
{
    /// <summary>The template and the objects it is made of, which content can also name (meshes, materials,
    /// textures, clips, the controller).</summary>
    public static (NodeTemplate template, EngineObject[] parts) Create(ModelData data, string name)
    {
        var parts = new List<EngineObject>();
        var root = new Node(name);
        // Switched off before anything is attached, so components added below do not become active
        // on a half-built tree.
        root.SetActive(false);
        var nodes = new Node[data.Nodes.Count];
        for (int i = 0; i < nodes.Length; i++)
        {
            var m = data.Nodes[i];
            var node = new Node(m.Name);
            // Reads a slot filled earlier in this loop, so a parent must come before its children
            // in the node list.
            node.SetParent(m.Parent < 0 ? root : nodes[m.Parent], false);
            node.Transform.LocalPosition = m.Position;
            node.Transform.LocalRotation = m.Rotation;
            node.Transform.LocalScale = m.Scale;
            nodes[i] = node;
        }
        var textures = data.Images.Select(im => Texture.FromEncoded(im.bytes, im.name)).ToArray();
        parts.AddRange(textures);
        // Made only when a sub-mesh has material -1, then shared by all such sub-meshes; it joins
        // the parts at the end if it was needed.
        Material? plain = null;
        var materials = data.Materials.Select(m => new Material(m.Name)
        {
            ShaderName = m.Shader,
            Color = m.Color,
            MainTexture = m.Image >= 0 ? textures[m.Image] : null,
        }).ToArray();
        parts.AddRange(materials);
        // Caches by mesh index for unskinned nodes: two of them using mesh 2 share one Mesh and
        // add one part.
        var meshes = new Mesh?[data.Meshes.Count];
        // A second loop, because a skin's joints may be nodes that come later in the list than the
        // node it is on.
        for (int i = 0; i < nodes.Length; i++)
        {
            var m = data.Nodes[i];
            if (m.Mesh < 0) continue;
            var source = data.Meshes[m.Mesh];
            var drawn = source.SubMeshes.Select(s => s.material >= 0 ? materials[s.material] : plain ??= new Material("Default") { ShaderName = WorldShaders.Lit }).ToArray();
            if (m.Skin >= 0)
            {
                var skin = data.Skins[m.Skin];
                var smr = nodes[i].AddComponent<SkinnedMeshRenderer>();
                // Not taken from the cache, since the bind poses are written onto the mesh and
                // belong to this node's skin.
                var mesh = MeshOf(source);
                mesh.Bindposes = skin.Bindposes;
                parts.Add(mesh);
                smr.SharedMesh = mesh;
                // Keeps the order of Joints, because bone weights and bind poses refer to bones by
                // index.
                smr.Bones = skin.Joints.Select(j => nodes[j].Transform).ToArray();
                smr.RootBone = skin.Root >= 0 ? nodes[skin.Root].Transform : null;
                smr.SharedMaterials = drawn;
            }
            else
            {
                if (meshes[m.Mesh] == null) parts.Add(meshes[m.Mesh] = MeshOf(source));
                nodes[i].AddComponent<MeshFilter>().SharedMesh = meshes[m.Mesh];
                nodes[i].AddComponent<MeshRenderer>().SharedMaterials = drawn;
            }
        }
        if (data.Clips.Count > 0)
        {
            // Whether a clip loops by default depends on the names of all clips, so they are
            // gathered before any clip is made.
            var names = data.Clips.Select(c => c.Name).ToList();
            var clips = data.Clips.Select(c => ClipOf(c, data, names)).ToList();
            var controller = ClipController.For(name, clips);
            root.AddComponent<Animator>().Controller = controller;
            parts.AddRange(clips);
            parts.Add(controller);
        }
        if (plain != null) parts.Add(plain);
        return (NodeTemplate.FromTree(root, name), parts.ToArray());
    }

    static Mesh MeshOf(ModelMesh m)
    {
        var mesh = new Mesh(m.Name)
        {
            Vertices = m.Vertices,
            Normals = m.Normals,
            Tangents = m.Tangents,
            Uv = m.Uv,
            Uv2 = m.Uv2,
            Colors = m.Colors,
            BoneWeights = m.Weights,
        };
        // Set before the triangles so that each index exists; a mesh with no sub-meshes still gets
        // one, left empty.
        mesh.SubMeshCount = Math.Max(1, m.SubMeshes.Count);
        for (int s = 0; s < m.SubMeshes.Count; s++) mesh.SetTriangles(m.SubMeshes[s].triangles, s);
        // Computed only when the file has none, and after the triangles they are derived from.
        if (m.Normals.Length == 0) mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    static AnimationClip ClipOf(ModelClip c, ModelData data, IReadOnlyList<string> all)
    {
        var clip = new AnimationClip(c.Name) { Loop = c.Loop ?? ClipController.LoopsByDefault(c.Name, all) };
        foreach (var t in c.Tracks)
        {
            // Leaves out the template root's name, as the animator sits on that root.
            var path = data.PathOf(t.Node);
            // A channel without keys gets no curve, so the clip does not animate that property.
            if (t.Positions.Length > 0) clip.SetPositionCurve(path, t.PositionTimes, t.Positions);
            if (t.Rotations.Length > 0) clip.SetRotationCurve(path, t.RotationTimes, t.Rotations);
            if (t.Scales.Length > 0) clip.SetScaleCurve(path, t.ScaleTimes, t.Scales);
        }
        foreach (var e in c.Events) clip.AddEvent(e);
        return clip;
    }
}
