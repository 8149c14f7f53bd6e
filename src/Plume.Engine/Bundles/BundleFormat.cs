// Fixed names and bytes of built bundle files, shared by the build that writes them and the loader.
namespace Plume.Engine;

public static class BundleFormat
{
    /// <summary>Catalogue bundle files start with this many bytes that nothing interprets; the archive follows.</summary>
    public const int PrefixLength = 8;
    /// <summary>What the build writes into the prefix.</summary>
    public static ReadOnlySpan<byte> Prefix => "PLUMEBF1"u8;
    /// <summary>The archive entry holding the bundle's JSON header; assets sit under their asset paths.</summary>
    public const string HeaderEntry = "header.json";
    /// <summary>The manifest bundle's file and internal name; it has no prefix.</summary>
    public const string ManifestBundle = "StreamingAssets";
    public const string ManifestAsset = "bundlemanifest";
    public const string RelationFile = "AssetRelateData.txt";
    /// <summary>Every archive entry carries this time, so the same input gives the same bytes.</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
}
