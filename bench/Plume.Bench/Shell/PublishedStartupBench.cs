// Start-up of the published player (`plume publish`, compiled ahead of time): launch to exit after its first drawn
// frame in a window (the demo's consent screen) against a bare Raylib-cs program published the same way that opens the
// same window and draws one text; a headless launch to exit after one frame against a 30 ms budget; peak memory in a
// window against the bare program's. The ReadyToRun builds of both (what `plume run` and a plain `dotnet` launch use)
// are reported beside them. Whole processes, alternated, each on a settled X server, medians; peak memory is the
// child's maximum resident set.
using System.Diagnostics;
using System.Globalization;
using Plume.Cli;

namespace Plume.Bench;

sealed class PublishedStartupBench : IBenchmark
{
    const int Rounds = 9;
    const double HeadlessBudgetMs = 30;
    const string Time = "/usr/bin/time";
    // An X server left with no client resets itself (40-50 ms, longer on a busy machine), and a window opened
    // meanwhile waits for that: each launch starts after the last one's exit has settled, so none pays for the one before.
    static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(250);

    public string Name => "startup";

    public IEnumerable<BenchResult> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine($"{Name}: skipped (no DISPLAY; `./plume bench` starts Xvfb)");
            yield break;
        }
        if (!File.Exists(Time)) throw new InvalidOperationException($"{Time} is missing: install the Debian package time");
        string work = Path.Combine(Path.GetTempPath(), "plume-bench-published-" + Environment.ProcessId);
        try
        {
            var (player, bare, r2rPlayer, r2rBare, game) = Prepare(work);
            string title = $"Plume — {game}";
            var runs = new Dictionary<string, List<(double Ms, double MiB)>>();
            void Add(string key, (double, double) r) { if (!runs.TryGetValue(key, out var l)) runs[key] = l = new(); l.Add(r); }
            int home = 0;
            string Home() => Path.Combine(work, "home" + home++);
            // One warm-up launch of each fills the disk cache.
            Launch([bare, title], Home());
            Launch([player, "--frames", "1"], Home());
            Launch(["dotnet", r2rBare, title], Home());
            Launch(["dotnet", r2rPlayer, game, "--frames", "1"], Home());
            for (int i = 0; i < Rounds; i++)
            {
                Add("bare", Launch([bare, title], Home()));
                Add("player", Launch([player, "--frames", "1"], Home()));
                Add("headless", Launch([player, "--headless", "--frames", "1"], Home()));
                Add("r2r bare", Launch(["dotnet", r2rBare, title], Home()));
                Add("r2r player", Launch(["dotnet", r2rPlayer, game, "--frames", "1"], Home()));
                Add("r2r headless", Launch(["dotnet", r2rPlayer, game, "--headless", "--frames", "1"], Home()));
            }
            double Ms(string k) => Median(runs[k].Select(r => r.Ms));
            double MiB(string k) => Median(runs[k].Select(r => r.MiB));
            string note = $"whole processes under Xvfb, median of {Rounds} alternated";
            yield return new BenchResult("published player: launch to exit after the first drawn frame (demo consent screen) vs a bare Raylib-cs program published the same way",
                Ms("player"), Ms("bare"), "ms", 1.1, Note: note);
            yield return new BenchResult("published player: headless launch to exit after one frame vs a 30 ms budget",
                Ms("headless"), HeadlessBudgetMs, "ms", 1.0, Note: note);
            yield return new BenchResult("published player: peak memory in a window vs the bare program",
                MiB("player"), MiB("bare"), "MiB", 1.1, Note: "maximum resident set");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Name}: ReadyToRun beside them: window {Ms("r2r player"):0} ms vs bare {Ms("r2r bare"):0} ms ({Ms("r2r player") / Ms("r2r bare"):0.00}x), "
                + $"headless {Ms("r2r headless"):0} ms, peak memory {MiB("r2r player"):0} vs {MiB("r2r bare"):0} MiB, headless {MiB("r2r headless"):0} MiB "
                + $"(published: headless {MiB("headless"):0} MiB)"));
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The demo built and published, the bare program published; the ReadyToRun builds are the tree's own.</summary>
    static (string Player, string Bare, string R2rPlayer, string R2rBare, string Game) Prepare(string work)
    {
        string game = StartupBench.BuildDemo(work);
        // No hot-update check at start: whatever serves the demo's update port on this machine stays out of the timing.
        string settings = Path.Combine(game, "Data", "settings.json");
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settings))!;
        root["settings"]!["ids"]!["debugResHotUrl"] = "";
        File.WriteAllText(settings, root.ToJsonString());
        string published = Path.Combine(work, "published");
        if (GamePublisher.Publish(game, published, _ => { }) != 0) throw new InvalidOperationException("plume publish of the demo failed");
        string project = RepoPaths.Find("bench/StartupBaseline") ?? throw new InvalidOperationException("no bench/StartupBaseline");
        string bareOut = Path.Combine(work, "bare");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "-p:PlumeReadyToRun=false", "-o", bareOut, "-nologo", "-v", "quiet" })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            var err = p.StandardError.ReadToEndAsync();
            string o = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"publishing the bare program failed:\n{o}{err.Result}");
        }
        string repo = Path.GetDirectoryName(Path.GetDirectoryName(project))!;
        string r2rPlayer = Path.Combine(repo, "src/Plume.Player/bin/Release/net10.0/plume-player.dll");
        string r2rBare = Path.Combine(project, "bin/Release/net10.0/StartupBaseline.dll");
        foreach (var f in new[] { r2rPlayer, r2rBare })
            if (!File.Exists(f)) throw new InvalidOperationException($"{f} is missing: build the tree first (./plume builds it)");
        return (Path.Combine(published, "PlumeDemo"), Path.Combine(bareOut, "StartupBaseline"), r2rPlayer, r2rBare, game);
    }

    /// <summary>One launch under GNU time: wall milliseconds from start to exit and the peak resident set in MiB.</summary>
    static (double Ms, double MiB) Launch(string[] command, string home)
    {
        Thread.Sleep(Settle);
        var psi = new ProcessStartInfo(Time) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add("maxrss=%M");
        foreach (var a in command) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = home;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        string stderr = err.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(" ", command)} failed (exit {p.ExitCode}):\n{stderr}");
        var line = stderr.Split('\n').Last(l => l.StartsWith("maxrss=", StringComparison.Ordinal));
        return (ms, double.Parse(line["maxrss=".Length..], CultureInfo.InvariantCulture) / 1024.0);
    }
}
