// A large download from a local nginx to disk through HttpDownLoad, against `curl -o` fetching the same file.
// PLUME_BENCH_DOWNLOAD_MB sets the size (default 1024, that is 1 GiB).
using System.Diagnostics;
using Plume.Engine;
using Plume.Host;

namespace Plume.Bench;

/// <summary>
/// Creates a file of random bytes, serves it from a local nginx and fetches it in turns through
/// HttpDownLoad and curl. Each side verifies the size on disk before its time counts. HttpDownLoad
/// is driven by engine frames, so DownloadOurs pumps the engine until the download stops, whereas
/// Curl just waits for its process.
/// </summary>
sealed class DownloadBench : IBenchmark
{
    public string Name => "download";

    public IEnumerable<BenchResult> Run()
    {
        // A missing, non-numeric, zero or negative setting falls back to 1024.
        int megabytes = int.TryParse(Environment.GetEnvironmentVariable("PLUME_BENCH_DOWNLOAD_MB"), out int mb) && mb > 0 ? mb : 1024;
        // The long factors matter: 2048 MiB already exceeds the int range.
        long size = megabytes * 1024L * 1024L;
        string work = Path.Combine(Path.GetTempPath(), "plume-bench-dl-" + Environment.ProcessId);
        string root = Path.Combine(work, "www");
        Directory.CreateDirectory(root);
        try
        {
            WriteFile(Path.Combine(root, "big.bin"), size);
            // Being declared inside the try, the engine and then the server are disposed before
            // the finally block deletes their folders.
            using var nginx = new NginxServer(root, work);
            string url = $"http://127.0.0.1:{nginx.Port}/big.bin";
            string target = Path.Combine(work, "got.bin");

            Log.ConsoleEnabled = false;
            using var engine = new Plume.Engine.Engine(new EngineOptions { Headless = true, AppHome = Path.Combine(work, "home"), WritePlayerLog = false });
            // Each side gets one warm-up and two timed runs. Results follow argument order, ours
            // first; File.Delete does nothing when the target is absent.
            var best = Measure.BestInTurns(2,
                () => { File.Delete(target); DownloadOurs(engine, url, target, size); },
                () => { File.Delete(target); Curl(url, target, size); });
            double ours = best[0], curl = best[1];
            Log.ConsoleEnabled = true;
            // The size is in MiB but the rate in millions of bytes: 1024 MiB in 2 s is about 537
            // MB/s.
            yield return new BenchResult($"{megabytes} MiB download to disk", size / ours / 1e6, size / curl / 1e6, "MB/s", 0.8, LowerIsBetter: false,
                Note: "baseline: curl -o from the same nginx");
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    static void WriteFile(string path, long size)
    {
        var block = new byte[1 << 20];
        new Random(1).NextBytes(block);
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 20);
        // The one random block is repeated, and Math.Min trims the last write when the size is not
        // a whole number of blocks.
        for (long at = 0; at < size; at += block.Length) f.Write(block, 0, (int)Math.Min(block.Length, size - at));
    }

    static void DownloadOurs(Plume.Engine.Engine engine, string url, string target, long size)
    {
        var download = new HttpDownLoad();
        int errors = 0;
        download.SetDownloadExceptionCallBack(() => errors++);
        download.DownLoad(url, target);
        while (!download.isStop)
        {
            engine.RunFrame();
            Thread.Sleep(1);
        }
        // One more frame after the stop, so an error callback that arrives in it is still counted
        // below.
        engine.RunFrame();
        if (!download.isDone || errors > 0 || new FileInfo(target).Length != size) throw new InvalidOperationException("download did not complete");
    }

    static void Curl(string url, string target, long size)
    {
        // With -f an HTTP error gives a non-zero exit code instead of a saved error page; -s
        // silences the progress output.
        using var p = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "-o", target, url]) { UseShellExecute = false })
            ?? throw new InvalidOperationException("curl did not start");
        p.WaitForExit();
        if (p.ExitCode != 0 || new FileInfo(target).Length != size) throw new InvalidOperationException($"curl failed ({p.ExitCode})");
    }
}
