// Laying out 100,000 characters of mixed Latin and Chinese text against summing their glyph advances.
using System.Numerics;
using System.Text;
using Plume.Engine;

namespace Plume.Bench;

/// <summary>
/// Measures text layout speed in characters per second, with a bare glyph lookup per character as
/// the baseline. One TextGenerator lays out the same 100,000 characters again and again inside a
/// headless engine. Glyphs are rasterised and both loops are run 30 times before the timing, so
/// neither side pays for first use.
/// </summary>
sealed class TextLayoutBench : IBenchmark
{
    const int Characters = 100_000;
    public string Name => "ui text layout";

    public IEnumerable<BenchResult> Run()
    {
        var home = Path.Combine(Path.GetTempPath(), "plume-bench-text-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        BenchResult result;
        using (new Plume.Engine.Engine(new EngineOptions { Headless = true, AppHome = home, WritePlayerLog = false }))
        {
            var sb = new StringBuilder(Characters);
            const string words = "The quick brown fox 跳过了懒狗 and keeps 运行 through <b>bold</b> words, ";
            while (sb.Length < Characters) sb.Append(words);
            // The loop above stops at or past the target, so the text is cut to exactly 100,000
            // characters, the number the rates are computed from.
            string text = sb.ToString(0, Characters);
            var font = SystemFonts.Current.Default;
            // A width of 800 makes the text wrap; the height is 0, with vertical overflow allowed.
            var settings = new TextGenerationSettings
            {
                Font = font, FontSize = 20, LineSpacing = 1, RichText = true, Color = new Color32(255, 255, 255, 255),
                GenerationExtents = new Vector2(800, 0), Pivot = new Vector2(0.5f, 0.5f), ScaleFactor = 1,
                VerticalOverflow = VerticalWrapMode.Overflow,
            };
            var gen = new TextGenerator();
            gen.Populate(text, settings); // rasterise once

            long sum = 0;
            void Layout() => gen.Populate(text, settings);
            void SumAdvances()
            {
                long s = 0;
                // This walks the raw string, so the characters of the bold tags are looked up too.
                foreach (char c in text) s += font.GetGlyph(c, 20, FontStyle.Normal).Advance;
                sum = s;
            }
            // Past the JIT's first tiers for both before timing.
            for (int i = 0; i < 30; i++) { Layout(); SumAdvances(); }
            double layout = Measure.Best(5, Layout);
            double advances = Measure.Best(5, SumAdvances);
            // Using the sum keeps the baseline's additions from being dropped as dead code.
            GC.KeepAlive(sum);
            // Seconds become a rate here: 0.01 s for the text is 10 million characters per second,
            // so higher is better.
            result = new BenchResult("text layout, characters per second", Characters / layout, Characters / advances, "chars/s", 0.05,
                LowerIsBetter: false, Note: "baseline: one glyph lookup per character; layout also parses tags, wraps and writes four vertices each");
        }
        Log.ConsoleEnabled = true;
        yield return result;
    }
}
