// Key-value preferences (int, float, string) kept in one file that is replaced atomically on save.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Plume.Engine;

public sealed class StoredPreferences
{
    readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);
    bool m_dirty;

    public StoredPreferences(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => m_values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => m_values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => m_values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => m_values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_values[key] = value;
        m_dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (m_values.Remove(key)) m_dirty = true;
    }

    public void DeleteAll()
    {
        if (m_values.Count == 0) return;
        m_values.Clear();
        m_dirty = true;
    }

    public IReadOnlyCollection<string> Keys => m_values.Keys;

    /// <summary>Writes every value: a new file is written and flushed, then renamed over the old one. Nothing is written
    /// when nothing changed and the file already holds the values (or there are none: no file reads as empty), so a
    /// quit that stored nothing does not wait for the disk.</summary>
    public void Save()
    {
        if (!m_dirty && (m_values.Count == 0 || File.Exists(FilePath))) return;
        var bytes = Encode(m_values);
        string dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        // Named for this process: two copies of a game share their app home, and a shared name would have one
        // truncate or move away the file the other is writing.
        string temp = $"{FilePath}.{Environment.ProcessId}.new";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
        m_dirty = false;
    }

    /// <summary>
    /// Writes a made-up set once, so the writer and its text encoder are ready before the first save (their first use
    /// costs about ten milliseconds, on the consent screen's confirm); for a worker at start-up.
    /// </summary>
    public static void WarmUp() => Encode(new Dictionary<string, object> { ["int"] = 1, ["float"] = 0.5f, ["string"] = "ready 准备" });

    // Written with the plain writer: the serializer behind JSON nodes costs a frame's worth of time at its first use.
    static byte[] Encode(Dictionary<string, object> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i: w.WriteNumber("int", i); break;
                    case float f: w.WriteNumber("float", f); break;
                    default: w.WriteString("string", (string)value); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject typed || typed.Count != 1) throw new JsonException($"key '{key}' has no typed value");
                var (type, value) = typed.First();
                m_values[key] = type switch
                {
                    "int" => value!.GetValue<int>(),
                    "float" => value!.GetValue<float>(),
                    "string" => value!.GetValue<string>(),
                    _ => throw new JsonException($"key '{key}' has unknown type '{type}'"),
                };
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            m_values.Clear();
            Log.Error($"stored preferences file '{FilePath}' is corrupt ({ex.Message}); reading it as empty");
        }
    }
}
