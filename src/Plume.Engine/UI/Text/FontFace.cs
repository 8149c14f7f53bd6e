// One font file's bytes and tables, for one style of a font family.
namespace Plume.Engine;

public sealed class FontFace
{
    public FontFace(byte[] data, string name)
    {
        Data = data;
        Name = name;
        Info = FontFileInfo.Read(data, name);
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

    public string Name { get; }
    public byte[] Data { get; }
    public FontFileInfo Info { get; }

    /// <summary>The rasteriser's size parameter (ascent to descent in pixels) for an em size in pixels.</summary>
    public int PixelHeightForEm(int emPixels) =>
        Math.Max(1, (int)MathF.Round(emPixels * (float)(Info.Ascender - Info.Descender) / Info.UnitsPerEm));

    /// <summary>Ascent in pixels at the rasteriser's size parameter.</summary>
    public float AscentAtPixelHeight(int pixelHeight) => Info.Ascender * (float)pixelHeight / (Info.Ascender - Info.Descender);
}
