// One font file's bytes and tables, for one style of a font family.
namespace Plume.Engine;

public sealed class FontFace
{
    readonly byte[]? m_bytes;
    // A mapped file stays mapped for as long as the face lives.
    readonly MappedFile? m_mapped;

    public FontFace(byte[] data, string name)
    {
        m_bytes = data;
        Name = name;
        Info = FontFileInfo.Read(data, name);
    }

    FontFace(MappedFile mapped, string name)
    {
        m_mapped = mapped;
        Name = name;
        Info = FontFileInfo.Read(mapped.Span, name);
    }

    public static FontFace FromFile(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot read font '{path}': {ex.Message}", ex);
        }
        return new FontFace(data, path);
    }

    /// <summary>
    /// A font file that does not change while the process runs (an installed system font), mapped instead of read:
    /// only the pages its tables and drawn glyphs touch become resident (the Chinese fallback is megabytes, of which
    /// a screen draws a few glyphs).
    /// </summary>
    public static FontFace MapFile(string path)
    {
        MappedFile? mapped;
        try { mapped = MappedFile.Open(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot read font '{path}': {ex.Message}", ex);
        }
        // An empty file: read, it is refused as any file that is no font.
        if (mapped == null) return FromFile(path);
        try { return new FontFace(mapped, path); }
        catch
        {
            mapped.Dispose();
            throw;
        }
    }

    public string Name { get; }
    public ReadOnlySpan<byte> Data => m_bytes ?? m_mapped!.Span;
    public FontFileInfo Info { get; }

    /// <summary>The rasteriser's size parameter (ascent to descent in pixels) for an em size in pixels.</summary>
    public int PixelHeightForEm(int emPixels) =>
        Math.Max(1, (int)MathF.Round(emPixels * (float)(Info.Ascender - Info.Descender) / Info.UnitsPerEm));

    /// <summary>Ascent in pixels at the rasteriser's size parameter.</summary>
    public float AscentAtPixelHeight(int pixelHeight) => Info.Ascender * (float)pixelHeight / (Info.Ascender - Info.Descender);
}
