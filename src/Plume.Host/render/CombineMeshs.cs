// Merges the static meshes under its node into one mesh per shader as soon as it starts.
using Plume.Engine;

namespace Plume.Host;

public class CombineMeshs : Component
{
    protected override void Start() => CombineTransformMesh(Transform);

    /// <summary>Merges the mesh nodes under <paramref name="trans"/> into one new child per shader, named after it.</summary>
    public void CombineTransformMesh(Transform? trans) => ShaderGroups.MergeMeshes(trans);

    /// <summary>Merges these meshes into a new node <paramref name="name"/> under <paramref name="Father"/> and switches
    /// the sources off; returns the new node (nil when nothing could be merged).</summary>
    public Node? CombineMesh(Transform? Father, List<MeshFilter>? Meshs, string name) => MeshMerge.Combine(Father, Meshs, name);
}
