// The JSON header inside a bundle archive: its name, whether it holds scenes, and each asset's path, kind and sprites.
using System.Text;
using System.Text.Json;

namespace Plume.Engine;

/// <summary>One asset of a bundle. SheetJson is the sidecar the build writes; SceneName keeps a scene's name as authored.</summary>
public sealed record BundleAsset(string Path, AssetKind Kind, SpriteSheet? Sheet, JsonElement? SheetJson = null, string? SceneName = null);

public sealed class BundleHeader
{
    public BundleHeader(string name, bool isSceneBundle, IReadOnlyList<BundleAsset> assets)
    {
        Name = name;
        IsSceneBundle = isSceneBundle;
        Assets = assets;
    }

    public string Name { get; }
    public bool IsSceneBundle { get; }
    public IReadOnlyList<BundleAsset> Assets { get; }

    /// <summary>{"name": "...", "scene": false, "assets": [{"path": "...", "kind": "Texture", "sprites": {...}}]}</summary>
    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            w.WriteBoolean("scene", IsSceneBundle);
            w.WriteStartArray("assets");
            foreach (var a in Assets)
            {
                w.WriteStartObject();
                w.WriteString("path", a.Path);
                w.WriteString("kind", a.Kind.ToString());
                if (a.SheetJson is JsonElement sheet) { w.WritePropertyName("sprites"); sheet.WriteTo(w); }
                if (a.SceneName != null) w.WriteString("sceneName", a.SceneName);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public static BundleHeader Read(byte[] json, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            string name = root.GetProperty("name").GetString() ?? throw new JsonException("bundle name is not a string");
            bool scene = root.TryGetProperty("scene", out var s) && s.GetBoolean();
            var list = new List<BundleAsset>();
            foreach (var a in root.GetProperty("assets").EnumerateArray())
            {
                string path = a.GetProperty("path").GetString() ?? throw new JsonException("asset path is not a string");
                var kind = Enum.Parse<AssetKind>(a.GetProperty("kind").GetString()!);
                SpriteSheet? sheet = a.TryGetProperty("sprites", out var sp) ? SpriteSheet.Read(sp, AssetPaths.ObjectName(path), file) : null;
                string? sceneName = a.TryGetProperty("sceneName", out var sn) ? sn.GetString() : null;
                list.Add(new BundleAsset(path, kind, sheet, null, sceneName));
            }
            return new BundleHeader(name, scene, list);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException($"{file}: damaged bundle header ({ex.Message})", ex);
        }
    }

    public override string ToString() => Encoding.UTF8.GetString(ToJson());
}
