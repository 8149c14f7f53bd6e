// A reference from content to an asset: its lower-case path and, for a file holding named objects, the name of one
// (a sprite of an atlas; a mesh, material, texture or clip of a model).
using System.Text.Json;

namespace Plume.Engine;

public readonly record struct AssetReference(string Path, string? Sprite)
{
    /// <summary>Reads {"asset": "assets/...", "sprite": "name"} (or "name": "name"); null when the element is not of that shape.</summary>
    public static AssetReference? TryRead(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("asset", out var a) || a.ValueKind != JsonValueKind.String) return null;
        string? sprite = (e.TryGetProperty("sprite", out var s) || e.TryGetProperty("name", out s)) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        return new AssetReference(AssetPaths.Normalize(a.GetString()!), sprite);
    }

    public override string ToString() => Sprite == null ? Path : $"{Path}#{Sprite}";
}

/// <summary>Finds the asset a reference names (in open bundles, the player data, or the content being built).</summary>
public interface IAssetResolver
{
    /// <summary>The asset of the wanted type, or null when nothing of that path, sprite and type is there.</summary>
    EngineObject? Resolve(AssetReference reference, Type wanted);
}
