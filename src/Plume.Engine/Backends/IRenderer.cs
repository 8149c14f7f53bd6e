// Drawing primitives: meshes kept on the drawing side (the UI toolkit's batches) and passing triangles (shapes),
// textured and coloured, with an optional scissor.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Plume.Engine;

[StructLayout(LayoutKind.Sequential)]
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public DrawVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position; Uv = uv; Color = color;
    }
}

/// <summary>A texture living on the drawing side; created from RGBA pixels.</summary>
public interface IGpuTexture : IDisposable
{
    int Width { get; }
    int Height { get; }
    void Update(ReadOnlySpan<byte> rgba);
    /// <summary>How uvs outside 0..1 sample the texture.</summary>
    void SetWrap(TextureWrapMode mode);
}

/// <summary>Clamp repeats the edge texels (sprites, so edges do not bleed); repeat tiles the texture.</summary>
public enum TextureWrapMode { Clamp, Repeat }

/// <summary>Vertices and indices held on the drawing side (a GPU vertex and index buffer), drawn with one call.</summary>
public interface IGpuMesh : IDisposable
{
    /// <summary>Replaces every vertex and index.</summary>
    void Upload(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>Rewrites the vertices from the start index on; their count and the indices stay as uploaded.</summary>
    void UpdateVertices(int start, ReadOnlySpan<DrawVertex> vertices);
}

public interface IRenderer
{
    int DrawCalls { get; }

    IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    IGpuMesh CreateMesh();

    /// <summary>A mesh made by this renderer, in screen pixels (top-left origin); a null texture draws plain vertex colour.</summary>
    void DrawMesh(IGpuMesh mesh, IGpuTexture? texture, RectInt? scissor);

    /// <summary>Triangles passed for this frame only (shapes, overlays), drawn like a mesh.</summary>
    void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, IGpuTexture? texture, RectInt? scissor);
}

public readonly record struct RectInt(int X, int Y, int Width, int Height);
