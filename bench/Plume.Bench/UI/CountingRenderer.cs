// A renderer that only counts draw calls, for UI benchmarks that batch without a window.
using Plume.Engine;

namespace Plume.Bench;

/// <summary>
/// Stands in for a GPU by dropping the data it is given: textures keep just their size, meshes keep
/// nothing, and both kinds of draw call raise one shared counter.
/// </summary>
sealed class CountingRenderer : IRenderer
{
    public int Calls;
    public int DrawCalls => Calls;
    public IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new NoTexture(width, height);
    /// <summary>
    /// One call adds one whatever the spans hold, so this counts batches submitted, not triangles.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, IGpuTexture? texture, RectInt? scissor) => Calls++;
    public IGpuMesh CreateMesh() => new NoMesh();
    public void DrawMesh(IGpuMesh mesh, IGpuTexture? texture, RectInt? scissor) => Calls++;

    sealed class NoMesh : IGpuMesh
    {
        public void Upload(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) { }
        public void UpdateVertices(int start, ReadOnlySpan<DrawVertex> vertices) { }
        public void Dispose() { }
    }

    /// <summary>
    /// The size is kept because callers can read it back; pixels are discarded.
    /// </summary>
    sealed class NoTexture(int w, int h) : IGpuTexture
    {
        public int Width => w;
        public int Height => h;
        public void Update(ReadOnlySpan<byte> rgba) { }
        public void SetWrap(TextureWrapMode mode) { }
        public void Dispose() { }
    }
}
