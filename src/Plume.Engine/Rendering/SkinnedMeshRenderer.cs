// Draws a mesh bent by bones: each frame, before the cameras draw, every vertex is moved on the CPU by the bones it
// is weighted to (bone's world matrix after its bind pose), so the drawn mesh is in world space.
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Each frame WorldDrawing calls PrepareForDrawing before its cameras draw, and Skin poses a
/// private copy of the shared mesh that DrawnMesh then hands to every camera. Skin validates and
/// rebuilds that copy only when the shared mesh or its version changes; otherwise it just
/// recomputes bone matrices, vertices and bounds into reused buffers. A fault found on the way is
/// logged and stops both skinning and drawing until SharedMesh or Bones is assigned.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Mesh? m_shared;
    Transform?[] m_bones = [];
    Mesh? m_skinned;
    /// <summary>
    /// Version of the shared mesh that m_skinned was copied from; -1 forces a rebuild and keeps
    /// DrawnMesh null until it succeeds.
    /// </summary>
    int m_skinnedFrom = -1;
    Vector3[] m_positions = [], m_normals = [];
    Matrix4x4[] m_boneMatrices = [];
    /// <summary>
    /// Doubles as a latch: while it is set Skin returns early, so a fault is logged once and not
    /// every frame.
    /// </summary>
    string? m_fault;

    public Mesh? SharedMesh
    {
        get => m_shared is { IsDestroyed: false } m ? m : null;
        set { m_shared = value; m_skinnedFrom = -1; m_fault = null; }
    }

    /// <summary>The transforms bone weights index into, in bind-pose order.</summary>
    public Transform?[] Bones
    {
        get => m_bones.ToArray();
        // Copied in and out, so editing the caller's array afterwards changes nothing; assign the
        // array again to change a bone.
        set { m_bones = (value ?? []).ToArray(); m_fault = null; }
    }

    public Transform? RootBone { get; set; }

    /// <summary>Keeps skinning while no camera sees it (bounds then follow the pose).</summary>
    public bool UpdateWhenOffscreen { get; set; }

    internal override Mesh? DrawnMesh => m_fault == null && m_skinned != null && m_skinnedFrom >= 0 ? m_skinned : null;
    /// <summary>
    /// The vertices already include the bones' world matrices, so applying the node's own matrix
    /// would move them twice.
    /// </summary>
    internal override Matrix4x4 DrawMatrix => Matrix4x4.Identity;
    internal override Bounds LocalBounds => m_skinned?.Bounds ?? default;

    internal override void PrepareForDrawing() => Skin();

    void Skin()
    {
        var shared = SharedMesh;
        if (shared == null || m_fault != null) return;
        var vertices = shared.VertexData;
        var normals = shared.NormalData;
        var weights = shared.BoneWeightData;
        var bindposes = shared.BindposeData;
        int n = vertices.Length;
        if (m_skinned == null || m_skinnedFrom != shared.Version)
        {
            m_fault = Check(shared, weights, bindposes, n);
            if (m_fault != null)
            {
                Log.Error($"skinned mesh on '{Node.Name}' is not drawn: {m_fault}");
                return;
            }
            if (m_skinned != null) EngineObject.DestroyImmediate(m_skinned);
            m_skinned = new Mesh(shared) { Name = shared.Name + " (skinned)" };
            m_skinnedFrom = shared.Version;
            m_positions = new Vector3[n];
            // Left empty when the normals don't match the vertices one to one, which makes
            // SkinVertices skip them.
            m_normals = new Vector3[normals.Length == n ? n : 0];
        }
        if (m_boneMatrices.Length != m_bones.Length) m_boneMatrices = new Matrix4x4[m_bones.Length];
        for (int b = 0; b < m_bones.Length; b++)
        {
            var bone = m_bones[b];
            if (bone is null || bone.IsDestroyed)
            {
                m_fault = $"bone {b} is missing or destroyed";
                Log.Error($"skinned mesh on '{Node.Name}' is not drawn: {m_fault}");
                return;
            }
            // Vectors multiply from the left, so the bind pose applies first: with a bind pose of
            // -1 in y and a bone now at y 3, a vertex at y 1.5 goes to 0.5, then 3.5.
            m_boneMatrices[b] = bindposes[b] * bone.LocalToWorldMatrix;
        }
        SkinVertices(vertices, normals, weights, m_boneMatrices, m_positions, m_normals);
        m_skinned.UpdateWorldVertices(m_positions, m_normals, []);
        // Taken from the posed vertices, so frustum culling and the shadow fit follow the
        // animation.
        m_skinned.Bounds = BoundsOf(m_positions);
    }

    string? Check(Mesh shared, BoneWeight[] weights, Matrix4x4[] bindposes, int n)
    {
        if (weights.Length != n) return $"mesh '{shared.Name}' has {weights.Length} bone weights for {n} vertices";
        if (bindposes.Length != m_bones.Length) return $"mesh '{shared.Name}' has {bindposes.Length} bind poses for {m_bones.Length} bones";
        for (int i = 0; i < weights.Length; i++)
        {
            var w = weights[i];
            // The unsigned compare also rejects negative indices, as -1 becomes 4294967295. Slots
            // of zero weight may hold any index.
            foreach (var (index, weight) in new[] { (w.boneIndex0, w.weight0), (w.boneIndex1, w.weight1), (w.boneIndex2, w.weight2), (w.boneIndex3, w.weight3) })
                if (weight != 0 && (uint)index >= (uint)m_bones.Length)
                    return $"vertex {i} of mesh '{shared.Name}' names bone {index}, out of range of its {m_bones.Length} bones";
            // One test covers all four, since a NaN or infinity in any weight leaves the sum
            // non-finite.
            if (!float.IsFinite(w.weight0 + w.weight1 + w.weight2 + w.weight3)) return $"vertex {i} of mesh '{shared.Name}' has a weight that is not a finite number";
        }
        return shared.Fault();
    }

    /// <summary>Each vertex (and normal) by the weighted sum of its bones' matrices.</summary>
    internal static void SkinVertices(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<BoneWeight> weights,
        ReadOnlySpan<Matrix4x4> bones, Span<Vector3> positions, Span<Vector3> skinnedNormals)
    {
        bool withNormals = skinnedNormals.Length == vertices.Length && normals.Length == vertices.Length;
        for (int i = 0; i < vertices.Length; i++)
        {
            ref readonly var w = ref weights[i];
            var v = vertices[i];
            // Weights are used as given, not normalised: 0.75 at x 0 and 0.25 at x 4 give x 1.
            var p = Vector3.Transform(v, bones[w.boneIndex0]) * w.weight0;
            // Skipping zero weights saves work and avoids reading an index that Check let pass
            // unchecked.
            if (w.weight1 != 0) p += Vector3.Transform(v, bones[w.boneIndex1]) * w.weight1;
            if (w.weight2 != 0) p += Vector3.Transform(v, bones[w.boneIndex2]) * w.weight2;
            if (w.weight3 != 0) p += Vector3.Transform(v, bones[w.boneIndex3]) * w.weight3;
            positions[i] = p;
            if (!withNormals) continue;
            var nv = normals[i];
            // TransformNormal leaves out translation, so a bone's position can't skew the
            // direction; the sum is not brought back to unit length here.
            var q = Vector3.TransformNormal(nv, bones[w.boneIndex0]) * w.weight0;
            if (w.weight1 != 0) q += Vector3.TransformNormal(nv, bones[w.boneIndex1]) * w.weight1;
            if (w.weight2 != 0) q += Vector3.TransformNormal(nv, bones[w.boneIndex2]) * w.weight2;
            if (w.weight3 != 0) q += Vector3.TransformNormal(nv, bones[w.boneIndex3]) * w.weight3;
            skinnedNormals[i] = q;
        }
    }

    static Bounds BoundsOf(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        // Starting from the first point keeps the world origin out of the box: x from 2 to 6 gives
        // centre 4, size 4.
        Vector3 min = points[0], max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return new Bounds((min + max) * 0.5f, max - min);
    }

    protected internal override void OnDestroy()
    {
        // The copy belongs to this renderer; the shared mesh does not and is left alone.
        if (m_skinned != null) EngineObject.DestroyImmediate(m_skinned);
        m_skinned = null;
    }
}
