// Triangles through raylib's immediate-mode batcher, with texture and scissor state changes counted.
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Plume.Engine;

sealed class RaylibRenderer : IRenderer
{
    // Stay well below the batcher's buffer so a long stream is split rather than overflowing it.
    const int TrianglesPerChunk = 4096;
    RectInt? m_scissor;

    public int DrawCalls { get; private set; }

    public void ResetFrame()
    {
        DrawCalls = 0;
        m_scissor = null;
    }

    public IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new RaylibTexture(width, height, rgba);

    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, IGpuTexture? texture, RectInt? scissor)
    {
        if (indices.Length < 3) return;
        DrawCalls++;
        if (scissor != m_scissor)
        {
            EndScissor();
            if (scissor is RectInt s)
            {
                Raylib.BeginScissorMode(s.X, s.Y, s.Width, s.Height);
                m_scissor = s;
            }
        }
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

    public void EndScissor()
    {
        if (m_scissor == null) return;
        Raylib.EndScissorMode();
        m_scissor = null;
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
