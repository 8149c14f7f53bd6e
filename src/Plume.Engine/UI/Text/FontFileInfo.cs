// What the layout needs from a TTF/OTF file itself: vertical metrics and which characters it maps.
using System.Buffers.Binary;

namespace Plume.Engine;

public sealed class FontFileInfo
{
    // The codepoints with a real glyph, as sorted runs [start, end]: a fallback font for Chinese maps tens of thousands
    // of codepoints in a few thousand runs, so start-up reads the map without a table entry per character.
    readonly List<(int Start, int End)> m_mapped = new();

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>Negative below the baseline, as the file stores it.</summary>
    public int Descender { get; }
    public int LineGap { get; }

    FontFileInfo(int unitsPerEm, int ascender, int descender, int lineGap)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
    }

    /// <summary>True when the font has a real glyph (not the missing-glyph box) for the codepoint.</summary>
    public bool HasGlyph(int codepoint)
    {
        int lo = 0, hi = m_mapped.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            var (start, end) = m_mapped[mid];
            if (codepoint < start) hi = mid - 1;
            else if (codepoint > end) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Reads the tables; a file that is not a font raises an error naming the source.</summary>
    public static FontFileInfo Read(ReadOnlySpan<byte> data, string source)
    {
        try { return ReadTables(data); }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or FormatException)
        {
            // Reads past the end of a short or damaged file arrive here as range exceptions, so
            // callers such as SystemFonts.Preload need to catch only FormatException for bad font
            // data.
            throw new FormatException($"'{source}' is not a TrueType or OpenType font: {ex.Message}");
        }
    }

    static FontFileInfo ReadTables(ReadOnlySpan<byte> data)
    {
        uint tag = U32(data, 0);
        if (tag == 0x74746366) throw new FormatException("font collections (.ttc) are not supported; use one .ttf or .otf");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new FormatException("unknown file signature");
        int tables = U16(data, 4);
        int head = -1, hhea = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records, with the tag at 0 and the
            // offset at 8; record 2 starts at byte 44.
            int rec = 12 + i * 16;
            int offset = (int)U32(data, rec + 8);
            switch (U32(data, rec))
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        // An offset above int.MaxValue turned negative in the cast, so it is reported as missing
        // too.
        if (head < 0 || hhea < 0 || cmap < 0) throw new FormatException("head, hhea or cmap table missing");
        var info = new FontFileInfo(U16(data, head + 18), S16(data, hhea + 4), S16(data, hhea + 6), S16(data, hhea + 8));
        // FontFace divides by UnitsPerEm and by Ascender - Descender, so neither may be zero.
        if (info.UnitsPerEm == 0 || info.Ascender - info.Descender <= 0) throw new FormatException("vertical metrics are empty");
        info.ReadCmap(data, cmap);
        return info;
    }

    void ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        // Prefer a full-Unicode subtable (format 12), else the BMP one (format 4).
        int best = -1, bestFormat = 0;
        int count = U16(data, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            int sub = cmap + (int)U32(data, rec + 4);
            int format = U16(data, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && bestFormat != 12) { best = sub; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = sub; bestFormat = 4; }
        }
        if (best < 0) throw new FormatException("no Unicode character map");
        if (bestFormat == 12) ReadFormat12(data, best);
        else ReadFormat4(data, best);
        // Subtables list their segments in codepoint order; a file that does not is put in order (and its overlaps
        // joined) here, so the search holds.
        m_mapped.Sort((a, b) => a.Start.CompareTo(b.Start));
        int kept = 0;
        for (int i = 1; i < m_mapped.Count; i++)
        {
            if (m_mapped[i].Start <= m_mapped[kept].End + 1) m_mapped[kept] = (m_mapped[kept].Start, Math.Max(m_mapped[kept].End, m_mapped[i].End));
            else m_mapped[++kept] = m_mapped[i];
        }
        if (m_mapped.Count > 0) m_mapped.RemoveRange(kept + 1, m_mapped.Count - kept - 1);
    }

    // Adds one mapped run, joined to the last one when it follows on.
    void Map(int start, int end)
    {
        if (m_mapped.Count > 0 && m_mapped[^1].End + 1 >= start && m_mapped[^1].Start <= start)
        {
            m_mapped[^1] = (m_mapped[^1].Start, Math.Max(m_mapped[^1].End, end));
            return;
        }
        m_mapped.Add((start, end));
    }

    void ReadFormat4(ReadOnlySpan<byte> data, int sub)
    {
        int segX2 = U16(data, sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            int delta = S16(data, deltas + s * 2), rangeOffset = U16(data, ranges + s * 2);
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(data, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) Map(c, c);
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> data, int sub)
    {
        uint groups = U32(data, sub + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = sub + 16 + (int)g * 12;
            uint start = U32(data, rec), end = U32(data, rec + 4), glyph = U32(data, rec + 8);
            if (end - start > 0x10FFFF) throw new FormatException("bad character group");
            // Glyphs run up from the group's first: only a group starting at glyph 0 has one unmapped codepoint.
            if (glyph == 0) start++;
            if (start <= end) Map((int)start, (int)end);
        }
    }

    /// <summary>
    /// These three read big-endian values; the slice or the read throws when too few bytes remain,
    /// which is the bounds check the table readers rely on.
    /// </summary>
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d[at..]);
}
