// Meshes as OpenGL vertex arrays (one interleaved vertex buffer and a 32-bit index buffer each) drawn with raylib's
// default shader in one call each; passing triangles go through raylib's immediate-mode batcher.
using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Plume.Engine;

sealed unsafe class RaylibRenderer : IRenderer
{
    // Stay well below the batcher's buffer so a long stream is split rather than overflowing it.
    const int TrianglesPerChunk = 4096;
    const int GlTriangles = 0x0004, GlUnsignedInt = 0x1405;
    RectInt? m_scissor;

    /// <summary>False once the window closed: meshes freed later have nothing left to free.</summary>
    internal bool Open { get; set; } = true;

    public int DrawCalls { get; private set; }

    public void ResetFrame()
    {
        DrawCalls = 0;
        m_scissor = null;
    }

    public IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new RaylibTexture(width, height, rgba);

    public IGpuMesh CreateMesh() => new RaylibMesh(this);

    // raylib draws elements with 16-bit indices only; a batch may hold more than 65,536 vertices.
    [DllImport("libGL.so.1")]
    static extern void glDrawElements(int mode, int count, int type, nint indices);

    public void DrawMesh(IGpuMesh mesh, IGpuTexture? texture, RectInt? scissor)
    {
        var m = (RaylibMesh)mesh;
        if (m.IndexCount == 0) return;
        DrawCalls++;
        // What the immediate-mode batcher holds was drawn before this mesh.
        Rlgl.DrawRenderBatchActive();
        SetScissor(scissor);
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp],
            Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = new System.Numerics.Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture is RaylibTexture t ? t.Id : Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(m.Vao);
        glDrawElements(GlTriangles, m.IndexCount, GlUnsignedInt, 0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, IGpuTexture? texture, RectInt? scissor)
    {
        if (indices.Length < 3) return;
        DrawCalls++;
        SetScissor(scissor);
        uint textureId = texture is RaylibTexture t ? t.Id : Rlgl.GetTextureIdDefault();
        int triangles = indices.Length / 3;
        for (int start = 0; start < triangles; start += TrianglesPerChunk)
        {
            int end = Math.Min(triangles, start + TrianglesPerChunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 3);
            // rlBegin resets the texture of a draw whose mode changes, and a texture change can open a draw in the
            // batcher's default quad mode: set the texture, switch the mode, then set the texture again.
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (int i = start * 3; i < end * 3; i++)
            {
                ref readonly var v = ref vertices[indices[i]];
                Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    void SetScissor(RectInt? scissor)
    {
        if (scissor == m_scissor) return;
        EndScissor();
        if (scissor is RectInt s)
        {
            Raylib.BeginScissorMode(s.X, s.Y, s.Width, s.Height);
            m_scissor = s;
        }
    }

    public void EndScissor()
    {
        if (m_scissor == null) return;
        Raylib.EndScissorMode();
        m_scissor = null;
    }
}

/// <summary>A vertex array with its buffers; they grow when an upload no longer fits and are rewritten in place otherwise.</summary>
sealed unsafe class RaylibMesh(RaylibRenderer renderer) : IGpuMesh
{
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    static readonly int Stride = sizeof(DrawVertex);

    uint m_vao, m_vbo, m_ebo;
    int m_vertexCapacity, m_indexCapacity;

    public uint Vao => m_vao;
    public int IndexCount { get; private set; }

    public void Upload(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (m_vao == 0) m_vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_vao);
        fixed (DrawVertex* v = vertices)
        {
            if (vertices.Length > m_vertexCapacity)
            {
                if (m_vbo != 0) Rlgl.UnloadVertexBuffer(m_vbo);
                // Room to grow, so a batch gaining a few graphics is not allocated again every frame.
                m_vertexCapacity = Math.Max(vertices.Length, m_vertexCapacity * 3 / 2);
                m_vbo = Rlgl.LoadVertexBuffer(null, m_vertexCapacity * Stride, true);
                int* locs = Rlgl.GetShaderLocsDefault();
                Attribute((uint)locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
                Attribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
                Attribute((uint)locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
            }
            else Rlgl.EnableVertexBuffer(m_vbo);
            Rlgl.UpdateVertexBuffer(m_vbo, v, vertices.Length * Stride, 0);
        }
        fixed (int* ix = indices)
        {
            if (indices.Length > m_indexCapacity)
            {
                if (m_ebo != 0) Rlgl.UnloadVertexBuffer(m_ebo);
                m_indexCapacity = Math.Max(indices.Length, m_indexCapacity * 3 / 2);
                m_ebo = Rlgl.LoadVertexBufferElement(null, m_indexCapacity * sizeof(int), true);
            }
            else Rlgl.EnableVertexBufferElement(m_ebo);
            Rlgl.UpdateVertexBufferElements(m_ebo, ix, indices.Length * sizeof(int), 0);
        }
        IndexCount = indices.Length;
        Rlgl.DisableVertexArray();
    }

    static void Attribute(uint location, int components, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    public void UpdateVertices(int start, ReadOnlySpan<DrawVertex> vertices)
    {
        fixed (DrawVertex* v = vertices) Rlgl.UpdateVertexBuffer(m_vbo, v, vertices.Length * Stride, start * Stride);
    }

    public void Dispose()
    {
        if (m_vao != 0 && renderer.Open)
        {
            Rlgl.UnloadVertexArray(m_vao);
            Rlgl.UnloadVertexBuffer(m_vbo);
            Rlgl.UnloadVertexBuffer(m_ebo);
        }
        m_vao = m_vbo = m_ebo = 0;
        m_vertexCapacity = m_indexCapacity = 0;
        IndexCount = 0;
    }
}

sealed unsafe class RaylibTexture : IGpuTexture
{
    Texture2D m_texture;

    public RaylibTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba)
        {
            var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            m_texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(m_texture, TextureFilter.Bilinear);
        SetWrap(TextureWrapMode.Clamp);
    }

    public void SetWrap(TextureWrapMode mode) =>
        Raylib.SetTextureWrap(m_texture, mode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);

    public uint Id => m_texture.Id;
    public int Width => m_texture.Width;
    public int Height => m_texture.Height;

    public void Update(ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba) Raylib.UpdateTexture(m_texture, p);
    }

    public void Dispose()
    {
        if (m_texture.Id != 0) Raylib.UnloadTexture(m_texture);
        m_texture = default;
    }
}
