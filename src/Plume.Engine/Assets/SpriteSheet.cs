// How a texture is cut into sprites: from its sidecar file (an atlas of named rectangles) or whole.
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Plume.Engine;

/// <summary>
/// Describes how a texture is divided into sprites, apart from the texture itself. A sheet comes
/// from Whole or from Read, which parses a sidecar and throws one ContentException listing the
/// problems it gathered. Since the texture size is unknown while reading, Check compares the
/// rectangles with it afterwards, and Cut then makes the Sprite objects. A whole-texture sheet
/// holds one entry with an unset rectangle, so code using Entries directly must look at IsWhole
/// first.
/// </summary>
public sealed class SpriteSheet
{
    /// <summary>
    /// Rect is in texture pixels and is left at default when the sheet is whole; the real size is
    /// filled in by Cut.
    /// </summary>
    public sealed record Entry(string Name, Rect Rect, Vector2 Pivot, Vector4 Border, float PixelsPerUnit);

    /// <summary>
    /// Private, so that the whole flag is set only by Whole and Read, which pair it with a single
    /// entry without a rectangle.
    /// </summary>
    SpriteSheet(List<Entry> entries, bool whole)
    {
        Entries = entries;
        IsWhole = whole;
    }

    public IReadOnlyList<Entry> Entries { get; }
    /// <summary>True when the sheet is one sprite over the whole texture (no rectangles listed).</summary>
    public bool IsWhole { get; }

    /// <summary>One sprite covering the texture, named after it, with a centred pivot.</summary>
    public static SpriteSheet Whole(string name) =>
        new(new List<Entry> { new(name, default, new Vector2(0.5f, 0.5f), default, 100f) }, true);

    /// <summary>
    /// Reads a sidecar: {"pixelsPerUnit": 100, "pivot": [x, y], "border": [l, b, r, t],
    /// "sprites": [{"name": "icon", "rect": [x, y, w, h], "pivot": [...], "border": [...]}]}.
    /// Without "sprites" the whole texture is one sprite with the top-level pivot and border.
    /// </summary>
    public static SpriteSheet Read(JsonElement root, string textureName, string file)
    {
        var problems = new List<ContentProblem>();
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(new ContentProblem(file, null, null, "sprite sheet must be a JSON object"));
        // A missing or non-numeric value gives 100 with no problem recorded, whereas a malformed
        // pivot or border is reported.
        float ppu = root.TryGetProperty("pixelsPerUnit", out var p) && p.ValueKind == JsonValueKind.Number ? p.GetSingle() : 100f;
        var pivot = Vec(root, "pivot", new Vector2(0.5f, 0.5f), file, problems);
        var border = Border(root, default, file, problems);
        var entries = new List<Entry>();
        // Only a missing "sprites" makes the sheet whole. An empty array gives a sheet with no
        // entries, from which Cut returns an empty array.
        bool whole = !root.TryGetProperty("sprites", out var list);
        if (whole) entries.Add(new Entry(textureName, default, pivot, border, ppu));
        else if (list.ValueKind != JsonValueKind.Array) problems.Add(new ContentProblem(file, null, "sprites", "must be an array"));
        else
        {
            int i = 0;
            foreach (var s in list.EnumerateArray())
            {
                // The counter advances for skipped elements too, so the label matches the position
                // in the file.
                string field = $"sprites[{i++}]";
                if (s.ValueKind != JsonValueKind.Object) { problems.Add(new ContentProblem(file, null, field, "must be an object")); continue; }
                string? name = s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                if (string.IsNullOrEmpty(name)) { problems.Add(new ContentProblem(file, null, field + ".name", "missing sprite name")); continue; }
                var nums = Numbers(s, "rect", 4, file, field, problems);
                // Numbers returns null both for a missing and for a malformed rectangle but
                // reports only the malformed one, so the missing case is reported here, without
                // doubling the other.
                if (nums == null) { if (!s.TryGetProperty("rect", out _)) problems.Add(new ContentProblem(file, null, field + ".rect", "missing [x, y, width, height]")); continue; }
                // Pivot, border and pixels per unit each fall back to the top-level value on their
                // own: with a top-level border of [4, 4, 4, 4], a sprite that gives only a pivot
                // still gets that border.
                entries.Add(new Entry(name, new Rect(nums[0], nums[1], nums[2], nums[3]),
                    Vec(s, "pivot", pivot, file, problems), Border(s, border, file, problems),
                    s.TryGetProperty("pixelsPerUnit", out var sp) && sp.ValueKind == JsonValueKind.Number ? sp.GetSingle() : ppu));
            }
        }
        if (problems.Count > 0) throw new ContentException(problems);
        return new SpriteSheet(entries, whole);
    }

    /// <summary>Rectangles that leave the texture, or empty ones.</summary>
    public void Check(int width, int height, string file, List<ContentProblem> problems)
    {
        // The single entry's rectangle is unset and would fail as empty, though Cut never uses it.
        if (IsWhole) return;
        for (int i = 0; i < Entries.Count; i++)
        {
            var r = Entries[i].Rect;
            // Touching the far edge is allowed: in a 64 pixel wide texture x 48 with width 16 ends
            // at 64 and passes, while x 49 is reported. The index equals the one in the sidecar,
            // because Read returns no sheet if it skipped an element.
            if (r.width <= 0 || r.height <= 0 || r.x < 0 || r.y < 0 || r.x + r.width > width || r.y + r.height > height)
                problems.Add(new ContentProblem(file, null, $"sprites[{i}].rect",
                    string.Create(CultureInfo.InvariantCulture, $"sprite '{Entries[i].Name}' rectangle {r.x},{r.y},{r.width},{r.height} is outside the {width}x{height} texture")));
        }
    }

    /// <summary>
    /// The comparison is exact and case-sensitive, like the lookup by sprite name in
    /// LoadedAsset.Resolve.
    /// </summary>
    public bool Contains(string spriteName)
    {
        foreach (var e in Entries) if (e.Name == spriteName) return true;
        return false;
    }

    /// <summary>
    /// Makes new Sprite objects on each call, all sharing the given texture. They keep the order of
    /// the entries, which matters because LoadedAsset.As hands out the first one when a texture is
    /// asked for as a sprite.
    /// </summary>
    public Sprite[] Cut(Texture texture)
    {
        var sprites = new Sprite[Entries.Count];
        for (int i = 0; i < sprites.Length; i++)
        {
            var e = Entries[i];
            var rect = IsWhole ? new Rect(0, 0, texture.Width, texture.Height) : e.Rect;
            sprites[i] = new Sprite(texture, rect, e.Pivot, e.PixelsPerUnit, e.Border, e.Name);
        }
        return sprites;
    }

    /// <summary>
    /// The fallback covers a missing key and a malformed one, but the latter also records a
    /// problem, so Read throws and that fallback goes no further.
    /// </summary>
    static Vector2 Vec(JsonElement o, string key, Vector2 fallback, string file, List<ContentProblem> problems)
    {
        var n = Numbers(o, key, 2, file, null, problems);
        return n == null ? fallback : new Vector2(n[0], n[1]);
    }

    static Vector4 Border(JsonElement o, Vector4 fallback, string file, List<ContentProblem> problems)
    {
        var n = Numbers(o, "border", 4, file, null, problems);
        return n == null ? fallback : new Vector4(n[0], n[1], n[2], n[3]);
    }

    /// <summary>
    /// Null without a new problem means the key is absent; null with one means it has the wrong
    /// shape. Callers that require the key must tell these apart.
    /// </summary>
    static float[]? Numbers(JsonElement o, string key, int count, string file, string? prefix, List<ContentProblem> problems)
    {
        if (!o.TryGetProperty(key, out var a)) return null;
        if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != count || a.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            problems.Add(new ContentProblem(file, null, prefix == null ? key : $"{prefix}.{key}", $"must be an array of {count} numbers"));
            return null;
        }
        var r = new float[count];
        int i = 0;
        foreach (var x in a.EnumerateArray()) r[i++] = x.GetSingle();
        return r;
    }
}
