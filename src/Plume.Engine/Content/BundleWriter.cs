// Writes bundle bytes: the prefix (for catalogue bundles) and a zip archive with fixed entry order and times.
using System.IO.Compression;

namespace Plume.Engine;

public static class BundleWriter
{
    /// <summary>The bundle file; assets are written in header order, already-compressed formats stored as they are.</summary>
    public static byte[] Write(BundleHeader header, IReadOnlyDictionary<string, byte[]> contents, bool withPrefix)
    {
        // The archive is made on its own so its offsets count from its first byte, not from the prefix.
        using var zipBytes = new MemoryStream();
        using (var zip = new ZipArchive(zipBytes, ZipArchiveMode.Create, true))
        {
            Add(zip, BundleFormat.HeaderEntry, header.ToJson(), CompressionLevel.Optimal);
            foreach (var a in header.Assets) Add(zip, a.Path, contents[a.Path], LevelFor(a.Path));
        }
        var file = new byte[(withPrefix ? BundleFormat.PrefixLength : 0) + zipBytes.Length];
        if (withPrefix) BundleFormat.Prefix.CopyTo(file);
        zipBytes.GetBuffer().AsSpan(0, (int)zipBytes.Length).CopyTo(file.AsSpan(withPrefix ? BundleFormat.PrefixLength : 0));
        return file;
    }

    static CompressionLevel LevelFor(string path) => Path.GetExtension(path) switch
    {
        ".png" or ".jpg" or ".jpeg" or ".ogg" or ".mp3" => CompressionLevel.NoCompression,
        _ => CompressionLevel.Optimal,
    };

    static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = BundleFormat.EntryTime;
        using var s = entry.Open();
        s.Write(bytes);
    }
}
