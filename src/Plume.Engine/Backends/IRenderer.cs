// Drawing primitives the UI toolkit batches into: textured, coloured triangles with an optional scissor.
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

public interface IRenderer
{
    int DrawCalls { get; }

    IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Triangles in screen pixels (top-left origin); a null texture draws plain vertex colour.</summary>
    void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, IGpuTexture? texture, RectInt? scissor);
}

public readonly record struct RectInt(int X, int Y, int Width, int Height);
