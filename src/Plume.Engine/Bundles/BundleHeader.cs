// The JSON header inside a bundle archive: its name, whether it holds scenes, and each asset's path, kind and sprites.
using System.Text;
using System.Text.Json;

namespace Plume.Engine;

/// <summary>One asset of a bundle. SheetJson is the sidecar the build writes; SceneName keeps a scene's name as authored.</summary>
public sealed record BundleAsset(string Path, AssetKind Kind, SpriteSheet? Sheet, JsonElement? SheetJson = null, string? SceneName = null);

/// <summary>
/// ToJson writes the header, Read parses all of it, and ReadIdentity parses only the front so that
/// a bundle opens without its asset list. ToJson's order therefore matters: name and scene must
/// come before the assets, because ReadIdentity stops there.
/// </summary>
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
        // The writer buffers its output, so its block must close and flush into the stream before
        // ToArray copies the bytes.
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
                // The sidecar JSON is what gets written, not the parsed Sheet; records that come
                // from Read carry only the Sheet.
                if (a.SheetJson is JsonElement sheet) { w.WritePropertyName("sprites"); sheet.WriteTo(w); }
                if (a.SceneName != null) w.WriteString("sceneName", a.SceneName);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Reads a header; bundles of thousands of assets are opened often, so this walks the JSON with a reader.</summary>
    public static BundleHeader Read(byte[] json, string file)
    {
        try
        {
            var r = new Utf8JsonReader(json);
            string? name = null;
            bool scene = false;
            var list = new List<BundleAsset>();
            Expect(ref r, JsonTokenType.StartObject);
            // Each branch must leave the reader on the last token of its value, so that the next
            // step lands on a property name or on the closing brace that ends the loop. Unknown
            // properties are skipped whole, nested content included, so extra fields do no harm.
            while (Next(ref r) == JsonTokenType.PropertyName)
            {
                if (r.ValueTextEquals("name")) { Next(ref r); name = r.GetString(); }
                else if (r.ValueTextEquals("scene")) { Next(ref r); scene = r.GetBoolean(); }
                else if (r.ValueTextEquals("assets"))
                {
                    // The inner loop takes one object per asset and ends at the first token that
                    // does not open an object, normally the closing bracket.
                    Expect(ref r, JsonTokenType.StartArray);
                    while (Next(ref r) == JsonTokenType.StartObject) list.Add(ReadAsset(ref r, file));
                }
                else { Next(ref r); r.Skip(); }
            }
            // A name is required, while a missing scene flag counts as false.
            if (name == null) throw new JsonException("no bundle name");
            return new BundleHeader(name, scene, list);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            // The reader throws InvalidOperationException when a value has the wrong type, such as
            // a number for the name; callers see one exception type for these failures, with the
            // file named.
            throw new InvalidDataException($"{file}: damaged bundle header ({ex.Message})", ex);
        }
    }

    /// <summary>
    /// The bundle's name and scene flag from the start of the header, which the build writes before the asset
    /// list; opening needs only these. Null when the start given is too short to hold them.
    /// </summary>
    public static (string name, bool scene)? ReadIdentity(ReadOnlySpan<byte> start, bool complete, string file)
    {
        try
        {
            // With complete false, running out of bytes makes Read return false instead of
            // throwing. Bundle passes at most the first 1024 bytes of the entry, and complete is
            // true only when that is the whole header.
            var r = new Utf8JsonReader(start, complete, default);
            string? name = null;
            bool scene = false;
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw new JsonException("not a JSON object");
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                if (r.ValueTextEquals("assets")) break;
                bool isName = r.ValueTextEquals("name"), isScene = r.ValueTextEquals("scene");
                // The input was cut between a property name and its value; on null the caller
                // falls back to reading the whole header.
                if (!r.Read()) return null;
                if (isName) name = r.GetString();
                else if (isScene) scene = r.GetBoolean();
                else if (!r.TrySkip()) return null;
            }
            // Without a name, a complete header is damaged and throws, whereas a partial one
            // returns null because the name may lie beyond the cut.
            return name == null ? (complete ? throw new JsonException("no bundle name") : null) : (name, scene);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            throw new InvalidDataException($"{file}: damaged bundle header ({ex.Message})", ex);
        }
    }

    /// <summary>
    /// Starts with the reader on the asset's opening brace and returns with it on the matching
    /// closing brace, which is where Read's loop expects it.
    /// </summary>
    static BundleAsset ReadAsset(ref Utf8JsonReader r, string file)
    {
        string? path = null, kind = null, sceneName = null;
        SpriteSheet? sheet = null;
        while (Next(ref r) == JsonTokenType.PropertyName)
        {
            if (r.ValueTextEquals("path")) { Next(ref r); path = r.GetString(); }
            else if (r.ValueTextEquals("kind")) { Next(ref r); kind = r.GetString(); }
            else if (r.ValueTextEquals("sceneName")) { Next(ref r); sceneName = r.GetString(); }
            else if (r.ValueTextEquals("sprites"))
            {
                Next(ref r);
                // ParseValue consumes the whole sprites value and stops on its last token, keeping
                // the outer loop in step.
                using var doc = JsonDocument.ParseValue(ref r);
                // The sheet takes its object name from the path read so far, so "path" has to come
                // before "sprites", as ToJson writes them.
                sheet = SpriteSheet.Read(doc.RootElement, AssetPaths.ObjectName(path ?? ""), file);
            }
            else { Next(ref r); r.Skip(); }
        }
        // An unknown kind fails the whole header, not just this asset, so a loader must know each
        // kind the build writes. The name match is case-sensitive.
        if (path == null || !Enum.TryParse<AssetKind>(kind, out var k)) throw new JsonException($"asset entry without a path or kind ({path})");
        return new BundleAsset(path, k, sheet, null, sceneName);
    }

    /// <summary>
    /// Throwing at the end of input keeps the loops from taking a cut-off header for a finished
    /// one. The reader is a struct and goes by ref, since a copy would advance without the
    /// caller's.
    /// </summary>
    static JsonTokenType Next(ref Utf8JsonReader r) => r.Read() ? r.TokenType : throw new JsonException("header ends early");

    static void Expect(ref Utf8JsonReader r, JsonTokenType type)
    {
        if (Next(ref r) != type) throw new JsonException($"expected {type}");
    }

    public override string ToString() => Encoding.UTF8.GetString(ToJson());
}
