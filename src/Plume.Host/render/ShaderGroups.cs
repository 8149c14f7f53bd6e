// Mesh nodes of a subtree grouped by the shader of their shared material, the groups in the order first seen: the
// common first step of merging meshes and of packing textures.
using Plume.Engine;

namespace Plume.Host;

static class ShaderGroups
{
    /// <summary>Mesh renderers of the node and its active descendants, depth-first, by shader name.</summary>
    /// <param name="skipUnderCommon">Leave out nodes whose parent is named "Common" (the texture job).</param>
    public static List<(string shader, List<MeshRenderer> renderers)> Of(Transform trans, bool skipUnderCommon)
    {
        var groups = new List<(string shader, List<MeshRenderer> renderers)>();
        foreach (var r in trans.Node.GetComponentsInChildren<MeshRenderer>())
        {
            if (skipUnderCommon && r.Node.Parent?.Name == "Common") continue;
            var material = r.SharedMaterial;
            if (EngineObject.IsNone(material))
            {
                Log.Warning($"'{r.Node.Path}' has a mesh renderer without a material; it is left out of the merge");
                continue;
            }
            string shader = material!.ShaderName;
            int at = groups.FindIndex(g => g.shader == shader);
            if (at < 0) groups.Add((shader, [r]));
            else groups[at].renderers.Add(r);
        }
        return groups;
    }

    /// <summary>One merged mesh per shader under <paramref name="trans"/>, each node named after its shader.</summary>
    public static void MergeMeshes(Transform? trans)
    {
        if (EngineObject.IsNone(trans)) return;
        foreach (var (shader, renderers) in Of(trans!, skipUnderCommon: false))
            MeshMerge.Combine(trans, Filters(renderers), shader);
    }

    /// <summary>One texture atlas and shared material per shader, leaving out nodes under a "Common" parent.</summary>
    public static void PackTextures(Transform? trans)
    {
        if (EngineObject.IsNone(trans)) return;
        foreach (var (_, renderers) in Of(trans!, skipUnderCommon: true))
            TextureAtlas.Combine(renderers.ConvertAll(r => r.Transform));
    }

    /// <summary>The renderers' mesh filters; a node without one is named in the log and left out.</summary>
    public static List<MeshFilter> Filters(List<MeshRenderer> renderers)
    {
        var filters = new List<MeshFilter>(renderers.Count);
        foreach (var r in renderers)
        {
            if (r.Node.GetComponent<MeshFilter>() is { } f) filters.Add(f);
            else Log.Warning($"'{r.Node.Path}' has a mesh renderer but no mesh filter; it is left out of the merge");
        }
        return filters;
    }
}
