// One font file's bytes and tables, for one style of a font family.
using System.IO.MemoryMappedFiles;

namespace Plume.Engine;

public sealed unsafe class FontFace
{
    readonly byte[]? m_bytes;
    // A mapped file: the view is kept with the face, whose bytes it holds for as long as the face lives.
    readonly MemoryMappedViewAccessor? m_view;
    readonly byte* m_mapped;
    readonly int m_length;

    public FontFace(byte[] data, string name)
    {
        m_bytes = data;
        Name = name;
        Info = FontFileInfo.Read(data, name);
    }

    FontFace(MemoryMappedViewAccessor view, byte* mapped, int length, string name)
    {
        m_view = view;
        m_mapped = mapped;
        m_length = length;
        Name = name;
        Info = FontFileInfo.Read(Data, name);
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
        MemoryMappedViewAccessor view;
        long length;
        try
        {
            using var handle = File.OpenHandle(path);
            length = RandomAccess.GetLength(handle);
            // Nothing to map (an empty file) or more than a span holds: read it, which reports what is wrong.
            if (length == 0 || length > int.MaxValue) return FromFile(path);
            using var file = MemoryMappedFile.CreateFromFile(handle, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot read font '{path}': {ex.Message}", ex);
        }
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        try { return new FontFace(view, start + view.PointerOffset, (int)length, path); }
        catch
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
            throw;
        }
    }

    public string Name { get; }
    public ReadOnlySpan<byte> Data => m_bytes ?? new ReadOnlySpan<byte>(m_mapped, m_length);
    public FontFileInfo Info { get; }

    /// <summary>The rasteriser's size parameter (ascent to descent in pixels) for an em size in pixels.</summary>
    public int PixelHeightForEm(int emPixels) =>
        Math.Max(1, (int)MathF.Round(emPixels * (float)(Info.Ascender - Info.Descender) / Info.UnitsPerEm));

    /// <summary>Ascent in pixels at the rasteriser's size parameter.</summary>
    public float AscentAtPixelHeight(int pixelHeight) => Info.Ascender * (float)pixelHeight / (Info.Ascender - Info.Descender);
}
