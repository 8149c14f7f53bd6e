// The vertex stream's contract: quad corner order, triangle order, triangle-list round trip, vertex access.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI;

/// <summary>
/// Pins down how a vertex stream stores quads and triangles, converts to and from a flat triangle
/// list, and gives access to single vertices. Each test fills a fresh stream, mostly through the
/// helper V, whose tag lets vertex order be read back as plain bytes. The last test also covers the
/// pool of scratch lists.
/// </summary>
public class VertexStreamTests
{
    /// <summary>
    /// The tag goes into the red channel only, so color.r identifies a vertex; the uv repeats the
    /// position.
    /// </summary>
    static UiVertex V(float x, float y, byte tag) => new(new Vector3(x, y, 0), new Color32(tag, 0, 0, 255), new Vector2(x, y));

    [Fact]
    public void Quad_corners_keep_their_order_and_draw_as_0_1_2_and_2_3_0()
    {
        var s = new VertexStream();
        s.AddQuad(V(0, 1, 0), V(1, 1, 1), V(1, 0, 2), V(0, 0, 3));
        s.AddQuad(new Vector2(10, 20), new Vector2(30, 40), new Color32(1, 2, 3, 4), Vector2.Zero, Vector2.One);
        // Indices are offset by the vertices already present: the second quad repeats 0 1 2 2 3 0
        // with 4 added.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4 }, s.Indices.ToArray());
        Assert.Equal(new byte[] { 0, 1, 2, 3 }, s.Vertices[..4].ToArray().Select(v => v.color.r));
        // The min/max form: top-left, top-right, bottom-right, bottom-left with matching uvs.
        var q = s.Vertices[4..].ToArray();
        // With min (10, 20) and max (30, 40) the top edge is y = 40, since y points up.
        Assert.Equal(new[] { new Vector3(10, 40, 0), new Vector3(30, 40, 0), new Vector3(30, 20, 0), new Vector3(10, 20, 0) }, q.Select(v => v.position));
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) }, q.Select(v => v.uv0));
    }

    [Fact]
    public void Triangle_list_reads_three_vertices_per_triangle_and_replaces_the_stream()
    {
        var s = new VertexStream();
        s.AddQuad(V(0, 1, 0), V(1, 1, 1), V(1, 0, 2), V(0, 0, 3));
        s.AddVertex(V(5, 5, 4));
        s.AddTriangle(4, 0, 2);
        var list = new List<UiVertex>();
        s.ReadTriangleList(list);
        // Each tag equals its vertex's index, so the reds spell out the indices: six from the
        // quad, then 4 0 2.
        Assert.Equal(new byte[] { 0, 1, 2, 2, 3, 0, 4, 0, 2 }, list.Select(v => v.color.r));

        s.ReplaceWithTriangleList(list);
        // Shared corners are expanded: 5 vertices under 9 indices become 9 vertices, indexed 0 to
        // 8 in order.
        Assert.Equal(9, s.VertexCount);
        Assert.Equal(Enumerable.Range(0, 9), s.Indices.ToArray());
        var again = new List<UiVertex>();
        s.ReadTriangleList(again);
        Assert.Equal(list, again);

        // A list whose length is not a multiple of three keeps only whole triangles.
        list.Add(V(9, 9, 9));
        // Ten entries make three whole triangles, so the tenth vertex is dropped.
        s.ReplaceWithTriangleList(list);
        Assert.Equal(9, s.VertexCount);
    }

    [Fact]
    public void Vertices_are_read_and_written_by_index_and_scratch_lists_are_reused()
    {
        var s = new VertexStream();
        s.AddQuad(V(0, 1, 0), V(1, 1, 1), V(1, 0, 2), V(0, 0, 3));
        var v = UiVertex.Simple;
        s.ReadVertex(ref v, 2);
        v.position.Y = 7;
        s.WriteVertex(v, 2);
        Assert.Equal(7, s.GetVertex(2).position.Y);
        Assert.Equal(Vector3.Zero, UiVertex.Simple.normal);

        var a = VertexListPool.Get();
        a.Add(v);
        VertexListPool.Release(a);
        var b = VertexListPool.Get();
        // The list held one vertex when released, so getting it back empty shows that the pool
        // clears it.
        Assert.Same(a, b);
        Assert.Empty(b);
        VertexListPool.Release(b);
    }
}
