// The host's texts rebuilt in full: a rich text of 2,000 characters of mixed markup against a plain text of the same
// visible characters, and a 500-character text with a gradient and an outline against the same text bare, with the
// bytes a warm rebuild allocates.
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Plume.Engine;
using Plume.Host;

namespace Plume.Bench;

sealed class RichTextBench : IBenchmark
{
    public string Name => "text";

    public IEnumerable<BenchResult> Run()
    {
        var results = new List<BenchResult>();
        using (var screen = new HeadlessCanvas("richtext"))
        {
            results.Add(RichAgainstPlain(screen.Canvas));
            results.AddRange(EffectsAgainstBare(screen.Canvas));
        }
        return results;
    }

    static T Add<T>(Node canvas, string name, Vector2 size) where T : Text, new()
    {
        var rt = new RectTransform();
        new Node(name, rt).SetParent(canvas, false);
        rt.SizeDelta = size;
        var t = rt.Node.AddComponent<T>();
        t.FontSize = 20;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }

    static BenchResult RichAgainstPlain(Node canvas)
    {
        // Colours, sizes, two links and an image among words of both scripts, cut at 2,000 characters of markup.
        var sb = new StringBuilder();
        int i = 0;
        while (sb.Length < 2000)
        {
            sb.Append(i switch
            {
                7 => "<a=shop>去商店 the shop</a> ",
                40 => "<a=help>帮助 help page</a> ",
                20 => "<#star^24> ",
                _ when i % 3 == 0 => "<color=#ffcc00>金色 gold</color> ",
                _ when i % 7 == 0 => "<size=26>大字 big</size> ",
                _ => "words 文字 and more ",
            });
            i++;
        }
        string markup = sb.ToString(0, 2000);
        // The same characters shown, without the markup (the image is one character, as it draws one glyph).
        string visible = Regex.Replace(Regex.Replace(markup, "<#[^>]*>", "*"), "<[^>]*>", "");
        var rich = Add<RichText>(canvas, "Rich", new Vector2(900, 0));
        // The image's sprite is already there (as a shown one would be), so no lookup is timed.
        var icon = new Node("Icon", new RectTransform());
        icon.SetParent(rich.Node, false);
        icon.AddComponent<Image>().Sprite = Sprite.Whole(new Texture(8, 8), "star");
        var plain = Add<Text>(canvas, "Plain", new Vector2(900, 0));
        rich.text = markup;
        plain.text = visible;
        void RebuildRich() { rich.SetVerticesDirty(); rich.Rebuild(); }
        void RebuildPlain() { plain.SetVerticesDirty(); plain.Rebuild(); }
        for (int k = 0; k < 30; k++) { RebuildRich(); RebuildPlain(); }
        var t = Measure.BestInTurns(15, RebuildRich, RebuildPlain);
        return new BenchResult("RichText 2,000 chars of mixed markup, full rebuild", t[0] * 1e6, t[1] * 1e6, "µs", 1.5,
            Note: $"baseline: a plain text of the same {visible.Length} visible characters; two links, one image");
    }

    static IEnumerable<BenchResult> EffectsAgainstBare(Node canvas)
    {
        var sb = new StringBuilder();
        while (sb.Length < 500) sb.Append("描边渐变 Outline and gradient ");
        string text = sb.ToString(0, 500);
        var styled = Add<Text>(canvas, "Styled", new Vector2(900, 0));
        var bare = Add<Text>(canvas, "Bare", new Vector2(900, 0));
        styled.text = bare.text = text;
        styled.Node.AddComponent<TextGradient>().ColorArray = [Color.Yellow, Color.Red];
        var outline = styled.Node.AddComponent<GraphicOutline>();
        outline.EffectDistance = new Vector2(2, 2);
        for (int k = 0; k < 30; k++) { styled.Rebuild(); bare.Rebuild(); }
        var t = Measure.BestInTurns(20, styled.Rebuild, bare.Rebuild);
        yield return new BenchResult("outline + gradient on 500 chars, rebuild", t[0] * 1e6, t[1] * 1e6, "µs", 3,
            Note: $"baseline: the same text with no modifier; {styled.Stream.VertexCount} vertices against {bare.Stream.VertexCount}");
        long bytes = Measure.AllocatedBytes(() => { for (int k = 0; k < 100; k++) styled.Rebuild(); });
        // A ratio of the bytes per rebuild against one byte: met only at zero.
        yield return new BenchResult("outline + gradient rebuild, bytes allocated once warm", bytes / 100.0, 1, "bytes", 0,
            Note: "goal: nothing allocated per rebuild");
    }
}
