// Turns outline font files into glyph bitmaps; the text layout keeps its own atlas and metrics.
namespace Plume.Engine;

/// <summary>One rasterised glyph: 8-bit coverage rows from the top, placed relative to the line's top (ascent) edge.</summary>
public readonly record struct RasterGlyph(int Codepoint, int Advance, int OffsetX, int OffsetY, int Width, int Height, byte[] Coverage);

public interface IFontRasterizer
{
    /// <summary>
    /// Rasterises the codepoints from a TTF/OTF file's bytes at a pixel height (ascent minus descent).
    /// OffsetY is measured down from the ascent line to the bitmap's top row.
    /// </summary>
    RasterGlyph[] Rasterize(byte[] fontFile, int pixelHeight, ReadOnlySpan<int> codepoints);
}
