// Fonts: reading files, style faces, per-character fallback and the glyph atlas.
using Plume.Engine;

namespace Plume.Engine.Tests.UI;

/// <summary>
/// Checks font loading and glyph lookup against the fonts installed on the machine, so the tests
/// need at least one of the Latin candidates to exist. Two tests cover input: bad files must fail
/// with an exception naming the file, and a mapped face must match one loaded by reading. The last
/// asks the default font and one built from bytes for glyphs, comparing their metrics to tell which
/// face or fallback supplied them.
/// </summary>
public class FontTests
{
    [Fact]
    public void A_file_that_is_not_a_font_is_refused_with_its_name()
    {
        using var ui = new UiTestEngine();
        var ex = Assert.Throws<FormatException>(() => Font.FromBytes(System.Text.Encoding.ASCII.GetBytes("not a font at all, just text"), "assets/ui/fonts/broken.ttf"));
        Assert.Contains("assets/ui/fonts/broken.ttf", ex.Message);
        // An sfnt header takes 12 bytes and each table record 16, so 64 bytes end inside the
        // fourth record, before any table's data.
        var truncated = File.ReadAllBytes(SystemFonts.LatinCandidates.First(File.Exists))[..64];
        Assert.Contains("cut.ttf", Assert.Throws<FormatException>(() => Font.FromBytes(truncated, "cut.ttf")).Message);
        var missing = Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        // Assert.Throws matches the exact type, so a FileNotFoundException would fail here
        // although it derives from IOException.
        Assert.Contains(missing, Assert.Throws<IOException>(() => Font.FromFile(missing)).Message);
    }

    [Fact]
    public void A_mapped_font_file_reads_as_the_whole_file_and_is_refused_like_one()
    {
        // Candidates that are not installed are skipped.
        foreach (var file in SystemFonts.LatinCandidates.Concat(SystemFonts.ChineseCandidates).Where(File.Exists))
        {
            var mapped = FontFace.MapFile(file);
            var read = FontFace.FromFile(file);
            Assert.True(mapped.Data.SequenceEqual(read.Data), file);
            Assert.Equal((read.Info.UnitsPerEm, read.Info.Ascender, read.Info.Descender), (mapped.Info.UnitsPerEm, mapped.Info.Ascender, mapped.Info.Descender));
            // Only agreement is required: a Latin face without this character passes when both
            // answers are false.
            Assert.Equal(read.Info.HasGlyph('汉'), mapped.Info.HasGlyph('汉'));
        }
        string dir = Directory.CreateTempSubdirectory("plume-font-").FullName;
        try
        {
            foreach (var (name, bytes) in new[] { ("text.ttf", "not a font at all, just text"u8.ToArray()), ("empty.ttf", Array.Empty<byte>()) })
            {
                string path = Path.Combine(dir, name);
                File.WriteAllBytes(path, bytes);
                Assert.Contains(path, Assert.Throws<FormatException>(() => FontFace.MapFile(path)).Message);
            }
            string missing = Path.Combine(dir, "missing.ttf");
            Assert.Contains(missing, Assert.Throws<IOException>(() => FontFace.MapFile(missing)).Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Characters_come_from_the_style_face_or_the_fallback_that_has_them()
    {
        using var ui = new UiTestEngine();
        var font = SystemFonts.Current.Default;
        var regular = font.GetGlyph('m', 30, FontStyle.Normal);
        var bold = font.GetGlyph('m', 30, FontStyle.Bold);
        var italic = font.GetGlyph('m', 30, FontStyle.Italic);
        Assert.True(bold.Advance > regular.Advance, "the bold face is wider");
        Assert.False(italic.SlantByLayout); // the family has an oblique face
        // Chinese has no bold or italic face: the fallback's glyph is widened and slanted by the layout.
        var han = font.GetGlyph('汉', 30, FontStyle.Normal);
        var hanBold = font.GetGlyph('汉', 30, FontStyle.BoldAndItalic);
        // At size 30 the synthetic bold adds exactly one to the glyph's width; the check above
        // zero keeps an empty glyph from passing.
        Assert.True(han.Width > 0 && hanBold.Width == han.Width + 1 && hanBold.SlantByLayout);

        // A font from asset bytes lacks Chinese too, and falls back to the system's Chinese font by itself.
        var asset = Font.FromBytes(File.ReadAllBytes(SystemFonts.LatinCandidates.First(File.Exists)), "assets/fonts/latin.ttf");
        Assert.True(asset.HasCharacter('汉'));
        // Equal width at the same size and style indicates that both fonts reach the same fallback
        // glyph.
        Assert.Equal(han.Width, asset.GetGlyph('汉', 30, FontStyle.Normal).Width);
        Assert.False(ReferenceEquals(asset.Texture, font.Texture)); // every font has its own atlas
    }
}
