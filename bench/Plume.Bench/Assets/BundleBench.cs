// Bundles: opening 2,000 assets against System.IO.Compression reading the same directory; a 2048×2048 PNG from a bundle
// against decoding the same bytes from memory.
using System.IO.Compression;
using Plume.Engine;

namespace Plume.Bench;

/// <summary>
/// Builds its inputs in a temporary folder, then times two pairs of actions, each pair ending in
/// one result. The first opens and unloads a bundle of many small text assets, with ZipArchive on
/// the same archive bytes as baseline; the second loads one large texture, with a plain decode as
/// baseline. Run is an iterator, so the PNG half starts only when the caller asks for the second
/// result, and the engine and folder live until enumeration ends.
/// </summary>
sealed class BundleBench : IBenchmark
{
    public string Name => "bundles";

    public IEnumerable<BenchResult> Run()
    {
        var folder = Directory.CreateTempSubdirectory("plume-bench-bundles-").FullName;
        Log.ConsoleEnabled = false;
        var engine = new Plume.Engine.Engine(new EngineOptions { Headless = true, AppHome = Path.Combine(folder, "home"), WritePlayerLog = false });
        try
        {
            var contents = new Dictionary<string, byte[]>();
            // The index picks folder and name: i = 1234 becomes assets/ui/panel12/item1234.txt,
            // giving 20 folders of 100 files.
            for (int i = 0; i < 2000; i++) contents[$"assets/ui/panel{i / 100}/item{i:D4}.txt"] = System.Text.Encoding.UTF8.GetBytes($"item {i} " + new string('x', 64));
            var header = new BundleHeader("many", false, contents.Keys.Order(StringComparer.Ordinal).Select(p => new BundleAsset(p, AssetKind.Text, null)).ToList());
            var bundleFile = Path.Combine(folder, "many");
            File.WriteAllBytes(bundleFile, BundleWriter.Write(header, contents, true));
            var zipFile = Path.Combine(folder, "many.zip");
            // Cutting the prefix off the bundle leaves a plain zip, so both sides read identical
            // archive bytes.
            File.WriteAllBytes(zipFile, File.ReadAllBytes(bundleFile)[BundleFormat.PrefixLength..]);

            double open = Measure.Best(20, () => Bundle.LoadFromFile(bundleFile, BundleFormat.PrefixLength).Unload(false));
            double directory = Measure.Best(20, () =>
            {
                using var zip = new ZipArchive(File.OpenRead(zipFile), ZipArchiveMode.Read);
                // The 2,000 assets plus one further entry; the check also makes the baseline read
                // the directory, since ZipArchive loads its entries on demand.
                if (zip.Entries.Count != 2001) throw new InvalidOperationException("unexpected entry count");
            });
            yield return new BenchResult("open a bundle of 2,000 assets", open * 1e3, directory * 1e3, "ms", 2.0,
                Note: "baseline: ZipArchive reading the same archive's directory");

            var rgba = new byte[2048 * 2048 * 4];
            var rng = new Random(7);
            for (int i = 0; i < rgba.Length; i += 4)
            {
                int x = (i / 4) % 2048, y = (i / 4) / 2048;
                // Red and green wrap every 256 pixels and blue is seeded noise of 0 to 15, so the
                // image is the same on every run. At i = 8196 the pixel index is 2049, hence x = 1
                // and y = 1.
                rgba[i] = (byte)x; rgba[i + 1] = (byte)y; rgba[i + 2] = (byte)rng.Next(16); rgba[i + 3] = 255;
            }
            var png = ImageCodec.EncodePng(rgba, 2048, 2048);
            var pngHeader = new BundleHeader("big", false, new[] { new BundleAsset("assets/big.png", AssetKind.Texture, null) });
            var pngBundle = Path.Combine(folder, "big");
            File.WriteAllBytes(pngBundle, BundleWriter.Write(pngHeader, new Dictionary<string, byte[]> { ["assets/big.png"] = png }, true));
            double load = Measure.Best(5, () =>
            {
                var b = Bundle.LoadFromFile(pngBundle, BundleFormat.PrefixLength);
                if (b.LoadAsset<Texture>("big.png")!.Width != 2048) throw new InvalidOperationException("wrong size");
                b.Unload(true);
            });
            double decode = Measure.Best(5, () => ImageCodec.Decode(png, out _, out _));
            yield return new BenchResult("load a 2048x2048 PNG from a bundle", load * 1e3, decode * 1e3, "ms", 1.5,
                Note: "baseline: the same decoder on the same bytes in memory");
        }
        finally
        {
            // The engine's home lies inside the folder, so the engine goes first and the folder
            // last.
            engine.Dispose();
            Log.ConsoleEnabled = true;
            Directory.Delete(folder, true);
        }
    }
}
