// Unpacking a 200 MiB update package of 2,000 files against writing the same files directly.
using System.Diagnostics;
using System.Text;
using Plume.Host;

namespace Plume.Bench;

/// <summary>
/// Generates the file contents in memory, writes them into one package, then compares unpacking
/// that package with writing the same arrays straight to disk. BestInterleaved alternates the two
/// actions through Time, which clears the target folder before starting its clock. Results are
/// rates, so higher is better.
/// </summary>
sealed class UnpackBench : IBenchmark
{
    const int FileCount = 2_000;
    /// <summary>
    /// Integer division gives 104,857 bytes per file, so the total falls 1,200 bytes short of 200
    /// MiB; the rate uses the real product.
    /// </summary>
    const int FileSize = 200 * 1024 * 1024 / FileCount;
    public string Name => "update package unpack";

    public IEnumerable<BenchResult> Run()
    {
        string root = Path.Combine(Path.GetTempPath(), "plume-bench-unpack-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        try
        {
            var names = new string[FileCount];
            var data = new byte[FileCount][];
            var random = new Random(1);
            for (int i = 0; i < FileCount; i++)
            {
                // Files are spread over 40 folders of 50: i = 41 gives
                // assets/bundle01/file0041.bytes.
                names[i] = $"assets/bundle{i % 40:00}/file{i:0000}.bytes";
                data[i] = new byte[FileSize];
                random.NextBytes(data[i]);
            }
            string package = Path.Combine(root, "update.pkg");
            WritePackage(package, names, data);

            string target = Path.Combine(root, "out");
            void Direct()
            {
                for (int i = 0; i < FileCount; i++)
                {
                    string path = target + "/" + names[i];
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllBytes(path, data[i]);
                }
            }
            // The tuple comes back baseline first, in the order the actions are passed; swapping
            // either would invert the ratio.
            var (direct, unpack) = BestInterleaved(target, Direct, () => CLuaFunction.UnpackUpdateFile(package, target));
            double mib = (double)FileCount * FileSize / (1024 * 1024);
            yield return new BenchResult("UnpackUpdateFile rate (200 MiB, 2,000 files)", mib / unpack, mib / direct, "MiB/s", 0.7,
                LowerIsBetter: false, Note: "baseline: File.WriteAllBytes of the same files");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    // Best of four runs each after a warm-up, the two taking turns so that disk write-back hits both alike;
    // every run starts from an empty target folder.
    static (double, double) BestInterleaved(string target, Action baseline, Action ours)
    {
        double bestBaseline = double.MaxValue, bestOurs = double.MaxValue;
        for (int run = 0; run < 5; run++)
        {
            double b = Time(target, baseline), o = Time(target, ours);
            // The first round only warms up both sides, so its times are dropped.
            if (run == 0) continue;
            bestBaseline = Math.Min(bestBaseline, b);
            bestOurs = Math.Min(bestOurs, o);
        }
        return (bestBaseline, bestOurs);
    }

    static double Time(string target, Action action)
    {
        // Deletion stays outside the stopwatch. The folder is not recreated here, so each action
        // must create the directories it needs.
        if (Directory.Exists(target)) Directory.Delete(target, true);
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Writes records back to back, with no header or count: name length as two hex digits, UTF-8
    /// name, data length as eight hex digits, then data. The first record starts with 1e for its
    /// 30-byte name and has 00019999 before its 104,857 bytes.
    /// </summary>
    static void WritePackage(string path, string[] names, byte[][] data)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 20);
        for (int i = 0; i < names.Length; i++)
        {
            byte[] name = Encoding.UTF8.GetBytes(names[i]);
            // The length counts bytes, not characters. The format x2 sets only a minimum width, so
            // a name over 255 bytes would take three digits and shift the fields after it.
            stream.Write(Encoding.ASCII.GetBytes(name.Length.ToString("x2")));
            stream.Write(name);
            stream.Write(Encoding.ASCII.GetBytes(data[i].Length.ToString("x8")));
            stream.Write(data[i]);
        }
    }
}
