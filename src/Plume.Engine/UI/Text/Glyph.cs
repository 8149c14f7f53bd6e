// A glyph as the layout places it: metrics in whole pixels at its raster size and its atlas cell.
namespace Plume.Engine;

public readonly record struct Glyph(
    int Advance,
    /// <summary>Left edge of the bitmap from the pen position.</summary>
    int BearingX,
    /// <summary>Top edge of the bitmap above the baseline.</summary>
    int BearingTop,
    int Width,
    int Height,
    /// <summary>Top-left pixel of the bitmap in the atlas (rows from the top).</summary>
    int AtlasX,
    int AtlasY,
    /// <summary>The font had no italic face, so the layout slants the quad.</summary>
    bool SlantByLayout);
