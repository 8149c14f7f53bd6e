// The vertices and triangles a graphic produces; mesh modifiers rewrite it before the canvas batches it.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Plume.Engine;

public sealed class VertexStream
{
    readonly List<UiVertex> m_vertices = new();
    readonly List<int> m_indices = new();

    public int VertexCount => m_vertices.Count;
    public int IndexCount => m_indices.Count;
    public int TriangleCount => m_indices.Count / 3;

    public ReadOnlySpan<UiVertex> Vertices => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_vertices);
    public ReadOnlySpan<int> Indices => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_indices);

    public void Clear()
    {
        m_vertices.Clear();
        m_indices.Clear();
    }

    /// <summary>Makes room for that many more vertices and indices at once (a graphic that knows its size).</summary>
    public void Reserve(int vertices, int indices)
    {
        m_vertices.EnsureCapacity(m_vertices.Count + vertices);
        m_indices.EnsureCapacity(m_indices.Count + indices);
    }

    public void AddVertex(UiVertex v) => m_vertices.Add(v);

    public void AddVertex(Vector3 position, Color32 color, Vector2 uv0) => m_vertices.Add(new UiVertex(position, color, uv0));

    /// <summary>Grows the stream by that many vertices and returns them to write in place (meshes of many vertices).</summary>
    public Span<UiVertex> AppendVertices(int count)
    {
        int start = m_vertices.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(m_vertices, start + count);
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_vertices).Slice(start, count);
    }

    /// <summary>Grows the triangle list by that many indices (three per triangle) and returns them to write in place.</summary>
    public Span<int> AppendIndices(int count)
    {
        int start = m_indices.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(m_indices, start + count);
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_indices).Slice(start, count);
    }

    public void AddTriangle(int a, int b, int c)
    {
        m_indices.Add(a);
        m_indices.Add(b);
        m_indices.Add(c);
    }

    /// <summary>Adds corners 0 top-left, 1 top-right, 2 bottom-right, 3 bottom-left, drawn as (0, 1, 2) and (2, 3, 0).</summary>
    public void AddQuad(in UiVertex topLeft, in UiVertex topRight, in UiVertex bottomRight, in UiVertex bottomLeft)
    {
        int start = m_vertices.Count;
        m_vertices.Add(topLeft);
        m_vertices.Add(topRight);
        m_vertices.Add(bottomRight);
        m_vertices.Add(bottomLeft);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void AddQuad(ReadOnlySpan<UiVertex> corners) => AddQuad(corners[0], corners[1], corners[2], corners[3]);

    /// <summary>An axis-aligned quad from its bottom-left and top-right corners and uvs.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        AddQuad(
            new UiVertex(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y)),
            new UiVertex(new Vector3(max.X, max.Y, 0), color, uvMax),
            new UiVertex(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y)),
            new UiVertex(new Vector3(min.X, min.Y, 0), color, uvMin));
    }

    public void ReadVertex(ref UiVertex vertex, int index) => vertex = m_vertices[index];

    public UiVertex GetVertex(int index) => m_vertices[index];

    public void WriteVertex(in UiVertex vertex, int index) => m_vertices[index] = vertex;

    /// <summary>Fills the list with three vertices per triangle, in triangle order (a quad gives 0, 1, 2, 2, 3, 0).</summary>
    public void ReadTriangleList(List<UiVertex> into)
    {
        var verts = Vertices;
        var idx = Indices;
        int whole = idx.Length - idx.Length % 3;
        CollectionsMarshal.SetCount(into, whole);
        var dst = CollectionsMarshal.AsSpan(into);
        for (int i = 0; i < whole; i++) dst[i] = verts[idx[i]];
    }

    /// <summary>Clears the stream and appends the list as triangles, three vertices each.</summary>
    public void ReplaceWithTriangleList(List<UiVertex> triangleList)
    {
        Clear();
        AppendTriangleList(triangleList);
    }

    /// <summary>Appends vertices three per triangle without clearing.</summary>
    public void AppendTriangleList(List<UiVertex> triangleList)
    {
        int start = m_vertices.Count, startIndex = m_indices.Count;
        int whole = triangleList.Count - triangleList.Count % 3;
        CollectionsMarshal.SetCount(m_vertices, start + whole);
        CollectionsMarshal.SetCount(m_indices, startIndex + whole);
        CollectionsMarshal.AsSpan(triangleList)[..whole].CopyTo(CollectionsMarshal.AsSpan(m_vertices)[start..]);
        var indices = CollectionsMarshal.AsSpan(m_indices)[startIndex..];
        for (int i = 0; i < whole; i++) indices[i] = start + i;
    }
}
