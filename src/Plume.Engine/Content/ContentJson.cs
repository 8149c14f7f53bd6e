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
        try { return JsonDocument.Parse(bytes, options); }
        catch (JsonException ex)
        {
            problems.Add(new ContentProblem(file, null, null, $"not valid JSON ({ex.Message})"));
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
