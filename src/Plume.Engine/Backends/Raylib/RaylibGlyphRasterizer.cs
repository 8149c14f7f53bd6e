// Glyph bitmaps from raylib's CPU font loader (stb_truetype); needs no window.
using Raylib_cs;

namespace Plume.Engine;

/// <summary>
/// Loads all requested codepoints in one native call, then copies each glyph's metrics and pixels
/// into managed memory, so nothing returned points into raylib's allocation.
/// </summary>
sealed unsafe class RaylibGlyphRasterizer : IGlyphRasterizer
{
    /// <summary>
    /// Results follow the input order: entry i belongs to codepoints[i], duplicates included.
    /// </summary>
    public RasterGlyph[] Rasterize(ReadOnlySpan<byte> fontFile, int pixelHeight, ReadOnlySpan<int> codepoints)
    {
        var result = new RasterGlyph[codepoints.Length];
        if (codepoints.Length == 0) return result;
        GlyphInfo* glyphs;
        // The pins need to last only for the load call; the loop below reads the array raylib
        // allocated.
        fixed (byte* data = fontFile)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, fontFile.Length, pixelHeight, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidOperationException("the font file could not be read");
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var image = g.Image;
                int w = image.Width, h = image.Height;
                byte[] coverage;
                // Blank glyphs (spaces) come back as images with nothing in them; keep them empty.
                if (image.Data == null || w <= 0 || h <= 0 || image.Format != PixelFormat.UncompressedGrayscale)
                {
                    coverage = Array.Empty<byte>();
                    w = h = 0;
                }
                else coverage = new ReadOnlySpan<byte>(image.Data, w * h).ToArray();
                // Grayscale coverage is one byte per pixel, so a 10 by 12 glyph carries 120 bytes;
                // an emptied one still keeps its advance and offsets.
                result[i] = new RasterGlyph(codepoints[i], g.AdvanceX, g.OffsetX, g.OffsetY, w, h, coverage);
            }
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
        return result;
    }
}
