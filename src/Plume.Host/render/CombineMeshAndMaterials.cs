// Offers scripts both ways of cutting draw calls under a node: one mesh per shader, and one texture atlas with a
// shared material per shader. Does nothing by itself.
using Plume.Engine;

namespace Plume.Host;

public class CombineMeshAndMaterials : Component
{
    /// <summary>Packs the main textures of the mesh nodes under <paramref name="trans"/> into one atlas per shader
    /// (nodes whose parent is named "Common" keep theirs).</summary>
    public void CombineTransformTexture(Transform? trans) => ShaderGroups.PackTextures(trans);

    /// <summary>One atlas and one shared material for these mesh nodes, their uvs moved into their textures' cells.</summary>
    public void CombineTexture(List<Transform>? Trans) => TextureAtlas.Combine(Trans);

    /// <summary>Merges the mesh nodes under <paramref name="trans"/> into one new child per shader, named after it.</summary>
    public void CombineTransformMesh(Transform? trans) => ShaderGroups.MergeMeshes(trans);

    /// <summary>Merges these meshes into a new node <paramref name="name"/> under <paramref name="Father"/> and switches
    /// the sources off; returns the new node (nil when nothing could be merged).</summary>
    public Node? CombineMesh(Transform? Father, List<MeshFilter>? Meshs, string name) => MeshMerge.Combine(Father, Meshs, name);
}
