// Reads text with the layout's tags (color, size, b, i, quad) into items: characters with their style, and quads.
using System.Globalization;

namespace Plume.Engine;

public enum TextItemKind : byte { Glyph, Space, Tab, LineBreak, Quad }

public struct TextItem
{
    public TextItemKind Kind;
    public int Codepoint;
    /// <summary>Em size in pixels.</summary>
    public int SizePx;
    public FontStyle Style;
    public Color32 Color;
    /// <summary>Quads only: placeholder width and height in pixels.</summary>
    public float QuadWidth, QuadHeight;
    /// <summary>Index of the first text unit of this item in the source text.</summary>
    public int SourceIndex;
}

/// <summary>
/// Parse makes one pass over the string and hands each '&lt;' to TryTag, which either changes the
/// running style or rejects the tag. That style is two nesting counters plus the caller's colour
/// and size stacks, so the class keeps nothing between calls.
/// </summary>
public static class TextMarkup
{
    /// <summary>
    /// The comparer ignores case and also accepts span keys, which the alternate lookup in
    /// TryParseColor depends on; a comparer without span support would make that call throw.
    /// </summary>
    static readonly Dictionary<string, Color32> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0, 255, 255, 255), ["cyan"] = new(0, 255, 255, 255), ["black"] = new(0, 0, 0, 255),
        ["blue"] = new(0, 0, 255, 255), ["brown"] = new(165, 42, 42, 255), ["darkblue"] = new(0, 0, 160, 255),
        ["fuchsia"] = new(255, 0, 255, 255), ["magenta"] = new(255, 0, 255, 255), ["green"] = new(0, 128, 0, 255),
        ["grey"] = new(128, 128, 128, 255), ["gray"] = new(128, 128, 128, 255), ["lightblue"] = new(173, 216, 230, 255),
        ["lime"] = new(0, 255, 0, 255), ["maroon"] = new(128, 0, 0, 255), ["navy"] = new(0, 0, 128, 255),
        ["olive"] = new(128, 128, 0, 255), ["orange"] = new(255, 165, 0, 255), ["purple"] = new(128, 0, 128, 255),
        ["red"] = new(255, 0, 0, 255), ["silver"] = new(192, 192, 192, 255), ["teal"] = new(0, 128, 128, 255),
        ["white"] = new(255, 255, 255, 255), ["yellow"] = new(255, 255, 0, 255),
    };

    /// <summary>A colour name, "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        value = Unquote(value);
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            // AllowHexSpecifier alone admits no sign, spaces or "0x", so all the characters
            // counted above must be hex digits.
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
            // Six digits carry no alpha, so they move up a byte and opaque alpha fills the low
            // one: "#FF8000" becomes 0xFF8000FF, read below as 255, 128, 0, 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        return s_names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }

    /// <summary>
    /// Quotes go only as a matching pair; a lone or mismatched quote stays, and the value then
    /// fails to parse.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>
    /// Splits the text into items. With rich text on, well-formed tags are consumed and produce no item; a closing tag
    /// with nothing open, or any unknown tag, is plain text.
    /// </summary>
    public static void Parse(string text, in TextGenerationSettings s, List<TextItem> into, List<Color32> colorStack, List<int> sizeStack)
    {
        // The caller owns and reuses these lists; clearing the stacks keeps tags left unclosed in
        // one text from styling the next.
        into.Clear();
        colorStack.Clear();
        sizeStack.Clear();
        float scale = s.ScaleFactor <= 0 ? 1f : s.ScaleFactor;
        // Sizes are whole pixels, never below 1. MathF.Round takes halves to the even number, so
        // size 15 at scale 1.5 (22.5) gives 22.
        int baseSize = Math.Max(1, (int)MathF.Round(s.FontSize * scale));
        // Counters rather than flags let tags nest: after "<b><b>" one "</b>" still leaves bold
        // on. A base style counts as one open level, so "</b>" can close it too.
        int bold = (s.FontStyle & FontStyle.Bold) != 0 ? 1 : 0, italic = (s.FontStyle & FontStyle.Italic) != 0 ? 1 : 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            // When TryTag refuses, it has changed no style, and the '<' falls through to become an
            // ordinary glyph; the rest of the would-be tag follows as text.
            if (ch == '<' && s.RichText && TryTag(text, i, scale, ref bold, ref italic, colorStack, sizeStack, out int end, out var quad))
            {
                // Only a quad tag sets a height; for the other tags the item is still default and
                // nothing is added.
                if (quad.QuadHeight > 0)
                {
                    quad.Kind = TextItemKind.Quad;
                    quad.SizePx = sizeStack.Count > 0 ? sizeStack[^1] : baseSize;
                    quad.Color = colorStack.Count > 0 ? colorStack[^1] : s.Color;
                    quad.Style = StyleOf(bold, italic);
                    quad.SourceIndex = i;
                    into.Add(quad);
                }
                // Lands on the '>', and the loop's own increment then steps past it.
                i = end;
                continue;
            }
            var item = new TextItem
            {
                SourceIndex = i,
                SizePx = sizeStack.Count > 0 ? sizeStack[^1] : baseSize,
                Color = colorStack.Count > 0 ? colorStack[^1] : s.Color,
                Style = StyleOf(bold, italic),
                Codepoint = ch,
            };
            switch (ch)
            {
                case ' ': item.Kind = TextItemKind.Space; break;
                case '\t': item.Kind = TextItemKind.Tab; break;
                case '\n': item.Kind = TextItemKind.LineBreak; break;
                // Skipped without an item, so "\r\n" yields a single LineBreak.
                case '\r': continue;
                default:
                    if (ch < ' ') continue;
                    // A surrogate pair becomes one item whose SourceIndex, set before the
                    // increment, points at its first half. An unpaired surrogate stays a glyph
                    // with its own code unit as Codepoint.
                    if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                        item.Codepoint = char.ConvertToUtf32(ch, text[++i]);
                    item.Kind = TextItemKind.Glyph;
                    break;
            }
            into.Add(item);
        }
    }

    static FontStyle StyleOf(int bold, int italic) => (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);

    static bool TryTag(string text, int start, float scale, ref int bold, ref int italic, List<Color32> colors, List<int> sizes,
        out int end, out TextItem quad)
    {
        quad = default;
        // The first '>' anywhere later in the text ends the candidate, even across line breaks;
        // the name checks below decide whether it is a tag.
        end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var tag = text.AsSpan(start + 1, end - start - 1);
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..];
            // The second test compares the value before the decrement, so an open level gives true
            // and drops by one; at zero the first test stops it and the counter never goes
            // negative.
            if (Is(name, "b")) return bold > 0 && bold-- > 0;
            if (Is(name, "i")) return italic > 0 && italic-- > 0;
            if (Is(name, "color")) return Pop(colors);
            if (Is(name, "size")) return Pop(sizes);
            // Material tags are consumed but change nothing, and the closing one needs no opener.
            if (Is(name, "material")) return true;
            return false;
        }
        if (Is(tag, "b")) { bold++; return true; }
        if (Is(tag, "i")) { italic++; return true; }
        if (StartsWith(tag, "color="))
        {
            if (!TryParseColor(tag[6..], out var c)) return false;
            colors.Add(c);
            return true;
        }
        if (StartsWith(tag, "size="))
        {
            if (!float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || size <= 0) return false;
            // The size is absolute, not relative to the enclosing one: "size=20" at scale 1.5
            // pushes 30.
            sizes.Add(Math.Max(1, (int)MathF.Round(size * scale)));
            return true;
        }
        if (StartsWith(tag, "material=")) return true;
        // Requiring a space or slash after the name keeps a longer word such as "quadrant" as
        // text.
        if (StartsWith(tag, "quad ") || Is(tag, "quad/") || Is(tag, "quad /"))
        {
            // Width is a multiple of size, 1 if not given: size=20 width=0.5 at scale 2 gives a
            // quad 40 high and 20 wide. Size has no usable default, so a quad without a positive
            // one is refused.
            float size = 0, width = 1;
            foreach (var (key, value) in Attributes(tag[4..]))
            {
                if (key == "size" && TryNumber(value, out float sv)) size = sv;
                else if (key == "width" && TryNumber(value, out float wv)) width = wv;
            }
            if (size <= 0) return false;
            quad.QuadHeight = size * scale;
            quad.QuadWidth = size * width * scale;
            return true;
        }
        return false;
    }

    static bool TryNumber(string value, out float number) =>
        float.TryParse(value.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out number);

    /// <summary>key=value pairs separated by spaces; a trailing "/" closes the tag.</summary>
    static List<(string, string)> Attributes(ReadOnlySpan<char> span)
    {
        var result = new List<(string, string)>();
        var text = span.ToString().TrimEnd('/').Trim();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            // Parts with no '=' or with nothing before it are ignored rather than failing the tag.
            if (eq <= 0) continue;
            // Keys are lowered because TryTag compares them exactly.
            result.Add((part[..eq].ToLowerInvariant(), Unquote(part.AsSpan(eq + 1)).ToString()));
        }
        return result;
    }

    static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0) return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);
    static bool StartsWith(ReadOnlySpan<char> a, string b) => a.StartsWith(b, StringComparison.OrdinalIgnoreCase);
}
