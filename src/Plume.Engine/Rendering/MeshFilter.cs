// Holds the mesh a mesh renderer on the same node draws.
namespace Plume.Engine;

public sealed class MeshFilter : Component
{
    Mesh? m_mesh;
    bool m_own;

    public Mesh? SharedMesh
    {
        get => m_mesh is { IsDestroyed: false } m ? m : null;
        set { m_mesh = value; m_own = false; }
    }

    /// <summary>This filter's own copy of its mesh, made on first read, so changes reach no other filter (not stored or
    /// cloned: reading it would make the copy).</summary>
    [NotSerialized]
    public Mesh? Mesh
    {
        get
        {
            var shared = SharedMesh;
            if (shared == null || m_own) return shared;
            m_mesh = new Mesh(shared) { Name = shared.Name + " Instance" };
            m_own = true;
            return m_mesh;
        }
        set => SharedMesh = value;
    }
}
