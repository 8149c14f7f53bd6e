// Draws the mesh of the node's mesh filter, sub-mesh i with material i (the last material for the rest).
namespace Plume.Engine;

public sealed class MeshRenderer : Renderer
{
    MeshFilter? m_filter;

    internal override Mesh? DrawnMesh
    {
        get
        {
            if (m_filter is null || m_filter.IsDestroyed || !ReferenceEquals(m_filter.Node, Node)) m_filter = Node.GetComponent<MeshFilter>();
            return m_filter?.SharedMesh;
        }
    }
}
