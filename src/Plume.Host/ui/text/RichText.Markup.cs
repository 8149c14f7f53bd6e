// The rich text's markup: sprites, links and underlines rewritten into the layout's own tags, the count of drawn
// characters a stretch of markup makes, and the colours an underline may name.
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Plume.Engine;

namespace Plume.Host;

public partial class RichText
{
    // The patterns are compiled with the program (source-generated): none is parsed when the first rich text shows.
    const RegexOptions PatternOptions = RegexOptions.Singleline | RegexOptions.CultureInvariant;
    const string TransparentDot = "<color=#00000000>.</color>";

    protected static readonly StringBuilder s_TextBuilder = new();
    protected internal static readonly Regex s_Regex = QuadPattern();
    protected static readonly Regex s_SpriteRegex = SpritePattern();
    protected static readonly Regex s_HrefRegex = HrefPattern();
    protected static readonly Regex s_UnderlineRegex = UnderlinePattern();

    // The drawn-length rewrite, in its order.
    static readonly Regex s_QuadTag = QuadTagPattern();
    static readonly Regex s_ColorTag = ColorTagPattern();
    static readonly Regex s_LinkTag = LinkTagPattern();
    static readonly Regex s_SizeTag = SizeTagPattern();
    static readonly Regex s_UnderlineTag = UnderlineTagPattern();
    // Link and underline tags left without a partner: the layout would draw them as text while the count takes them
    // as drawing nothing, so they are dropped.
    static readonly Regex s_StrayLink = StrayLinkPattern();
    static readonly Regex s_StrayUnderline = StrayUnderlinePattern();

    [GeneratedRegex(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?) />", PatternOptions)] private static partial Regex QuadPattern();
    [GeneratedRegex(@"<#([_/:\w]+)\^?([\d]*)\^?([\d*\.?\d+]*)>", PatternOptions)] private static partial Regex SpritePattern();
    [GeneratedRegex(@"<a=([^>\n\s]+)>(.*?)(?:</a>)", PatternOptions)] private static partial Regex HrefPattern();
    [GeneratedRegex(@"<uline(?:=color=(.+?))?>(.*?)(?:</uline>)", PatternOptions)] private static partial Regex UnderlinePattern();
    [GeneratedRegex(@"<quad name=(.+?)/>", PatternOptions)] private static partial Regex QuadTagPattern();
    [GeneratedRegex(@"<color=(.+?)>", PatternOptions)] private static partial Regex ColorTagPattern();
    [GeneratedRegex(@"<a=(.+?)>", PatternOptions)] private static partial Regex LinkTagPattern();
    [GeneratedRegex(@"<size=(.+?)>", PatternOptions)] private static partial Regex SizeTagPattern();
    [GeneratedRegex(@"<uline(.*?)>", PatternOptions)] private static partial Regex UnderlineTagPattern();
    [GeneratedRegex(@"<a=[^>]*>|</a>", PatternOptions)] private static partial Regex StrayLinkPattern();
    [GeneratedRegex(@"<uline[^>]*>|</uline>", PatternOptions)] private static partial Regex StrayUnderlinePattern();

    /// <summary>Every space becomes a fully transparent dot, so that each space draws a glyph of its own.</summary>
    public static string ReplaceSpace(string sourceStr) => (sourceStr ?? "").Replace(" ", TransparentDot, StringComparison.Ordinal);

    /// <summary>The text that is laid out: sprites as quad tags, links and underlines without their tags.</summary>
    public string GetOutputText(string outputText)
    {
        var sb = s_TextBuilder;
        outputText ??= "";

        // Spaces become dots as the text is copied: a sprite tag holds no space, so the sprites found are the same.
        sb.Clear();
        int last = 0;
        string fontSize = FontSize.ToString(CultureInfo.InvariantCulture);
        for (var m = s_SpriteRegex.Match(outputText); m.Success; m = m.NextMatch())
        {
            AppendSpaced(sb, outputText.AsSpan(last, m.Index - last));
            sb.Append("<quad name=").Append(m.Groups[1].ValueSpan)
                .Append(" size=").Append(m.Groups[2].Length > 0 ? m.Groups[2].Value : fontSize)
                .Append(" width=").Append(m.Groups[3].Length > 0 ? m.Groups[3].Value : "1").Append(" />");
            last = m.Index + m.Length;
        }
        AppendSpaced(sb, outputText.AsSpan(last));
        string withQuads = sb.ToString();

        m_HrefInfos.Clear();
        string linked = StripPairs(withQuads, s_HrefRegex, (m, built, drawnBefore, drawn) => m_HrefInfos.Add(new HrefInfo
        {
            name = m.Groups[1].Value,
            startIndex = 4 * built,
            endIndex = 4 * (built + m.Groups[2].Length) - 1,
            newStartIndex = drawnBefore,
            newEndIndex = drawn,
        }));

        if (linked.Contains("<a=", StringComparison.Ordinal) || linked.Contains("</a>", StringComparison.Ordinal))
            linked = DropStray(linked, s_StrayLink, "link");

        m_UnderlineInfos.Clear();
        string underlined = StripPairs(linked, s_UnderlineRegex, (m, built, drawnBefore, drawn) =>
        {
            Color32? color = null;
            if (m.Groups[1].Length > 0)
            {
                color = HexToColor(m.Groups[1].Value);
                if (color == null) Log.Warning($"RichText '{Name}': underline colour '{m.Groups[1].Value}' is not a colour; the glyph's colour is kept");
            }
            m_UnderlineInfos.Add(new UnderlineInfo
            {
                color = color,
                startIndex = 4 * built,
                endIndex = 4 * (built + m.Groups[2].Length) - 1,
                newStartIndex = drawnBefore,
                newEndIndex = drawn,
            });
        });
        return underlined.Contains("uline", StringComparison.Ordinal) ? DropStray(underlined, s_StrayUnderline, "underline") : underlined;
    }

    string DropStray(string text, Regex stray, string what)
    {
        if (!stray.IsMatch(text)) return text;
        Log.Warning($"RichText '{Name}': dropped {what} markup without its partner: {string.Join(" ", stray.Matches(text).Select(m => m.Value))}");
        return stray.Replace(text, "");
    }

    static void AppendSpaced(System.Text.StringBuilder sb, ReadOnlySpan<char> text)
    {
        for (int space; (space = text.IndexOf(' ')) >= 0; text = text[(space + 1)..])
            sb.Append(text[..space]).Append(TransparentDot);
        sb.Append(text);
    }

    delegate void PairFound(Match match, int builtLength, int drawnBefore, int drawnAfter);

    /// <summary>
    /// One pass over a paired tag: each match's inner text replaces it, and the finder hears the builder length at the
    /// inner text and the vertex counts (4 per drawn character) before and after it, counted from the start.
    /// </summary>
    static string StripPairs(string text, Regex pattern, PairFound found)
    {
        var sb = s_TextBuilder;
        sb.Clear();
        int last = 0, drawn = 0;
        for (var m = pattern.Match(text); m.Success; m = m.NextMatch())
        {
            var before = text.AsSpan(last, m.Index - last);
            sb.Append(before);
            var inner = m.Groups[2];
            int drawnBefore = drawn + 4 * DrawnLength(before);
            drawn = drawnBefore + 4 * DrawnLength(inner.ValueSpan);
            found(m, sb.Length, drawnBefore, drawn);
            sb.Append(inner.ValueSpan);
            last = m.Index + m.Length;
        }
        if (last == 0) return text;
        sb.Append(text, last, text.Length - last);
        return sb.ToString();
    }

    /// <summary>The text with everything that draws no glyph taken out: its length counts the drawn characters.</summary>
    public static string ReplaceRichText(string str)
    {
        str = s_QuadTag.Replace(str, "1");
        str = s_ColorTag.Replace(str, "").Replace("</color>", "", StringComparison.Ordinal);
        str = s_LinkTag.Replace(str, "").Replace("</a>", "", StringComparison.Ordinal);
        str = s_SizeTag.Replace(str, "").Replace("</size>", "", StringComparison.Ordinal);
        str = s_UnderlineTag.Replace(str, "").Replace("</uline>", "", StringComparison.Ordinal);
        str = str.Replace("\r\n", "1", StringComparison.Ordinal);
        str = str.Replace("<b>", "", StringComparison.Ordinal).Replace("</b>", "", StringComparison.Ordinal)
            .Replace("<i>", "", StringComparison.Ordinal).Replace("</i>", "", StringComparison.Ordinal);
        return str.Replace("\n", "", StringComparison.Ordinal).Replace("\t", "", StringComparison.Ordinal)
            .Replace("\r", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
    }

    /// <summary>
    /// The length of <see cref="ReplaceRichText"/>'s result, counted in one pass without building it. The pass holds
    /// when every '&lt;' opens a whole tag of the rewrite's with no '&lt;' inside and there is no carriage return (the
    /// rewrite's order then changes nothing); anything else is counted by the rewrite itself.
    /// </summary>
    internal static int DrawnLength(ReadOnlySpan<char> s)
    {
        int count = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\r') return ReplaceRichText(s.ToString()).Length;
            if (c is ' ' or '\n' or '\t') continue;
            if (c != '<') { count++; continue; }
            int end = TagEnd(s, i, out bool drawsOne);
            if (end < 0) return ReplaceRichText(s.ToString()).Length;
            if (drawsOne) count++;
            i = end;
        }
        return count;
    }

    static readonly string[] s_plainTags = ["</color>", "</a>", "</size>", "</uline>", "<b>", "</b>", "<i>", "</i>"];

    /// <summary>Where the rewrite's tag starting at i ends (its last character), or -1 when none starts there cleanly.</summary>
    static int TagEnd(ReadOnlySpan<char> s, int i, out bool drawsOne)
    {
        drawsOne = false;
        var rest = s[i..];
        foreach (var tag in s_plainTags)
            if (rest.StartsWith(tag, StringComparison.Ordinal)) return i + tag.Length - 1;
        int close;
        if (rest.StartsWith("<quad name=", StringComparison.Ordinal))
        {
            drawsOne = true;
            close = BodyEnd(rest, "<quad name=".Length, "/>");
        }
        else if (rest.StartsWith("<color=", StringComparison.Ordinal)) close = BodyEnd(rest, "<color=".Length, ">");
        else if (rest.StartsWith("<a=", StringComparison.Ordinal)) close = BodyEnd(rest, "<a=".Length, ">");
        else if (rest.StartsWith("<size=", StringComparison.Ordinal)) close = BodyEnd(rest, "<size=".Length, ">");
        else if (rest.StartsWith("<uline", StringComparison.Ordinal)) close = BodyEnd(rest, "<uline".Length, ">", minBody: 0);
        else return -1;
        return close < 0 ? -1 : i + close;
    }

    /// <summary>The last index of the first ending after the body's least length, if the body holds no '&lt;'.</summary>
    static int BodyEnd(ReadOnlySpan<char> tag, int bodyStart, string ending, int minBody = 1)
    {
        if (bodyStart + minBody > tag.Length) return -1;
        int at = tag[(bodyStart + minBody)..].IndexOf(ending, StringComparison.Ordinal);
        if (at < 0) return -1;
        at += bodyStart + minBody;
        return tag[bodyStart..at].Contains('<') ? -1 : at + ending.Length - 1;
    }

    /// <summary>
    /// The next stretch at or after from that draws no vertices, as the pattern "(&lt;(.+?)&gt;|[ \n\r\t]+)" finds it: a
    /// '&lt;' up to the first '&gt;' after at least one character, or a run of white space. Index -1 when there is none.
    /// </summary>
    internal static (int index, int length) NextSilent(string s, int from)
    {
        bool closes = true;
        for (int i = from; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '<' && closes)
            {
                int close = i + 2 <= s.Length ? s.IndexOf('>', i + 2) : -1;
                if (close >= 0) return (i, close - i + 1);
                closes = false;   // no '>' further on: no later '<' closes either
            }
            else if (c is ' ' or '\n' or '\r' or '\t')
            {
                int j = i + 1;
                while (j < s.Length && s[j] is ' ' or '\n' or '\r' or '\t') j++;
                return (i, j - i);
            }
        }
        return (-1, 0);
    }

    static readonly (string name, Color32 color)[] s_colorNames =
    [
        ("cyan", new(0, 255, 255, 255)), ("green", new(0, 255, 0, 255)), ("red", new(255, 0, 0, 255)),
        ("black", new(0, 0, 0, 255)), ("yellow", new(255, 235, 4, 255)), ("blue", new(0, 0, 255, 255)),
        ("magenta", new(255, 0, 255, 255)), ("gray", new(128, 128, 128, 255)), ("white", new(255, 255, 255, 255)),
        ("clear", new(0, 0, 0, 0)), ("grey", new(128, 128, 128, 255)),
    ];

    /// <summary>
    /// A colour name (case-sensitive) or '#' and two-digit hex fields: 1 to 3 fields fill red, green, blue (the rest
    /// 255), exactly 4 fields (length 9) also alpha; none when too short or not hexadecimal.
    /// </summary>
    public static Color32? HexToColor(string hex)
    {
        if (hex == null) return null;
        foreach (var (name, color) in s_colorNames)
            if (string.Equals(hex, name, StringComparison.Ordinal)) return color;
        int len = hex.Length;
        if (len < 3) return null;
        int fields = len <= 4 ? 1 : len <= 6 ? 2 : len == 9 ? 4 : 3;
        Span<byte> c = [255, 255, 255, 255];
        for (int f = 0; f < fields; f++)
            if (!byte.TryParse(hex.AsSpan(1 + 2 * f, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out c[f])) return null;
        return new Color32(c[0], c[1], c[2], c[3]);
    }
}
