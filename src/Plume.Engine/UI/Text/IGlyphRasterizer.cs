// Turns outline font files into glyph bitmaps for the text layer, which keeps its own atlas and metrics; the one
// rasterizer of a process is chosen where the backend is (Backends/BackendFactory) and works with or without a window.
namespace Plume.Engine;

/// <summary>One rasterised glyph: 8-bit coverage rows from the top, placed relative to the line's top (ascent) edge.</summary>
public readonly record struct RasterGlyph(int Codepoint, int Advance, int OffsetX, int OffsetY, int Width, int Height, byte[] Coverage);

public interface IGlyphRasterizer
{
    /// <summary>
    /// Rasterises the codepoints from a TTF/OTF file's bytes at a pixel height (ascent minus descent).
    /// OffsetY is measured down from the ascent line to the bitmap's top row.
    /// </summary>
    RasterGlyph[] Rasterize(ReadOnlySpan<byte> fontFile, int pixelHeight, ReadOnlySpan<int> codepoints);
}
