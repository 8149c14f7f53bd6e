// Merges the skinned meshes of a character into one skinned mesh on a child "combineMesh", their main textures into
// one atlas on one material, as soon as it starts. The merged parts' nodes are destroyed.
using Plume.Engine;

namespace Plume.Host;

public class CombineSkinMeshRenderAndMaterials : Component
{
    /// <summary>The child that carries the merged skinned mesh.</summary>
    public Transform? combineMesh;
    /// <summary>The direct child named "root", the merged renderer's root bone.</summary>
    public Transform? rootBone;

    protected override void Start()
    {
        var holder = new Node("combineMesh");
        holder.SetParent(Node, keepWorldPlacement: false);
        combineMesh = holder.Transform;
        rootBone = FindChild("root");

        var sources = Node.GetComponentsInChildren<SkinnedMeshRenderer>();
        if (sources.Count == 0)
        {
            Log.Warning($"CombineSkinMeshRenderAndMaterials on '{Node.Path}': no skinned mesh renderer to merge");
            return;
        }
        // Every source is checked before anything changes, so a bad one leaves the character as it was.
        var copies = new Texture?[sources.Count];
        for (int i = 0; i < sources.Count; i++)
        {
            string? fault = Fault(sources[i]);
            if (fault != null)
            {
                Log.Error($"CombineSkinMeshRenderAndMaterials on '{Node.Path}': '{sources[i].Node.Path}' {fault}; nothing merged");
                return;
            }
            copies[i] = CopyOf(sources[i].SharedMaterial!.MainTexture);
        }
        var merged = holder.AddComponent<SkinnedMeshRenderer>();
        merged.ShadowCastingMode = ShadowCastingMode.Off;
        merged.ReceiveShadows = false;

        var first = sources[0].SharedMaterial!;
        var material = new Material(first.Name + " (combined)") { ShaderName = first.ShaderName };
        material.CopyPropertiesFromMaterial(first);
        var atlas = new Texture(TextureAtlas.Size, TextureAtlas.Size) { Name = Node.Name + " atlas" };
        var cells = TexturePacker.Pack(atlas, copies, TextureAtlas.Padding, TextureAtlas.Size);
        material.MainTexture = atlas;
        foreach (var c in copies) DestroyImmediate(c);

        var bones = new List<Transform?>();
        var entries = new List<CombineInstance>();
        foreach (var (source, i) in sources.Select((s, i) => (s, i)))
        {
            if (source.Node == Node) continue;
            var mesh = new Mesh(source.SharedMesh!);
            TextureAtlas.Remap(mesh, cells[i]);
            bones.AddRange(source.Bones);
            // Into this node's space: the source's placement, then this node's inverse.
            entries.Add(new CombineInstance { mesh = mesh, transform = source.Transform.LocalToWorldMatrix * Transform.WorldToLocalMatrix });
            Destroy(source.Node);
        }
        var combined = new Mesh(Node.Name + " combined");
        combined.CombineMeshes(entries.ToArray(), mergeSubMeshes: true, useMatrices: true);
        foreach (var e in entries) DestroyImmediate(e.mesh);
        merged.Bones = bones.ToArray();
        merged.RootBone = rootBone;
        merged.SharedMesh = combined;
        merged.SharedMaterial = material;
    }

    Transform? FindChild(string name)
    {
        foreach (var child in Node.Children)
            if (child.Name == name) return child.Transform;
        return null;
    }

    static string? Fault(SkinnedMeshRenderer r) => r switch
    {
        { SharedMesh: null } => "has no mesh",
        { SharedMesh.IsReadable: false } => $"has mesh '{r.SharedMesh.Name}', which is not readable",
        _ when EngineObject.IsNone(r.SharedMaterial) => "has no material",
        _ when r.SharedMaterial!.MainTexture is { IsReadable: false } t => $"has main texture '{t.Name}', whose pixels cannot be read",
        _ => null,
    };

    /// <summary>A plain 32-bit copy of every pixel; no texture stays no texture (a white cell).</summary>
    static Texture? CopyOf(Texture? texture)
    {
        if (EngineObject.IsNone(texture)) return null;
        var copy = Texture.FromTopRows(texture!.Width, texture.Height, texture.Pixels.ToArray());
        copy.Name = texture.Name + " (copy)";
        copy.Apply();
        return copy;
    }
}
