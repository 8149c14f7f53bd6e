// The JSON of content files. Invalid UTF-8 inside a string passes the parser and only fails when the text is read,
// so the bytes are checked first and a fault is listed with its byte offset like any other.
using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Plume.Engine;

public static class ContentJson
{
    /// <summary>What hand-written content files may hold: comments and trailing commas.</summary>
    public static readonly JsonDocumentOptions HandWritten = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The parsed document, or null with the fault added to the list.</summary>
    public static JsonDocument? TryParse(byte[] bytes, string file, List<ContentProblem> problems, JsonDocumentOptions options = default)
    {
        int bad = InvalidUtf8Offset(bytes);
        if (bad >= 0)
        {
            problems.Add(new ContentProblem(file, null, null, $"invalid UTF-8 at byte offset {bad}"));
            return null;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, options); }
        catch (JsonException ex)
        {
            problems.Add(new ContentProblem(file, null, null, $"not valid JSON ({ex.Message})"));
            return null;
        }
        // An escaped lone surrogate ("\ud800") passes the parser too and fails only when the string is read.
        if (UnreadableString(doc.RootElement, "$") is { } path)
        {
            doc.Dispose();
            problems.Add(new ContentProblem(file, null, null, $"a string at {path} holds half of a UTF-16 surrogate pair"));
            return null;
        }
        return doc;
    }

    // The path of the first string or property name that cannot be read as text, or null (nesting is at most 64 deep).
    static string? UnreadableString(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { e.GetString(); }
                catch (InvalidOperationException) { return path; }
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                    if (UnreadableString(item, $"{path}[{i++}]") is { } bad) return bad;
                return null;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return path + " (a property name)"; }
                    if (UnreadableString(p.Value, $"{path}.{name}") is { } bad) return bad;
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>The offset of the first byte that does not start a valid UTF-8 sequence, or -1.</summary>
    public static int InvalidUtf8Offset(ReadOnlySpan<byte> bytes)
    {
        if (Utf8.IsValid(bytes)) return -1;
        for (int i = 0; i < bytes.Length;)
        {
            if (Rune.DecodeFromUtf8(bytes[i..], out _, out int used) != OperationStatus.Done) return i;
            i += used;
        }
        return -1;
    }
}
