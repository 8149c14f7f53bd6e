// Merges the meshes of several mesh filters into one mesh on a new node: vertices in world space, one sub-mesh, the
// first source's material; the sources are switched off. Sources that cannot be merged are named in the log and kept.
using Plume.Engine;

namespace Plume.Host;

static class MeshMerge
{
    /// <summary>The new node under <paramref name="father"/>, or null when no source could be merged.</summary>
    /// <param name="copyLayer">Give the new node the layer of the first source.</param>
    public static Node? Combine(Transform? father, List<MeshFilter>? meshs, string name, bool copyLayer = true)
    {
        if (meshs == null || meshs.Count == 0) return null;
        var sources = new List<MeshFilter>(meshs.Count);
        foreach (var f in meshs)
            if (Usable(f)) sources.Add(f);
        if (sources.Count == 0) return null;

        var node = new Node(name);
        if (father != null && !father.IsDestroyed) node.SetParent(father.Node, keepWorldPlacement: true);
        if (copyLayer) node.Layer = sources[0].Node.Layer;
        var renderer = node.AddComponent<MeshRenderer>();
        var filter = node.AddComponent<MeshFilter>();

        var entries = new CombineInstance[sources.Count];
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            entries[i] = new CombineInstance { mesh = source.SharedMesh, transform = source.Transform.LocalToWorldMatrix };
            // Switching off the father would hide the merged node too: only its own renderer goes.
            if (source.Node == father?.Node) { if (source.GetComponent<MeshRenderer>() is { } own) own.Enabled = false; }
            else source.Node.SetActive(false);
        }
        var mesh = new Mesh(name);
        mesh.CombineMeshes(entries, mergeSubMeshes: true, useMatrices: true);
        filter.SharedMesh = mesh;
        renderer.Material = sources[0].GetComponent<MeshRenderer>()?.SharedMaterial;
        _ = renderer.Material;
        return node;
    }

    static bool Usable(MeshFilter? f)
    {
        if (EngineObject.IsNone(f)) return false;
        string? fault = f!.SharedMesh switch
        {
            null => "has no mesh",
            { IsReadable: false } m => $"has mesh '{m.Name}', which is not readable",
            _ => null,
        };
        if (fault == null) return true;
        Log.Warning($"'{f.Node.Path}' {fault}; it is left out of the merge and stays as it is");
        return false;
    }
}
