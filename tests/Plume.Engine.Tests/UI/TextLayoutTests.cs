// Text layout as the rich-text widgets rely on it: which characters draw, where glyphs go, wrapping, metrics.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI;

public class TextLayoutTests
{
    static UiVertex[] Layout(UiTestEngine ui, string content, Vector2? size = null, int fontSize = 20, bool rich = true, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var t = ui.Text(content, size ?? new Vector2(1000, 500), fontSize, anchor);
        t.SupportRichText = rich;
        ui.Frame();
        return t.Stream.Vertices.ToArray();
    }

    public static TheoryData<string, bool, int> DrawnCounts => new()
    {
        { "abc", true, 3 },
        { "a b  c", true, 3 },                      // spaces draw nothing
        { "a\tb\r\nc\n\nd", true, 4 },             // tabs, carriage returns and line feeds draw nothing
        { "<color=red>a</color><b>b</b><i>c</i><size=40>d</size><color=#ff000080>e</color>", true, 5 },
        { "<b><i>x</i></b>", true, 1 },
        { "x<quad name=smile size=28 width=1 />y", true, 3 }, // a quad draws one placeholder
        { "<quad name=a size=20 width=2 /><quad name=b size=20 width=1 />", true, 2 },
        { "<color=red>a</color>", false, 20 },      // rich text off: tags are text
        { "a<foo>b", true, 7 },                      // unknown tags are text
        { "a</b>b", true, 6 },                       // a closing tag with nothing open is text
        { "中文 Latin", true, 7 },
        { "a\u00A0b", true, 3 },                     // a no-break space is a character, not white space
    };

    [Theory]
    [MemberData(nameof(DrawnCounts))]
    public void Four_vertices_per_drawn_character(string content, bool rich, int drawn)
    {
        using var ui = new UiTestEngine();
        var v = Layout(ui, content, rich: rich);
        Assert.Equal(drawn * 4, v.Length);
    }

    [Fact]
    public void Glyph_quads_run_left_to_right_with_corners_in_order()
    {
        using var ui = new UiTestEngine();
        var v = Layout(ui, "AV j");
        Assert.Equal(12, v.Length);
        for (int k = 0; k < 3; k++)
        {
            var (tl, tr, br, bl) = (v[4 * k].position, v[4 * k + 1].position, v[4 * k + 2].position, v[4 * k + 3].position);
            Assert.True(tr.X > tl.X && br.X > bl.X && tl.Y > bl.Y && tr.Y > br.Y, $"glyph {k} corners out of order");
            Assert.Equal(tl.Y, tr.Y);
            Assert.Equal(bl.Y, br.Y);
        }
        Assert.True(v[4].position.X > v[0].position.X);
        // The space advanced the pen: "j" starts further right than right after "V".
        var font = SystemFonts.Current.Default;
        int space = font.GetGlyph(' ', 20, FontStyle.Normal).Advance;
        Assert.True(v[8].position.X - v[4].position.X >= space);
        // "j" descends below the baseline that "A" sits on.
        Assert.True(v[11].position.Y < v[3].position.Y);
    }

    [Fact]
    public void Quad_placeholder_has_the_tag_size_and_sits_on_the_baseline()
    {
        using var ui = new UiTestEngine();
        var v = Layout(ui, "x<quad name=s size=30 width=2 />H");
        var (tl, br) = (v[4].position, v[6].position);
        Assert.Equal(60, br.X - tl.X, 3);
        Assert.Equal(30, tl.Y - br.Y, 3);
        Assert.Equal(v[11].position.Y, br.Y, 3); // "H" has no descender: its bottom is the baseline
        Assert.All(v[4..8], q => Assert.Equal(v[0].color, q.color)); // the placeholder keeps the text colour
        Assert.Equal(v[4].uv0, v[6].uv0);   // all four corners sample the atlas's clear cell
        Assert.True(v[8].position.X >= br.X);
    }

    [Fact]
    public void Tags_set_colour_size_and_style()
    {
        using var ui = new UiTestEngine();
        var v = Layout(ui, "<color=#11223344>a</color><color=blue>b</color>c<size=40>H</size>H");
        Assert.Equal(new Color32(0x11, 0x22, 0x33, 0x44), v[0].color);
        Assert.Equal(new Color32(0, 0, 255, 255), v[4].color);
        Assert.Equal((Color32)new Color(50 / 255f, 50 / 255f, 50 / 255f), v[8].color);
        float big = v[12].position.Y - v[15].position.Y, small = v[16].position.Y - v[19].position.Y;
        Assert.Equal(2.0, big / small, 1);
        // Bold comes from the bold face and is wider; italic slants the quad when a face draws it upright.
        var plain = Layout(ui, "m");
        var bold = Layout(ui, "<b>m</b>");
        Assert.True(bold[1].position.X - bold[0].position.X > plain[1].position.X - plain[0].position.X);
    }

    [Fact]
    public void Wrapping_moves_words_and_ideographs_to_the_next_line()
    {
        using var ui = new UiTestEngine();
        var one = Layout(ui, "aaa bbb", new Vector2(1000, 500));
        var two = Layout(ui, "aaa bbb", new Vector2(50, 500));
        Assert.Equal(24, two.Length);
        // Same place relative to each rect's left and top edge (the pivot is the centre).
        Assert.Equal(one[0].position - new Vector3(-500, 250, 0), two[0].position - new Vector3(-25, 250, 0));
        // "bbb" starts the second line at the left edge, one line lower.
        Assert.Equal(two[0].position.X, two[12].position.X, 3);
        var font = SystemFonts.Current.Default;
        font.GetLineMetrics(20, out float ascent, out float descent);
        Assert.Equal(MathF.Round(ascent) + MathF.Round(descent), two[3].position.Y - two[15].position.Y, 3);

        // Chinese breaks between any two characters; a long Latin word breaks where it must.
        var cjk = Layout(ui, "一二三四五六", new Vector2(70, 500));
        Assert.Equal(24, cjk.Length);
        Assert.True(cjk[12].position.Y < cjk[0].position.Y);
        int below = cjk.Where((_, i) => i % 4 == 0).Count(p => p.position.Y < cjk[3].position.Y);
        Assert.Equal(3, below); // three ideographs of 20 units fit in 70: three on each line
        var word = Layout(ui, "abcdefghijkl", new Vector2(40, 500));
        Assert.Equal(48, word.Length);
        Assert.True(word[44].position.Y < word[0].position.Y);

        // Overflow keeps one line whatever the width.
        var t = ui.Text("aaa bbb", new Vector2(50, 500));
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        ui.Frame();
        Assert.Equal(t.Stream.GetVertex(3).position.Y, t.Stream.GetVertex(15).position.Y);
    }

    [Fact]
    public void Lines_below_the_rect_are_truncated_unless_vertical_overflow()
    {
        using var ui = new UiTestEngine();
        var t = ui.Text("a\nb\nc", new Vector2(200, 50));
        ui.Frame();
        Assert.Equal(8, t.Stream.VertexCount);
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        ui.Frame();
        Assert.Equal(12, t.Stream.VertexCount);
    }

    [Fact]
    public void Nine_alignments_place_the_block_in_the_rect()
    {
        using var ui = new UiTestEngine();
        var size = new Vector2(300, 200);
        var xs = new float[9];
        var tops = new float[9];
        for (int i = 0; i < 9; i++)
        {
            var v = Layout(ui, "Hi", size, anchor: (TextAnchor)i);
            xs[i] = v[0].position.X;
            tops[i] = v[0].position.Y;
        }
        // Pivot in the middle: the rect runs from -150 to 150 and -100 to 100.
        for (int row = 0; row < 3; row++)
        {
            Assert.True(xs[row * 3] < xs[row * 3 + 1] && xs[row * 3 + 1] < xs[row * 3 + 2]);
            Assert.InRange(xs[row * 3], -150, -140);
            Assert.InRange(xs[row * 3 + 1], -15, 0);
        }
        for (int col = 0; col < 3; col++)
        {
            Assert.True(tops[col] > tops[3 + col] && tops[3 + col] > tops[6 + col]);
            Assert.InRange(tops[col], 80, 100);
        }
    }

    [Fact]
    public void Preferred_size_and_metrics_come_from_the_font()
    {
        using var ui = new UiTestEngine();
        var font = SystemFonts.Current.Default;
        var t = ui.Text("Hello 你好", new Vector2(40, 100));
        ui.Frame();
        int sum = 0;
        foreach (char c in "Hello 你好") sum += font.GetGlyph(c, 20, FontStyle.Normal).Advance;
        Assert.Equal(sum, t.PreferredWidth, 3);
        font.GetLineMetrics(20, out float a, out float d);
        Assert.True(t.PreferredHeight > 2 * (a + d) - 1, "wrapped at 40 units the text takes several lines");
        // Latin glyphs from the Latin font, Chinese ones from the fallback: both have real advances and bitmaps.
        Assert.True(font.GetGlyph('A', 20, FontStyle.Normal).Width > 0);
        Assert.True(font.GetGlyph('你', 20, FontStyle.Normal).Width > 0);
        Assert.False(font.NormalFace.Info.HasGlyph('你'));
        Assert.True(font.HasCharacter('你'));

        // Laying out other text with the same settings (as underlines lay out "_") does not disturb the drawn stream.
        var before = t.Stream.VertexCount;
        var list = new List<UiVertex>();
        t.LayOut("_", new Vector2(200, 100), list);
        Assert.Equal(4, list.Count);
        Assert.Equal(before, t.Stream.VertexCount);
    }

    [Fact]
    public void Text_follows_the_canvas_scale_with_glyphs_rasterised_at_screen_size()
    {
        using var ui = new UiTestEngine(960, 540);
        ui.Canvas.Node.AddComponent<CanvasScaler>();
        var t = ui.Text("H", new Vector2(400, 200), fontSize: 40);
        ui.Frame();
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 4);
        var font = t.Font;
        Assert.True(font.TryGetGlyph('H', 20, FontStyle.Normal, out var g));
        // In canvas units the glyph is twice its raster height: drawn at 0.5, it covers its atlas pixels 1:1.
        var v = t.Stream.Vertices;
        Assert.Equal(g.Height * 2, v[0].position.Y - v[3].position.Y, 3);
    }

    [Fact]
    public void Texts_laid_out_before_the_atlas_grew_are_laid_out_again_with_the_new_uvs()
    {
        using var ui = new UiTestEngine();
        var small = ui.Text("A", new Vector2(200, 100), fontSize: 20);
        ui.Frame();
        var font = small.Font;
        int width = font.Texture.Width;
        Assert.True(font.TryGetGlyph('A', 20, FontStyle.Normal, out var a));
        Assert.Equal(a.AtlasX / (float)width, small.Stream.GetVertex(0).uv0.X, 5);

        // Enough large ideographs to outgrow the atlas.
        var many = new string(Enumerable.Range(0x4E00, 120).Select(c => (char)c).ToArray());
        var big = ui.Text(many, new Vector2(1900, 1000), fontSize: 60);
        ui.Frame();
        Assert.True(font.Texture.Width > width, "the atlas grew");
        Assert.Equal(a.AtlasX / (float)font.Texture.Width, small.Stream.GetVertex(0).uv0.X, 5);
        Assert.Equal(120 * 4, big.Stream.VertexCount);
        // Both draw from the one current atlas texture.
        Assert.All(ui.Recorder.Calls, c => Assert.Equal(font.Texture.Width, c.Texture!.Width));
    }
}
