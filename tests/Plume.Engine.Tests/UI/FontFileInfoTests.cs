// Which characters a font file maps, read from its character map as runs: the system's fonts, and small made-up
// files whose runs start at the missing glyph, touch, overlap or come out of order.
using System.Buffers.Binary;
using Plume.Engine;

namespace Plume.Engine.Tests.UI;

public class FontFileInfoTests
{
    [Theory]
    [InlineData("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", '中', 'A')]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 'A', '中')]
    public void System_fonts_map_what_they_draw(string file, char has, char lacks)
    {
        var info = FontFileInfo.Read(File.ReadAllBytes(file), file);
        Assert.True(info.HasGlyph(has));
        Assert.False(info.HasGlyph(lacks));
        Assert.False(info.HasGlyph(0x10FFFF));
    }

    [Fact]
    public void Format_12_groups_map_their_codepoints_except_one_starting_at_the_missing_glyph()
    {
        // (first, last, first glyph): out of order, touching, overlapping, one starting at glyph 0.
        var info = FontFileInfo.Read(Font((0x4E00, 0x4E10, 0), (0x41, 0x5A, 1), (0x5B, 0x60, 40), (0x50, 0x70, 60), (0x1F600, 0x1F601, 90)), "made-up");
        foreach (int c in new[] { 0x41, 0x5A, 0x5B, 0x70, 0x4E01, 0x4E10, 0x1F600, 0x1F601 }) Assert.True(info.HasGlyph(c), $"U+{c:X}");
        foreach (int c in new[] { 0x40, 0x71, 0x4E00, 0x4E11, 0x1F5FF, 0x1F602, 0 }) Assert.False(info.HasGlyph(c), $"U+{c:X}");
    }

    // A font of head, hhea and a format 12 cmap: just what FontFileInfo reads.
    static byte[] Font(params (int First, int Last, int Glyph)[] groups)
    {
        int head = 12 + 3 * 16, hhea = head + 54, cmap = hhea + 36, sub = cmap + 12;
        var data = new byte[sub + 16 + groups.Length * 12];
        var d = data.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(d, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(d[4..], 3);
        (uint Tag, int At)[] tables = [(0x68656164, head), (0x68686561, hhea), (0x636D6170, cmap)];
        for (int i = 0; i < 3; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(d[(12 + i * 16)..], tables[i].Tag);
            BinaryPrimitives.WriteUInt32BigEndian(d[(12 + i * 16 + 8)..], (uint)tables[i].At);
        }
        BinaryPrimitives.WriteUInt16BigEndian(d[(head + 18)..], 1000);
        BinaryPrimitives.WriteInt16BigEndian(d[(hhea + 4)..], 800);
        BinaryPrimitives.WriteInt16BigEndian(d[(hhea + 6)..], -200);
        BinaryPrimitives.WriteUInt16BigEndian(d[(cmap + 2)..], 1);
        BinaryPrimitives.WriteUInt16BigEndian(d[(cmap + 4)..], 3);
        BinaryPrimitives.WriteUInt16BigEndian(d[(cmap + 6)..], 10);
        BinaryPrimitives.WriteUInt32BigEndian(d[(cmap + 8)..], (uint)(sub - cmap));
        BinaryPrimitives.WriteUInt16BigEndian(d[sub..], 12);
        BinaryPrimitives.WriteUInt32BigEndian(d[(sub + 12)..], (uint)groups.Length);
        for (int i = 0; i < groups.Length; i++)
        {
            int at = sub + 16 + i * 12;
            BinaryPrimitives.WriteUInt32BigEndian(d[at..], (uint)groups[i].First);
            BinaryPrimitives.WriteUInt32BigEndian(d[(at + 4)..], (uint)groups[i].Last);
            BinaryPrimitives.WriteUInt32BigEndian(d[(at + 8)..], (uint)groups[i].Glyph);
        }
        return data;
    }
}
