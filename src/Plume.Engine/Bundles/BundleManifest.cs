// The manifest object of the "StreamingAssets" bundle: every bundle's name with its direct and complete dependencies.
using System.Text.Json;

namespace Plume.Engine;

/// <summary>
/// Holds the dependency lists of the bundles, looked up by bundle name, and converts them to and
/// from JSON. Read builds the map from the bytes of the manifest asset and ToJson writes the same
/// shape back. Both lists are stored as given: nothing here derives the complete list from the
/// direct ones or checks that they agree.
/// </summary>
public sealed class BundleManifest : EngineObject
{
    readonly SortedDictionary<string, (string[] direct, string[] all)> m_bundles;

    /// <summary>
    /// The dictionary is kept, not copied, so the caller must not change it afterwards. Its
    /// comparer decides the order of GetAllBundles and ToJson and how names match in lookups.
    /// </summary>
    public BundleManifest(SortedDictionary<string, (string[] direct, string[] all)> bundles)
    {
        m_bundles = bundles;
        Name = BundleFormat.ManifestAsset;
    }

    public string[] GetAllBundles() => m_bundles.Keys.ToArray();

    /// <summary>The complete, transitive list; empty for a bundle the manifest does not know.</summary>
    public string[] GetAllDependencies(string bundle) => m_bundles.TryGetValue(bundle, out var d) ? (string[])d.all.Clone() : Array.Empty<string>();

    /// <summary>
    /// Returns a copy, so a caller may sort or edit the array without altering the manifest. An
    /// unknown bundle and one without dependencies both give an empty array.
    /// </summary>
    public string[] GetDirectDependencies(string bundle) => m_bundles.TryGetValue(bundle, out var d) ? (string[])d.direct.Clone() : Array.Empty<string>();

    /// <summary>{"bundles": [{"name": "...", "dependencies": [...], "allDependencies": [...]}]}, bundles in name order.</summary>
    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        // Closing this block flushes the writer, which must happen before the stream is copied
        // out.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("bundles");
            foreach (var (name, (direct, all)) in m_bundles)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteStartArray("dependencies");
                foreach (var d in direct) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteStartArray("allDependencies");
                foreach (var d in all) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public static BundleManifest Read(byte[] json, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            // Ordinal comparison makes names case-sensitive and their order independent of the
            // machine's culture.
            var map = new SortedDictionary<string, (string[], string[])>(StringComparer.Ordinal);
            foreach (var b in doc.RootElement.GetProperty("bundles").EnumerateArray())
            {
                static string[] Names(JsonElement e) => e.EnumerateArray().Select(x => x.GetString()!).ToArray();
                // Both lists must be present, even if empty, since GetProperty throws on a missing
                // one. When a name occurs twice, the later entry replaces the earlier.
                map[b.GetProperty("name").GetString()!] = (Names(b.GetProperty("dependencies")), Names(b.GetProperty("allDependencies")));
            }
            return new BundleManifest(map);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Bad JSON, a missing property and a value of the wrong type all surface as one
            // exception that names the file.
            throw new InvalidDataException($"{file}: damaged bundle manifest ({ex.Message})", ex);
        }
    }
}
