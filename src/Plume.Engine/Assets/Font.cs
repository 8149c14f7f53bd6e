// A font: faces per style, fallback fonts per character, and one growing glyph atlas for all its sizes.
namespace Plume.Engine;

public sealed class Font : EngineObject
{
    readonly FontFace?[] m_faces = new FontFace?[4];
    // A file font's style faces are read on first use of the style: most screens draw none of them.
    readonly Func<FontFace>?[] m_unread = new Func<FontFace>?[4];
    readonly Dictionary<long, Glyph> m_glyphs = new();
    readonly List<Font> m_fallbacks = new();
    readonly List<int> m_missing = new();
    FontAtlas? m_atlas;
    IGlyphRasterizer? m_rasterizer;

    public Font(FontFace normal, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null, string? name = null)
    {
        m_faces[(int)FontStyle.Normal] = normal;
        m_faces[(int)FontStyle.Bold] = bold;
        m_faces[(int)FontStyle.Italic] = italic;
        m_faces[(int)FontStyle.BoldAndItalic] = boldItalic;
        Name = name ?? System.IO.Path.GetFileNameWithoutExtension(normal.Name);
    }

    /// <summary>A font from a file; style faces are taken from siblings named like "Name-Bold.ttf" when present.</summary>
    public static Font FromFile(string path) => FromFile(path, FontFace.FromFile);

    /// <summary>A font from a file, with its faces read by <paramref name="readFace"/> (a cache of faces, say).</summary>
    internal static Font FromFile(string path, Func<string, FontFace> readFace)
    {
        var normal = readFace(path);
        string dir = System.IO.Path.GetDirectoryName(path) ?? ".", stem = System.IO.Path.GetFileNameWithoutExtension(path), ext = System.IO.Path.GetExtension(path);
        var font = new Font(normal);
        void Sibling(FontStyle style, params string[] suffixes)
        {
            foreach (var s in suffixes)
            {
                var p = System.IO.Path.Combine(dir, stem + s + ext);
                if (File.Exists(p)) { font.m_unread[(int)style] = () => readFace(p); return; }
            }
        }
        Sibling(FontStyle.Bold, "-Bold");
        Sibling(FontStyle.Italic, "-Oblique", "-Italic");
        Sibling(FontStyle.BoldAndItalic, "-BoldOblique", "-BoldItalic");
        return font;
    }

    FontFace? Face(FontStyle style)
    {
        int i = (int)style;
        if (m_unread[i] is { } read)
        {
            m_unread[i] = null;
            m_faces[i] = read();
        }
        return m_faces[i];
    }

    /// <summary>A font from TTF/OTF bytes (an asset); bold and italic are drawn by the layout.</summary>
    public static Font FromBytes(byte[] data, string name) => new(new FontFace(data, name), name: name);

    /// <summary>Fonts asked, in order, for characters this font lacks.</summary>
    public List<Font> Fallbacks => m_fallbacks;

    public FontFace NormalFace => m_faces[0]!;

    FontAtlas Atlas => m_atlas ??= new FontAtlas(Name);

    /// <summary>The atlas texture; it is replaced when the atlas grows (see <see cref="AtlasGeneration"/>).</summary>
    public Texture Texture => Atlas.Texture;

    /// <summary>Changes whenever glyph uvs changed; texts laid out with an older value lay out again.</summary>
    public int AtlasGeneration => Atlas.Generation;

    // Kept in a list rather than a multicast delegate: texts join and leave as they switch on and off (recycled
    // list cells do every frame of a scroll), and combining delegates copies the whole list each time.
    readonly List<Action<Font>> m_atlasRebuilt = new();

    /// <summary>Raised after the atlas texture was replaced; texts using the font rebuild.</summary>
    public event Action<Font>? AtlasRebuilt
    {
        add { if (value != null) m_atlasRebuilt.Add(value); }
        remove { if (value != null) m_atlasRebuilt.Remove(value); }
    }

    /// <summary>Ascent and descent (both positive) in pixels for an em size in pixels, from the normal face.</summary>
    public void GetLineMetrics(int emPixels, out float ascent, out float descent)
    {
        var info = NormalFace.Info;
        float scale = (float)emPixels / info.UnitsPerEm;
        ascent = info.Ascender * scale;
        descent = -info.Descender * scale;
    }

    /// <summary>Whether this font, a fallback or the system's Chinese font draws the character.</summary>
    public bool HasCharacter(int codepoint) =>
        NormalFace.Info.HasGlyph(codepoint) || FindFallback(codepoint) != null || SystemChinese(codepoint) != null;

    static long Key(int codepoint, int emPixels, FontStyle style) => (uint)codepoint | ((long)emPixels << 21) | ((long)style << 40);

    public bool TryGetGlyph(int codepoint, int emPixels, FontStyle style, out Glyph glyph) =>
        m_glyphs.TryGetValue(Key(codepoint, emPixels, style), out glyph);

    /// <summary>Makes sure the characters have glyphs at this size and style, rasterising the missing ones together.</summary>
    public void RequestCharacters(ReadOnlySpan<char> text, int emPixels, FontStyle style)
    {
        m_missing.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (!m_glyphs.ContainsKey(Key(cp, emPixels, style)) && !m_missing.Contains(cp)) m_missing.Add(cp);
        }
        if (m_missing.Count > 0) Rasterize(m_missing, emPixels, style);
    }

    /// <summary>Rasterises the listed codepoints (none of them cached yet) at this size and style in one go.</summary>
    public void RequestGlyphs(List<int> codepoints, int emPixels, FontStyle style)
    {
        if (codepoints.Count > 0) Rasterize(codepoints, emPixels, style);
    }

    public Glyph GetGlyph(int codepoint, int emPixels, FontStyle style)
    {
        if (m_glyphs.TryGetValue(Key(codepoint, emPixels, style), out var g)) return g;
        m_missing.Clear();
        m_missing.Add(codepoint);
        Rasterize(m_missing, emPixels, style);
        return m_glyphs[Key(codepoint, emPixels, style)];
    }

    void Rasterize(List<int> codepoints, int emPixels, FontStyle style)
    {
        m_rasterizer ??= Engine.Require().GlyphRasterizer;
        int generation = Atlas.Generation;
        // Group by the face that draws each character, so each face is rasterised once.
        var byFace = new List<(FontFace face, bool synthBold, bool synthItalic, List<int> cps)>();
        foreach (int cp in codepoints)
        {
            ChooseFace(cp, style, out var face, out bool synthBold, out bool synthItalic);
            int at = byFace.FindIndex(e => ReferenceEquals(e.face, face) && e.synthBold == synthBold);
            if (at < 0) { byFace.Add((face, synthBold, synthItalic, new List<int>())); at = byFace.Count - 1; }
            byFace[at].cps.Add(cp);
        }
        foreach (var (face, synthBold, synthItalic, cps) in byFace)
        {
            int pixelHeight = face.PixelHeightForEm(emPixels);
            int ascent = (int)MathF.Round(face.AscentAtPixelHeight(pixelHeight));
            var raster = m_rasterizer.Rasterize(face.Data, pixelHeight, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cps));
            foreach (var r in raster)
            {
                var (w, h, coverage, advance) = (r.Width, r.Height, r.Coverage, r.Advance);
                if (synthBold && w > 0) (w, coverage, advance) = (w + 1, Embolden(coverage, r.Width, h), advance + 1);
                if (!Atlas.TryAdd(w, h, coverage, out int x, out int y))
                {
                    Log.Warning($"font '{Name}': glyph atlas is full at its largest size; starting it again");
                    m_glyphs.Clear();
                    Atlas.Reset();
                    if (!Atlas.TryAdd(w, h, coverage, out x, out y))
                    {
                        // Larger than the largest atlas: keep its advance, draw nothing.
                        Log.Warning($"font '{Name}': glyph U+{r.Codepoint:X4} at {emPixels} px does not fit any atlas");
                        w = h = 0;
                    }
                }
                m_glyphs[Key(r.Codepoint, emPixels, style)] = new Glyph(advance, r.OffsetX, ascent - r.OffsetY, w, h, x, y, synthItalic);
            }
        }
        if (Atlas.Generation != generation)
            for (int i = m_atlasRebuilt.Count - 1; i >= 0; i--)
                if (i < m_atlasRebuilt.Count) m_atlasRebuilt[i](this);
    }

    void ChooseFace(int cp, FontStyle style, out FontFace face, out bool synthBold, out bool synthItalic)
    {
        var font = this;
        if (!NormalFace.Info.HasGlyph(cp))
        {
            // Explicit fallbacks first, then the system's Chinese font, so asset fonts need no setup for Chinese.
            var fallback = FindFallback(cp) ?? SystemChinese(cp);
            if (fallback != null) font = fallback;
        }
        var styled = font.Face(style);
        bool wantBold = (style & FontStyle.Bold) != 0, wantItalic = (style & FontStyle.Italic) != 0;
        if (styled != null && styled.Info.HasGlyph(cp))
        {
            face = styled;
            synthBold = synthItalic = false;
            return;
        }
        // Fall back to a face with one of the two styles, then to the normal face, drawing the rest.
        var bold = font.Face(FontStyle.Bold);
        var italic = font.Face(FontStyle.Italic);
        if (wantBold && wantItalic && bold != null && bold.Info.HasGlyph(cp)) { face = bold; synthBold = false; synthItalic = true; return; }
        if (wantBold && wantItalic && italic != null && italic.Info.HasGlyph(cp)) { face = italic; synthBold = true; synthItalic = false; return; }
        face = font.NormalFace;
        synthBold = wantBold;
        synthItalic = wantItalic;
    }

    Font? SystemChinese(int cp)
    {
        if (Engine.Current == null) return null;
        var chinese = SystemFonts.Current.Chinese;
        return chinese != null && !ReferenceEquals(chinese, this) && chinese.NormalFace.Info.HasGlyph(cp) ? chinese : null;
    }

    Font? FindFallback(int cp)
    {
        foreach (var f in m_fallbacks)
        {
            if (f.NormalFace.Info.HasGlyph(cp)) return f;
            var deeper = f.FindFallback(cp);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>Faux bold for faces without a bold style: each row is widened by one pixel.</summary>
    static byte[] Embolden(byte[] coverage, int width, int height)
    {
        var result = new byte[(width + 1) * height];
        for (int row = 0; row < height; row++)
            for (int col = 0; col <= width; col++)
            {
                int a = col < width ? coverage[row * width + col] : 0;
                int b = col > 0 ? coverage[row * width + col - 1] : 0;
                result[row * (width + 1) + col] = (byte)Math.Max(a, b);
            }
        return result;
    }

    protected internal override void OnObjectDestroyed()
    {
        if (m_atlas != null) DestroyImmediate(m_atlas.Texture);
    }
}
