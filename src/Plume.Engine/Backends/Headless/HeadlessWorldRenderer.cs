// The world without a GPU: meshes and render targets keep their sizes and data, passes clear render targets' pixels,
// draws are counted and nothing is rasterised.
using System.Numerics;

namespace Plume.Engine;

public sealed class HeadlessWorldRenderer : IWorldRenderer
{
    HeadlessRenderTarget? m_target;

    public int DrawCalls { get; private set; }
    /// <summary>Passes begun since the frame began, in order (tests read which cameras drew).</summary>
    public List<PassParams> Passes { get; } = new();
    /// <summary>Mesh draws of each pass in <see cref="Passes"/>.</summary>
    public List<int> PassDraws { get; } = new();
    public int LinesDrawn { get; private set; }
    /// <summary>How each mesh draw since the frame began was shaded, in order.</summary>
    public List<SurfaceParams> Surfaces { get; } = new();

    public void ResetFrame()
    {
        DrawCalls = 0;
        LinesDrawn = 0;
        Passes.Clear();
        Surfaces.Clear();
        PassDraws.Clear();
    }

    public IWorldMesh CreateMesh() => new HeadlessWorldMesh();
    public IRenderTarget CreateRenderTarget(int width, int height, int depthBits) => new HeadlessRenderTarget(width, height, depthBits);
    public IRenderTarget CreateShadowTarget(int size) => new HeadlessRenderTarget(size, size, 24);

    public void BeginPass(in PassParams pass)
    {
        Passes.Add(pass);
        PassDraws.Add(0);
        m_target = pass.Target as HeadlessRenderTarget;
        if (m_target != null && pass.Clear == ClearKind.ColorAndDepth) m_target.Fill(pass.Viewport, pass.ClearColor);
    }

    public void DrawMesh(IWorldMesh mesh, int indexStart, int indexCount, in Matrix4x4 model, in SurfaceParams surface)
    {
        if (indexCount <= 0) return;
        DrawCalls++;
        Surfaces.Add(surface);
        if (PassDraws.Count > 0) PassDraws[^1]++;
    }

    public void DrawLines(ReadOnlySpan<LineVertex> lines) => LinesDrawn += lines.Length / 2;

    public void EndPass() => m_target = null;
}

sealed class HeadlessWorldMesh : IWorldMesh
{
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public void Upload(in WorldMeshData data)
    {
        VertexCount = data.Positions.Length;
        IndexCount = data.Indices.Length;
    }

    public void UpdateVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors) { }
    public void Dispose() { }
}

sealed class HeadlessRenderTarget(int width, int height, int depthBits) : IRenderTarget
{
    readonly byte[] m_pixels = new byte[width * height * 4];

    public int Width => width;
    public int Height => height;
    public int DepthBits => depthBits;
    public IGpuTexture ColorTexture { get; } = new HeadlessTargetTexture(width, height);

    internal void Fill(RectInt viewport, Color clear)
    {
        Color32 c = clear;
        for (int y = Math.Max(0, viewport.Y); y < Math.Min(height, viewport.Y + viewport.Height); y++)
            for (int x = Math.Max(0, viewport.X); x < Math.Min(width, viewport.X + viewport.Width); x++)
            {
                // Viewports count from the bottom row, the pixels from the top.
                int i = ((height - 1 - y) * width + x) * 4;
                m_pixels[i] = c.r; m_pixels[i + 1] = c.g; m_pixels[i + 2] = c.b; m_pixels[i + 3] = c.a;
            }
    }

    public void Read(Span<byte> rgba) => m_pixels.CopyTo(rgba);
    public void Dispose() { }

    sealed class HeadlessTargetTexture(int width, int height) : IGpuTexture
    {
        public int Width => width;
        public int Height => height;
        public void Update(ReadOnlySpan<byte> rgba) { }
        public void SetWrap(TextureWrapMode mode) { }
        public void Dispose() { }
    }
}
