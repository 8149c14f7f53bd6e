// One batch of a canvas: the screen-space vertices and indices of consecutive graphics sharing texture, material and
// clip rect, kept between frames with its mesh on the drawing side; only what changed is sent again.
namespace Plume.Engine;

sealed class CanvasBatch(CanvasBatcher batcher)
{
    public readonly CanvasBatcher Batcher = batcher;
    public Texture? Texture;
    public Material Material = Material.DefaultUi;
    public RectInt? Scissor;

    /// <summary>The graphics in drawing order, with the vertex range and stream version each had when written.</summary>
    public Graphic[] Graphics = new Graphic[8];
    public int[] VertexStarts = new int[8], VertexCounts = new int[8], IndexStarts = new int[8], IndexCounts = new int[8], Versions = new int[8], StreamVersions = new int[8];
    public int GraphicCount;

    public DrawVertex[] Vertices = new DrawVertex[64];
    public int[] Indices = new int[96];
    public int VertexCount, IndexCount;

    /// <summary>Everything must be sent again (layout of the batch changed); else only the dirty vertex range.</summary>
    bool m_full = true;
    int m_dirtyFrom = int.MaxValue, m_dirtyTo;
    IGpuMesh? m_mesh;
    IRenderer? m_meshRenderer;

    public bool Matches(Texture? texture, Material material, RectInt? scissor) =>
        ReferenceEquals(Texture, texture) && ReferenceEquals(Material, material) && Scissor == scissor;

    /// <summary>True when the graphics, in this order and with these vertex and index counts, are the batch's already.</summary>
    public bool HoldsSame(ReadOnlySpan<Graphic> graphics)
    {
        if (graphics.Length != GraphicCount) return false;
        for (int i = 0; i < graphics.Length; i++)
        {
            var g = graphics[i];
            if (!ReferenceEquals(Graphics[i], g) || VertexCounts[i] != g.m_stream.VertexCount || IndexCounts[i] != g.m_stream.IndexCount) return false;
        }
        return true;
    }

    /// <summary>True when the graphic is at this place of the batch.</summary>
    public bool Holds(Graphic g, int slot) => slot < GraphicCount && ReferenceEquals(Graphics[slot], g);

    /// <summary>True when the graphic at this place has the stream it was written with (only a rebuild changes it).</summary>
    public bool HoldsStream(Graphic g, int slot) => StreamVersions[slot] == g.m_streamVersion;

    /// <summary>Rewrites the vertices of graphics whose screen vertices changed since they were written; returns how many.</summary>
    public int Refresh()
    {
        int written = 0;
        for (int i = 0; i < GraphicCount; i++)
        {
            var g = Graphics[i];
            if (Versions[i] == g.m_screenVersion) continue;
            written += WriteAgain(i);
            if (StreamVersions[i] != g.m_streamVersion) WriteIndicesAgain(i);
        }
        return written;
    }

    /// <summary>True when the graphic's stream, built again, still fits its place: same counts and the batch's key.</summary>
    public bool FitsStream(Graphic g, int slot) =>
        VertexCounts[slot] == g.m_stream.VertexCount && IndexCounts[slot] == g.m_stream.IndexCount &&
        Matches(g.MainTexture ?? g.Material.MainTexture, g.Material, Scissor);

    /// <summary>A stream built again may join the same counts of vertices differently (a fill that turned a corner).</summary>
    public void WriteIndicesAgain(int slot)
    {
        var g = Graphics[slot];
        StreamVersions[slot] = g.m_streamVersion;
        var source = g.m_stream.Indices;
        int start = VertexStarts[slot];
        for (int k = 0, ix = IndexStarts[slot]; k < source.Length; k++, ix++)
        {
            if (Indices[ix] == source[k] + start) continue;
            Indices[ix] = source[k] + start;
            m_full = true;
        }
    }

    /// <summary>Writes the graphic at this place over its own vertex range, to be sent with the next draw; returns how many.</summary>
    public int WriteAgain(int slot)
    {
        var g = Graphics[slot];
        Versions[slot] = g.m_screenVersion;
        int start = VertexStarts[slot], n = VertexCounts[slot];
        CanvasBatcher.WriteScreen(g, Vertices.AsSpan(start, n));
        m_dirtyFrom = Math.Min(m_dirtyFrom, start);
        m_dirtyTo = Math.Max(m_dirtyTo, start + n);
        return n;
    }

    /// <summary>Lays the batch out again from these graphics; returns the vertices written.</summary>
    public int Fill(ReadOnlySpan<Graphic> graphics, Texture? texture, Material material, RectInt? scissor)
    {
        Texture = texture;
        Material = material;
        Scissor = scissor;
        int vertices = 0, indices = 0;
        foreach (var g in graphics)
        {
            vertices += g.m_stream.VertexCount;
            indices += g.m_stream.IndexCount;
        }
        if (Vertices.Length < vertices) Vertices = new DrawVertex[Math.Max(vertices, Vertices.Length * 2)];
        if (Indices.Length < indices) Indices = new int[Math.Max(indices, Indices.Length * 2)];
        if (Graphics.Length < graphics.Length)
        {
            int n = Math.Max(graphics.Length, Graphics.Length * 2);
            Graphics = new Graphic[n];
            VertexStarts = new int[n]; VertexCounts = new int[n]; IndexStarts = new int[n]; IndexCounts = new int[n]; Versions = new int[n]; StreamVersions = new int[n];
        }
        else Array.Clear(Graphics, graphics.Length, GraphicCount > graphics.Length ? GraphicCount - graphics.Length : 0);
        int v = 0, ix = 0;
        for (int i = 0; i < graphics.Length; i++)
        {
            var g = graphics[i];
            int n = g.m_stream.VertexCount;
            Graphics[i] = g;
            g.m_batch = this;
            g.m_batchSlot = i;
            VertexStarts[i] = v;
            VertexCounts[i] = n;
            IndexStarts[i] = ix;
            IndexCounts[i] = g.m_stream.IndexCount;
            Versions[i] = g.m_screenVersion;
            StreamVersions[i] = g.m_streamVersion;
            CanvasBatcher.WriteScreen(g, Vertices.AsSpan(v, n));
            var source = g.m_stream.Indices;
            for (int k = 0; k < source.Length; k++) Indices[ix++] = source[k] + v;
            v += n;
        }
        GraphicCount = graphics.Length;
        VertexCount = v;
        IndexCount = ix;
        m_full = true;
        return v;
    }

    public void Draw(IRenderer renderer)
    {
        if (IndexCount == 0) return;
        if (m_mesh == null || !ReferenceEquals(m_meshRenderer, renderer))
        {
            m_mesh?.Dispose();
            m_mesh = renderer.CreateMesh();
            m_meshRenderer = renderer;
            m_full = true;
        }
        if (m_full) m_mesh.Upload(Vertices.AsSpan(0, VertexCount), Indices.AsSpan(0, IndexCount));
        else if (m_dirtyFrom < m_dirtyTo) m_mesh.UpdateVertices(m_dirtyFrom, Vertices.AsSpan(m_dirtyFrom, m_dirtyTo - m_dirtyFrom));
        m_full = false;
        m_dirtyFrom = int.MaxValue;
        m_dirtyTo = 0;
        var texture = Texture is { IsDestroyed: false } t ? t.GetGpuTexture(renderer) : null;
        renderer.DrawMesh(m_mesh, texture, Scissor);
    }

    /// <summary>Frees the mesh on the drawing side; the batch is not drawn again.</summary>
    public void Release()
    {
        m_mesh?.Dispose();
        m_mesh = null;
        m_meshRenderer = null;
        Array.Clear(Graphics, 0, GraphicCount);
        GraphicCount = 0;
    }
}
