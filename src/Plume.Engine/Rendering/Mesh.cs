// A mesh: vertices with normals, tangents, uvs, colours and bone weights, triangles in sub-meshes, bind poses and
// bounds. Reading an array gives a copy; the drawing side's copy is made again only after a change.
using System.Numerics;

namespace Plume.Engine;

public struct BoneWeight
{
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;
}

/// <summary>One mesh (or one of its sub-meshes) placed by a matrix, for <see cref="Mesh.CombineMeshes"/>.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public int subMeshIndex;
    public Matrix4x4 transform;
}

public sealed class Mesh : EngineObject
{
    Vector3[] m_vertices = [];
    Vector3[] m_normals = [];
    Vector4[] m_tangents = [];
    Vector2[] m_uv = [], m_uv2 = [];
    Color32[] m_colors = [];
    BoneWeight[] m_boneWeights = [];
    Matrix4x4[] m_bindposes = [];
    readonly List<int[]> m_subMeshes = [[]];
    Bounds m_bounds;

    IWorldMesh? m_gpu;
    int m_version = 1, m_gpuVersion, m_refusedVersion;
    int[] m_subMeshStarts = [0];
    int[] m_indices = [];

    public Mesh() => Name = "Mesh";
    public Mesh(string name) => Name = name;

    /// <summary>A copy of every array, sub-mesh and the bounds of another mesh.</summary>
    public Mesh(Mesh source) : this(source.Name)
    {
        source.CheckReadable("copied");
        m_vertices = source.m_vertices.ToArray();
        m_normals = source.m_normals.ToArray();
        m_tangents = source.m_tangents.ToArray();
        m_uv = source.m_uv.ToArray();
        m_uv2 = source.m_uv2.ToArray();
        m_colors = source.m_colors.ToArray();
        m_boneWeights = source.m_boneWeights.ToArray();
        m_bindposes = source.m_bindposes.ToArray();
        m_subMeshes.Clear();
        foreach (var s in source.m_subMeshes) m_subMeshes.Add(s.ToArray());
        m_bounds = source.m_bounds;
    }

    public int VertexCount => m_vertices.Length;

    /// <summary>False once <see cref="UploadMeshData"/> gave the data to the drawing side only: it still draws, but
    /// reading its arrays, copying or combining it fails.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Marks the mesh as no longer readable on the CPU (asset meshes that are only ever drawn).</summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        if (markNoLongerReadable) IsReadable = false;
    }

    void CheckReadable(string what)
    {
        if (!IsReadable) throw new InvalidOperationException($"mesh '{Name}' is not readable, so it cannot be {what}");
    }

    T[] Read<T>(T[] data)
    {
        CheckReadable("read");
        return data.ToArray();
    }

    /// <summary>Setting vertices keeps the triangles; a triangle past the new vertices is refused when drawn.</summary>
    public Vector3[] Vertices
    {
        get => Read(m_vertices);
        set { m_vertices = Finite(value, "vertices"); RecalculateBounds(); Changed(); }
    }

    public Vector3[] Normals { get => Read(m_normals); set { m_normals = Finite(value, "normals"); Changed(); } }
    public Vector4[] Tangents { get => Read(m_tangents); set { m_tangents = (value ?? []).ToArray(); Changed(); } }
    public Vector2[] Uv { get => Read(m_uv); set { m_uv = (value ?? []).ToArray(); Changed(); } }
    public Vector2[] Uv2 { get => Read(m_uv2); set { m_uv2 = (value ?? []).ToArray(); Changed(); } }
    public Color32[] Colors32 { get => Read(m_colors); set { m_colors = (value ?? []).ToArray(); Changed(); } }

    public Color[] Colors
    {
        get => Array.ConvertAll(Read(m_colors), c => (Color)c);
        set { m_colors = Array.ConvertAll(value ?? [], c => (Color32)c); Changed(); }
    }

    public BoneWeight[] BoneWeights { get => Read(m_boneWeights); set { m_boneWeights = (value ?? []).ToArray(); Changed(); } }
    public Matrix4x4[] Bindposes { get => Read(m_bindposes); set { m_bindposes = (value ?? []).ToArray(); Changed(); } }

    public Bounds Bounds { get => m_bounds; set => m_bounds = value; }

    public const int MaxSubMeshes = 65536;

    public int SubMeshCount
    {
        get => m_subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentException($"mesh '{Name}': a mesh has at least one sub-mesh, got {value}");
            // Each sub-mesh is a draw; past this a count is a mistake, and 2^31 of them would take all memory.
            if (value > MaxSubMeshes) throw new ArgumentException($"mesh '{Name}': at most {MaxSubMeshes} sub-meshes, got {value}");
            while (m_subMeshes.Count > value) m_subMeshes.RemoveAt(m_subMeshes.Count - 1);
            while (m_subMeshes.Count < value) m_subMeshes.Add([]);
            Changed();
        }
    }

    /// <summary>Every sub-mesh's triangles one after another; setting it leaves one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            CheckReadable("read");
            var all = new List<int>();
            foreach (var s in m_subMeshes) all.AddRange(s);
            return all.ToArray();
        }
        set
        {
            var checkedTriangles = CheckTriangles(value, 0);
            m_subMeshes.Clear();
            m_subMeshes.Add(checkedTriangles);
            Changed();
        }
    }

    public int[] GetTriangles(int subMesh) => Read(m_subMeshes[CheckSubMesh(subMesh)]);

    /// <summary>Indices must name vertices the mesh has (set the vertices first).</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        CheckSubMesh(subMesh);
        m_subMeshes[subMesh] = CheckTriangles(triangles, subMesh);
        Changed();
    }

    public void Clear()
    {
        m_vertices = []; m_normals = []; m_tangents = []; m_uv = []; m_uv2 = []; m_colors = [];
        m_boneWeights = []; m_bindposes = [];
        m_subMeshes.Clear();
        m_subMeshes.Add([]);
        m_bounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (m_vertices.Length == 0) { m_bounds = default; return; }
        Vector3 min = m_vertices[0], max = m_vertices[0];
        foreach (var v in m_vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        m_bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Face normals summed at each vertex, weighted by face area.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[m_vertices.Length];
        foreach (var tris in m_subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= normals.Length || (uint)b >= normals.Length || (uint)c >= normals.Length) continue;
                // Clockwise seen from the front, as the engine winds front faces.
                var n = Vector3.Cross(m_vertices[b] - m_vertices[a], m_vertices[c] - m_vertices[a]);
                normals[a] += n; normals[b] += n; normals[c] += n;
            }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : new Vector3(0, 1, 0);
        m_normals = normals;
        Changed();
    }

    /// <summary>
    /// Builds this mesh from others, each placed by its matrix (normals and tangents turn with it). Merged, every
    /// entry's triangles land in one sub-mesh; otherwise each entry becomes a sub-mesh of its own. Bind poses are
    /// appended entry by entry and bone weights renumbered to match, so the bones of the entries go in one list in
    /// the same order.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        int vertexCount = 0;
        bool anyNormals = false, anyUv = false, anyColors = false, anyTangents = false, anyWeights = false;
        for (int e = 0; e < combine.Length; e++)
        {
            var m = combine[e].mesh ?? throw new ArgumentException($"combine entry {e} has no mesh");
            if (!m.IsReadable) throw new ArgumentException($"combine entry {e}: mesh '{m.Name}' is not readable");
            m.CheckSubMesh(combine[e].subMeshIndex);
            vertexCount += m.m_vertices.Length;
            anyNormals |= m.m_normals.Length > 0; anyUv |= m.m_uv.Length > 0; anyColors |= m.m_colors.Length > 0;
            anyTangents |= m.m_tangents.Length > 0; anyWeights |= m.m_boneWeights.Length > 0;
        }
        var vertices = new Vector3[vertexCount];
        var normals = anyNormals ? new Vector3[vertexCount] : [];
        var tangents = anyTangents ? new Vector4[vertexCount] : [];
        var uv = anyUv ? new Vector2[vertexCount] : [];
        var colors = anyColors ? new Color32[vertexCount] : [];
        var weights = anyWeights ? new BoneWeight[vertexCount] : [];
        var subMeshes = new List<int[]>();
        var merged = new List<int>();
        var bindposes = new List<Matrix4x4>();
        int at = 0;
        foreach (var entry in combine)
        {
            var m = entry.mesh!;
            var matrix = useMatrices ? entry.transform : Matrix4x4.Identity;
            int n = m.m_vertices.Length;
            for (int i = 0; i < n; i++) vertices[at + i] = Vector3.Transform(m.m_vertices[i], matrix);
            if (anyNormals)
                for (int i = 0; i < n; i++)
                    normals[at + i] = i < m.m_normals.Length ? SafeNormalize(Vector3.TransformNormal(m.m_normals[i], matrix)) : new Vector3(0, 1, 0);
            if (anyTangents)
                for (int i = 0; i < n; i++)
                {
                    var t = i < m.m_tangents.Length ? m.m_tangents[i] : new Vector4(1, 0, 0, 1);
                    var turned = SafeNormalize(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), matrix));
                    tangents[at + i] = new Vector4(turned, t.W);
                }
            if (anyUv) for (int i = 0; i < n && i < m.m_uv.Length; i++) uv[at + i] = m.m_uv[i];
            if (anyColors) for (int i = 0; i < n; i++) colors[at + i] = i < m.m_colors.Length ? m.m_colors[i] : new Color32(255, 255, 255, 255);
            if (anyWeights)
                for (int i = 0; i < n && i < m.m_boneWeights.Length; i++) weights[at + i] = Shifted(m.m_boneWeights[i], bindposes.Count);
            // Bind poses follow the entries one after another; each takes the vertices back out of the entry's
            // placement first, so a skinned vertex lands where it did before.
            if (m.m_bindposes.Length > 0)
            {
                var back = Matrix4x4.Invert(matrix, out var inverse) ? inverse : Matrix4x4.Identity;
                foreach (var pose in m.m_bindposes) bindposes.Add(back * pose);
            }
            var source = m.m_subMeshes[entry.subMeshIndex];
            var shifted = new int[source.Length];
            for (int i = 0; i < source.Length; i++) shifted[i] = source[i] + at;
            if (mergeSubMeshes) merged.AddRange(shifted); else subMeshes.Add(shifted);
            at += n;
        }
        if (mergeSubMeshes || subMeshes.Count == 0) subMeshes = [mergeSubMeshes ? merged.ToArray() : []];
        m_vertices = vertices; m_normals = normals; m_tangents = tangents; m_uv = uv; m_uv2 = []; m_colors = colors;
        m_boneWeights = weights;
        m_bindposes = bindposes.ToArray();
        m_subMeshes.Clear();
        m_subMeshes.AddRange(subMeshes);
        RecalculateBounds();
        Changed();
    }

    static BoneWeight Shifted(BoneWeight w, int by)
    {
        w.boneIndex0 += by; w.boneIndex1 += by; w.boneIndex2 += by; w.boneIndex3 += by;
        return w;
    }

    static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 0 ? Vector3.Normalize(v) : v;

    int CheckSubMesh(int subMesh) =>
        (uint)subMesh < (uint)m_subMeshes.Count ? subMesh
            : throw new ArgumentOutOfRangeException(nameof(subMesh), $"mesh '{Name}' has {m_subMeshes.Count} sub-meshes, asked for {subMesh}");

    int[] CheckTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"mesh '{Name}': sub-mesh {subMesh} has {triangles.Length} indices, not a whole number of triangles");
        for (int i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)m_vertices.Length)
                throw new ArgumentException($"mesh '{Name}': index {i} of sub-mesh {subMesh} is {triangles[i]}, past the {m_vertices.Length} vertices");
        return triangles.ToArray();
    }

    Vector3[] Finite(Vector3[] values, string what)
    {
        ArgumentNullException.ThrowIfNull(values);
        for (int i = 0; i < values.Length; i++)
            if (!float.IsFinite(values[i].X) || !float.IsFinite(values[i].Y) || !float.IsFinite(values[i].Z))
                throw new ArgumentException($"mesh '{Name}': {what}[{i}] is {values[i]}, not a finite point");
        return values.ToArray();
    }

    void Changed() => m_version++;

    // ---- engine side, without copies ---------------------------------------------------------

    internal Vector3[] VertexData => m_vertices;
    internal Vector3[] NormalData => m_normals;
    internal BoneWeight[] BoneWeightData => m_boneWeights;
    internal Matrix4x4[] BindposeData => m_bindposes;
    internal int Version => m_version;

    /// <summary>Where sub-mesh i's indices start on the drawing side, and how many there are.</summary>
    internal (int start, int count) SubMeshRange(int subMesh) =>
        (m_subMeshStarts[subMesh], m_subMeshes[subMesh].Length);

    /// <summary>
    /// The drawing side's copy, made again after a change; null (with one error logged per change) when the mesh
    /// cannot be drawn, so a bad mesh never reaches the GPU.
    /// </summary>
    internal IWorldMesh? GetWorldMesh(IWorldRenderer renderer)
    {
        if (m_gpu != null && m_gpuVersion == m_version) return m_gpu;
        if (m_refusedVersion == m_version) return null;
        string? fault = Fault();
        if (fault != null)
        {
            m_refusedVersion = m_version;
            Log.Error($"mesh '{Name}' is not drawn: {fault}");
            return null;
        }
        int total = 0;
        if (m_subMeshStarts.Length != m_subMeshes.Count) m_subMeshStarts = new int[m_subMeshes.Count];
        for (int s = 0; s < m_subMeshes.Count; s++) { m_subMeshStarts[s] = total; total += m_subMeshes[s].Length; }
        if (m_indices.Length != total) m_indices = new int[total];
        for (int s = 0; s < m_subMeshes.Count; s++) m_subMeshes[s].CopyTo(m_indices, m_subMeshStarts[s]);
        m_gpu ??= renderer.CreateMesh();
        m_gpu.Upload(new WorldMeshData
        {
            Positions = m_vertices, Normals = m_normals, Uvs = m_uv, Colors = m_colors, Indices = m_indices,
        });
        m_gpuVersion = m_version;
        return m_gpu;
    }

    /// <summary>
    /// Takes new positions, normals and colours of the same vertices (skinning, particles; empty keeps what is there)
    /// and rewrites them on the drawing side in place, keeping everything else.
    /// </summary>
    internal void UpdateWorldVertices(Vector3[] positions, Vector3[] normals, Color32[] colors)
    {
        m_vertices = positions;
        if (normals.Length > 0) m_normals = normals;
        if (colors.Length > 0) m_colors = colors;
        if (m_gpu != null && m_gpuVersion == m_version && m_gpu.VertexCount == positions.Length)
            m_gpu.UpdateVertices(positions, normals, colors);
        else m_version++;
    }

    internal string? Fault()
    {
        int n = m_vertices.Length;
        for (int s = 0; s < m_subMeshes.Count; s++)
            foreach (int i in m_subMeshes[s])
                if ((uint)i >= (uint)n) return $"sub-mesh {s} names vertex {i}, past its {n} vertices";
        return null;
    }

    protected internal override void OnObjectDestroyed()
    {
        m_gpu?.Dispose();
        m_gpu = null;
    }
}
