// Makes the engine object for an asset file from its bytes, by kind.
namespace Plume.Engine;

static class AssetFactory
{
    /// <summary>Kinds whose making touches nodes or other bundles, so it stays on the main thread.</summary>
    public static bool NeedsMainThread(AssetKind kind) => kind is AssetKind.NodeTemplate or AssetKind.Material or AssetKind.Model;

    /// <summary>The loaded asset; a damaged file is an InvalidDataException or ContentException naming the path.</summary>
    public static LoadedAsset Create(AssetKind kind, byte[] bytes, string path, SpriteSheet? sheet, IAssetResolver? resolver)
    {
        string name = AssetPaths.ObjectName(path);
        try
        {
            switch (kind)
            {
                case AssetKind.Texture:
                    var texture = Texture.FromEncoded(bytes, name);
                    return new LoadedAsset(texture, (sheet ?? SpriteSheet.Whole(name)).Cut(texture));
                case AssetKind.Audio:
                    return new LoadedAsset(AudioClip.Read(bytes, AssetPaths.AudioFormatOf(path), name));
                case AssetKind.Font:
                    return new LoadedAsset(Font.FromBytes(bytes, name));
                case AssetKind.Material:
                    return new LoadedAsset(Material.Read(bytes, path, resolver));
                case AssetKind.NodeTemplate:
                    return new LoadedAsset(NodeTemplate.Create(NodeDocument.Read(bytes, path), resolver, name));
                case AssetKind.Model:
                    // The build stored every model as one .glb, buffers and images inside.
                    var (template, parts) = ModelTemplate.Create(GltfReader.Read(bytes), name);
                    return new LoadedAsset(template, parts);
                case AssetKind.Manifest:
                    return new LoadedAsset(BundleManifest.Read(bytes, path));
                default:
                    return new LoadedAsset(new TextAsset(bytes, AssetPaths.FileName(path)));
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or FormatException) { throw new InvalidDataException($"{path}: {ex.Message}", ex); }
    }
}
