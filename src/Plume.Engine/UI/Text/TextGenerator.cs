// Lays text out into glyph quads: wrapping, line metrics from the font, nine alignments, truncation, rich-text styles.
// Output positions are pixels relative to the pivot (divide by the scale factor for canvas units).
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Turns a string and its settings into positioned, coloured glyph quads, or only into a preferred
/// width or height. Populate and both measuring methods go through Prepare, which parses the markup
/// into items, finds their glyphs, measures advances, breaks lines and places baselines; only
/// Populate goes on to Emit, which aligns the lines and writes the vertices. The steps must run in
/// that order, since each reads lists the earlier ones filled. Every call refills these shared
/// lists, so measuring replaces the line data of the last Populate but leaves Vertices alone.
/// </summary>
public sealed class TextGenerator
{
    struct Line
    {
        public int First, End;      // item range [First, End)
        public float Width;         // pen width without trailing white space
        /// <summary>
        /// The largest values among the line's items, rounded to whole pixels by AddLine.
        /// </summary>
        public float Ascent, Descent;
        public float Baseline;      // from the block's top, pixels
    }

    /// <summary>
    /// Sideways shift per pixel of height above the baseline, used for glyphs whose font had no
    /// italic face.
    /// </summary>
    const float ItalicSlant = 0.21f;
    /// <summary>
    /// m_items, m_advances and m_glyphs run in parallel: index i means the same item in all three,
    /// and the lines' ranges index them too.
    /// </summary>
    readonly List<TextItem> m_items = new();
    readonly List<float> m_advances = new();
    readonly List<Glyph> m_glyphs = new();
    readonly List<Line> m_lines = new();
    readonly List<Color32> m_colorStack = new();
    readonly List<int> m_sizeStack = new();
    readonly List<int> m_request = new();
    readonly List<long> m_requestKeys = new();

    /// <summary>Vertices of the last <see cref="Populate"/>: four per drawn character (top-left, top-right, bottom-right, bottom-left).</summary>
    public List<UiVertex> Vertices { get; } = new();
    /// <summary>Lines laid out by the last call (before truncation).</summary>
    public int LineCount { get; private set; }
    /// <summary>Lines kept after vertical truncation.</summary>
    public int VisibleLineCount { get; private set; }
    /// <summary>Characters that drew a quad in the last <see cref="Populate"/>.</summary>
    public int CharacterCountVisible => Vertices.Count / 4;

    /// <summary>Lays the text out; the vertices replace the previous ones.</summary>
    public void Populate(string text, in TextGenerationSettings settings)
    {
        Vertices.Clear();
        // With no font or no text there is nothing to emit, and the vertices stay empty because
        // they were cleared first.
        if (!Prepare(text, settings, wrap: true)) return;
        Emit(settings);
    }

    /// <summary>Widest line in pixels, with no wrapping.</summary>
    public float GetPreferredWidth(string text, in TextGenerationSettings settings)
    {
        // Explicit line breaks still split the text here, so the result is the widest of those
        // lines and not their sum.
        if (!Prepare(text, settings, wrap: false)) return 0;
        float w = 0;
        foreach (var line in m_lines) w = MathF.Max(w, line.Width);
        return w;
    }

    /// <summary>Height in pixels of every line when wrapped at the settings' width (nothing truncated).</summary>
    public float GetPreferredHeight(string text, in TextGenerationSettings settings)
    {
        if (!Prepare(text, settings, wrap: true)) return 0;
        // BreakLines ends by adding a line whatever the items are, so a last line exists even when
        // markup leaves no items.
        var last = m_lines[^1];
        return last.Baseline + last.Descent;
    }

    bool Prepare(string text, in TextGenerationSettings s, bool wrap)
    {
        m_lines.Clear();
        LineCount = VisibleLineCount = 0;
        if (s.Font == null || string.IsNullOrEmpty(text)) return false;
        TextMarkup.Parse(text, s, m_items, m_colorStack, m_sizeStack);
        RequestGlyphs(s.Font);
        MeasureAdvances();
        // An infinite limit means only explicit breaks end a line; a width of zero or less counts
        // as no limit, not as a rect too narrow for anything.
        float maxWidth = wrap && s.HorizontalOverflow == HorizontalWrapMode.Wrap && s.GenerationExtents.X > 0 ? s.GenerationExtents.X : float.PositiveInfinity;
        BreakLines(s.Font, maxWidth, s);
        PlaceBaselines(s.LineSpacing);
        LineCount = m_lines.Count;
        return m_lines.Count > 0;
    }

    /// <summary>
    /// Finds every item's glyph, rasterising the missing ones together first, so no atlas growth happens between
    /// the uvs of one text; later steps read the glyphs found here.
    /// </summary>
    void RequestGlyphs(Font font)
    {
        m_glyphs.Clear();
        m_requestKeys.Clear();
        bool missing = false;
        for (int i = 0; i < m_items.Count; i++)
        {
            var it = m_items[i];
            // Quads and line breaks have no glyph but still add this empty one, which keeps the
            // indices in step with m_items.
            Glyph g = default;
            if (it.Kind is not (TextItemKind.Quad or TextItemKind.LineBreak) && !font.TryGetGlyph(GlyphCodepoint(it), it.SizePx, it.Style, out g))
            {
                // Packs size and style into one number, the style in the low 8 bits: size 14 in
                // bold gives 14 * 256 + 1 = 3585, which the loop below splits back into 14 and 1.
                long key = ((long)it.SizePx << 8) | (long)it.Style;
                if (!m_requestKeys.Contains(key)) m_requestKeys.Add(key);
                missing = true;
            }
            m_glyphs.Add(g);
        }
        if (!missing) return;
        foreach (long key in m_requestKeys)
        {
            int size = (int)(key >> 8);
            var style = (FontStyle)(key & 0xFF);
            m_request.Clear();
            foreach (var it in m_items)
            {
                if (it.SizePx != size || it.Style != style || it.Kind is TextItemKind.Quad or TextItemKind.LineBreak) continue;
                int cp = GlyphCodepoint(it);
                // Asks only for what the font still lacks, and for each codepoint once, however
                // often the text repeats it.
                if (!font.TryGetGlyph(cp, size, style, out _) && !m_request.Contains(cp)) m_request.Add(cp);
            }
            if (m_request.Count > 0) font.RequestGlyphs(m_request, size, style);
        }
        // Reads all glyphs again, also those the first pass found, so that every atlas cell kept
        // here dates from after the last request.
        for (int i = 0; i < m_items.Count; i++)
        {
            var it = m_items[i];
            if (it.Kind is not (TextItemKind.Quad or TextItemKind.LineBreak)) m_glyphs[i] = font.GetGlyph(GlyphCodepoint(it), it.SizePx, it.Style);
        }
    }

    /// <summary>Spaces and tabs measure with the space glyph.</summary>
    static int GlyphCodepoint(in TextItem it) => it.Kind == TextItemKind.Glyph ? it.Codepoint : ' ';

    /// <summary>
    /// Fills one advance per item. A tab is a fixed four spaces wide, not a jump to a tab stop, and
    /// a line break takes no width.
    /// </summary>
    void MeasureAdvances()
    {
        m_advances.Clear();
        for (int i = 0; i < m_items.Count; i++)
        {
            var it = m_items[i];
            float adv = it.Kind switch
            {
                TextItemKind.Glyph or TextItemKind.Space => m_glyphs[i].Advance,
                TextItemKind.Tab => 4 * m_glyphs[i].Advance,
                TextItemKind.Quad => MathF.Round(it.QuadWidth),
                _ => 0,
            };
            m_advances.Add(adv);
        }
    }

    /// <summary>Ideographs and kana may break anywhere; other scripts break at white space.</summary>
    static bool BreaksAround(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x2FFFF);

    /// <summary>
    /// Greedy wrapping. With a limit of 50 and advances of 10, "ab cdef" overflows at "e" (50 +
    /// 10); breakAt is 3, just after the space, so the first line is "ab " and the next starts with
    /// "cd", pen 20, before "e" is added.
    /// </summary>
    void BreakLines(Font font, float maxWidth, in TextGenerationSettings s)
    {
        int lineStart = 0;
        float pen = 0;
        int breakAt = -1; // item index where the next line would start
        for (int i = 0; i < m_items.Count; i++)
        {
            var it = m_items[i];
            if (it.Kind == TextItemKind.LineBreak)
            {
                // The break item belongs to neither line, so two breaks in a row give an empty
                // line between them.
                AddLine(font, lineStart, i, s);
                lineStart = i + 1;
                pen = 0;
                breakAt = -1;
                continue;
            }
            bool white = it.Kind is TextItemKind.Space or TextItemKind.Tab;
            // White space never starts a new line and may hang past the limit. Requiring i >
            // lineStart leaves at least one item on each wrapped line, even one wider than the
            // limit, and the small tolerance keeps rounding errors from wrapping a line that just
            // fits.
            if (!white && i > lineStart && pen + m_advances[i] > maxWidth + 0.01f)
            {
                bool cjk = it.Kind == TextItemKind.Glyph && BreaksAround(it.Codepoint);
                // An ideograph that overflows moves down alone, even if a space came earlier.
                // Other items go back to the last break point, or split the word right here if the
                // line has none.
                int at = cjk || breakAt <= lineStart ? i : breakAt;
                if (at <= lineStart) at = i;
                AddLine(font, lineStart, at, s);
                lineStart = at;
                // Spaces where the line broke stay at the end of the previous line.
                while (lineStart < i && m_items[lineStart].Kind is TextItemKind.Space or TextItemKind.Tab) lineStart++;
                pen = 0;
                // The items carried over to the new line already take up width, so the pen
                // restarts after them and not at zero.
                for (int k = lineStart; k < i; k++) pen += m_advances[k];
                breakAt = -1;
            }
            pen += m_advances[i];
            if (white) breakAt = i + 1;
            else if (it.Kind == TextItemKind.Glyph && BreaksAround(it.Codepoint)) breakAt = i + 1;
            else if (i + 1 < m_items.Count && m_items[i + 1].Kind == TextItemKind.Glyph && BreaksAround(m_items[i + 1].Codepoint)) breakAt = i + 1;
        }
        // Adds what is left after the last break; text ending in a line break gets an empty last
        // line this way.
        AddLine(font, lineStart, m_items.Count, s);
    }

    /// <summary>
    /// Computes width and height of the items in [first, end). Width is the pen position after the
    /// last item that is not white space, so trailing spaces do not disturb alignment.
    /// </summary>
    void AddLine(Font font, int first, int end, in TextGenerationSettings s)
    {
        var line = new Line { First = first, End = end };
        float pen = 0, width = 0, a = 0, d = 0;
        int metricsSize = -1;
        bool any = false;
        for (int i = first; i < end; i++)
        {
            var it = m_items[i];
            pen += m_advances[i];
            if (it.Kind is not (TextItemKind.Space or TextItemKind.Tab)) width = pen;
            if (it.Kind == TextItemKind.LineBreak) continue;
            // Metrics are fetched only when the size changes from one item to the next.
            if (it.SizePx != metricsSize) { font.GetLineMetrics(it.SizePx, out a, out d); metricsSize = it.SizePx; }
            line.Ascent = MathF.Max(line.Ascent, it.Kind == TextItemKind.Quad ? MathF.Max(a, it.QuadHeight) : a);
            line.Descent = MathF.Max(line.Descent, d);
            any = true;
        }
        if (!any)
        {
            // An empty line takes its height from the item at its start, normally the line break
            // that ends it. Past the last item the settings decide: size 14 at scale 1.5 gives 21
            // pixels, and a scale of zero or less counts as 1.
            int size = first < m_items.Count ? m_items[first].SizePx : Math.Max(1, (int)MathF.Round(s.FontSize * (s.ScaleFactor <= 0 ? 1 : s.ScaleFactor)));
            font.GetLineMetrics(size, out line.Ascent, out line.Descent);
        }
        line.Ascent = MathF.Round(line.Ascent);
        line.Descent = MathF.Round(line.Descent);
        line.Width = width;
        m_lines.Add(line);
    }

    void PlaceBaselines(float lineSpacing)
    {
        float baseline = 0;
        for (int i = 0; i < m_lines.Count; i++)
        {
            var line = m_lines[i];
            // Spacing stretches only the distance between baselines, never the first line. With
            // ascent 13, descent 3 and spacing 1.5 the baselines are 13 and 13 + 24 = 37.
            baseline = i == 0 ? line.Ascent : baseline + MathF.Round((m_lines[i - 1].Descent + line.Ascent) * lineSpacing);
            line.Baseline = baseline;
            // Line is a struct, so the changed copy must be stored back.
            m_lines[i] = line;
        }
    }

    void Emit(in TextGenerationSettings s)
    {
        var font = s.Font;
        var extents = s.GenerationExtents;
        int kept = m_lines.Count;
        // Keeps lines from the top until one's bottom edge passes the rect by more than half a
        // pixel: bottoms at 16, 32 and 48 in a height of 40 keep two. A height of zero or less
        // truncates nothing.
        if (s.VerticalOverflow == VerticalWrapMode.Truncate && extents.Y > 0)
        {
            kept = 0;
            while (kept < m_lines.Count && m_lines[kept].Baseline + m_lines[kept].Descent <= extents.Y + 0.5f) kept++;
        }
        VisibleLineCount = kept;
        if (kept == 0) return;

        float blockHeight = m_lines[kept - 1].Baseline + m_lines[kept - 1].Descent;
        int anchor = (int)s.TextAnchor;
        // The anchor counts row by row, three to a row: 5 gives column 2 and row 1, so
        // right-aligned and vertically centred.
        int column = anchor % 3, row = anchor / 3;
        // The rect's top-left corner relative to the pivot, with y pointing up: a 200 by 40 rect
        // with a centred pivot gives -100 and 20.
        float left = -s.Pivot.X * extents.X, top = (1 - s.Pivot.Y) * extents.Y;
        // Negative when the block is taller than the rect: a centred block then sticks out at both
        // ends, a bottom-aligned one at the top.
        float yOffset = row == 0 ? 0 : row == 1 ? (extents.Y - blockHeight) / 2 : extents.Y - blockHeight;
        yOffset = MathF.Round(yOffset);
        var atlas = font.Texture;
        float invW = 1f / atlas.Width, invH = 1f / atlas.Height;
        // Centre of the atlas's top-left pixel, used for all four corners of quads that show no
        // glyph bitmap.
        var clearUv = new Vector2(0.5f * invW, 1 - 0.5f * invH);
        // At most four corners per item of the kept lines: sized once instead of doubling through every length.
        Vertices.EnsureCapacity(4 * (m_lines[kept - 1].End - m_lines[0].First));

        for (int li = 0; li < kept; li++)
        {
            var line = m_lines[li];
            float xOffset = column == 0 ? 0 : column == 1 ? (extents.X - line.Width) / 2 : extents.X - line.Width;
            float pen = MathF.Round(left + xOffset);
            float baseline = MathF.Round(top - yOffset - line.Baseline);
            for (int i = line.First; i < line.End; i++)
            {
                var it = m_items[i];
                if (it.Kind == TextItemKind.Quad)
                {
                    var min = new Vector2(pen, baseline);
                    var max = new Vector2(pen + MathF.Round(it.QuadWidth), baseline + MathF.Round(it.QuadHeight));
                    AddQuad(min, max, it.Color, clearUv, clearUv, 0, baseline);
                }
                else if (it.Kind == TextItemKind.Glyph)
                {
                    var g = m_glyphs[i];
                    var min = new Vector2(pen + g.BearingX, baseline + g.BearingTop - g.Height);
                    var max = new Vector2(min.X + g.Width, baseline + g.BearingTop);
                    // Atlas rows count down from the top while v counts up, hence the flip: in an
                    // atlas 256 high, a glyph 16 high at row 64 spans v from 0.6875 to 0.75.
                    var uvMin = new Vector2(g.AtlasX * invW, 1 - (g.AtlasY + g.Height) * invH);
                    var uvMax = new Vector2((g.AtlasX + g.Width) * invW, 1 - g.AtlasY * invH);
                    if (g.Width == 0) uvMin = uvMax = clearUv;
                    AddQuad(min, max, it.Color, uvMin, uvMax, g.SlantByLayout ? ItalicSlant : 0, baseline);
                }
                // Spaces and tabs draw nothing but still move the pen.
                pen += m_advances[i];
            }
        }
    }

    void AddQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax, float slant, float baseline)
    {
        // Slanting pivots on the baseline: at 0.21, a top edge 10 pixels above it moves right by
        // 2.1 and a bottom edge 2 pixels below it moves left by 0.42.
        float topShift = (max.Y - baseline) * slant, bottomShift = (min.Y - baseline) * slant;
        int at = Vertices.Count;
        // The list must grow before the span is taken, since growing can replace the array behind
        // it; all four new slots are then written.
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(Vertices, at + 4);
        var quad = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Vertices).Slice(at, 4);
        quad[0] = new UiVertex(new Vector3(min.X + topShift, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y));
        quad[1] = new UiVertex(new Vector3(max.X + topShift, max.Y, 0), color, uvMax);
        quad[2] = new UiVertex(new Vector3(max.X + bottomShift, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y));
        quad[3] = new UiVertex(new Vector3(min.X + bottomShift, min.Y, 0), color, uvMin);
    }
}
