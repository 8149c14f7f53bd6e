// Reads one JSON profile object field by field, so every complaint names the file and the field's dotted path.
using System.Text.Json;

namespace Plume.Device;

/// <summary>
/// Turns profile JSON into checked values and raises a DeviceProfileException at the first thing
/// that doesn't fit. ParseDocument comes first. Object, Map and Array then walk the tree, passing
/// each child to a callback with its extended path, and the callback calls back into the reader for
/// nested or single values. The only state is the source name, so values already handed to
/// callbacks before an error stay applied.
/// </summary>
sealed class ProfileReader
{
    readonly string m_source;

    public ProfileReader(string source) => m_source = source;

    /// <summary>
    /// The caller owns the returned document and must keep it undisposed while reading its
    /// elements.
    /// </summary>
    public static JsonDocument ParseDocument(string json, string source)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new DeviceProfileException($"device profile '{source}' line {(ex.LineNumber ?? 0) + 1}: not valid JSON ({ex.Message.Split(" LineNumber")[0].TrimEnd('.', ' ')})");
        }
    }

    public DeviceProfileException Error(string path, string problem) => new($"device profile '{m_source}': field '{path}' {problem}");

    /// <summary>Calls <paramref name="field"/> for each member; a member not in <paramref name="known"/> is an error.</summary>
    public void Object(JsonElement e, string path, string[] known, Action<string, JsonElement, string> field)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"must be an object (found {Kind(e)})");
        // Absent members trigger no callback, which is how a partial profile keeps earlier values.
        // A repeated name calls back each time.
        foreach (var p in e.EnumerateObject())
        {
            string sub = path.Length == 0 ? p.Name : path + "." + p.Name;
            // Callers let their last branch stand for the one remaining known name, so this check
            // must run before the callback. System.Array is spelled out because the Array method
            // hides the type name.
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw new DeviceProfileException($"device profile '{m_source}': unknown field '{sub}' (known here: {string.Join(", ", known)})");
            field(p.Name, p.Value, sub);
        }
    }

    /// <summary>An object whose member names are free (for example permission names).</summary>
    public void Map(JsonElement e, string path, Action<string, JsonElement, string> entry)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"must be an object (found {Kind(e)})");
        foreach (var p in e.EnumerateObject()) entry(p.Name, p.Value, path + "." + p.Name);
    }

    public List<T> Array<T>(JsonElement e, string path, Func<JsonElement, string, T> item)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Error(path, $"must be an array (found {Kind(e)})");
        var list = new List<T>();
        int i = 0;
        // The index goes into the path, so the second package reads as installedPackages[1].
        foreach (var x in e.EnumerateArray()) list.Add(item(x, $"{path}[{i++}]"));
        return list;
    }

    public string String(JsonElement e, string path, bool allowEmpty = true)
    {
        if (e.ValueKind != JsonValueKind.String) throw Error(path, $"must be a string (found {Kind(e)})");
        var s = e.GetString()!;
        if (!allowEmpty && s.Length == 0) throw Error(path, "must not be empty");
        return s;
    }

    public bool Bool(JsonElement e, string path) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Error(path, $"must be true or false (found {Kind(e)})");

    /// <summary>
    /// Fractions such as 1.5 and values beyond 32 bits, such as 3000000000, are refused, not
    /// rounded or wrapped.
    /// </summary>
    public int Int(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw Error(path, $"must be a whole number (found {Kind(e)})");

    /// <summary>A duration: a finite number of seconds, 0 or more, at most an hour.</summary>
    public double Seconds(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double v) && v >= 0 && v <= 3600
            ? v
            : throw Error(path, $"must be a number of seconds from 0 to 3600 (found {Kind(e)})");

    /// <summary>One of the given words, compared exactly; returns its index.</summary>
    public int Choice(JsonElement e, string path, params string[] words)
    {
        var s = String(e, path);
        // Callers cast this index to an enum, so their words must follow the enum's order:
        // "cancel" gives 2, which is Outcome.Cancel.
        int i = System.Array.IndexOf(words, s);
        return i >= 0 ? i : throw Error(path, $"must be one of {string.Join(", ", words)} (found \"{s}\")");
    }

    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => e.GetRawText(),
    };
}
