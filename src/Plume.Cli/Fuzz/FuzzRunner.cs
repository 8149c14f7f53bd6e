// Runs a target's inputs in child processes (`plume fuzz TARGET --child --seed S --n K`), several at once, and reports
// what they tried, which died (a signal or an unhandled exception), which hung (killed after the time-out), and the seed
// that repeats each: `plume fuzz TARGET --seed S --n K --per-child K --jobs 1`.
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Plume.Cli.Fuzz;

public sealed class FuzzRunOptions
{
    public int Inputs { get; init; }
    public int Seed { get; init; }
    public int Jobs { get; init; } = 1;
    public int PerChild { get; init; }
    public TimeSpan Timeout { get; init; }
}

public sealed record FuzzChildOutcome(int Seed, int Inputs, int Tried, string Kind, string Detail);

public sealed class FuzzReport
{
    public long Tried;
    public int Children;
    public readonly List<FuzzChildOutcome> Deaths = new(), Hangs = new(), Failures = new();
    public bool Clean => Deaths.Count == 0 && Hangs.Count == 0 && Failures.Count == 0;
}

/// <param name="childCommand">The process of one child (seed, inputs); by default this program with --child.</param>
public sealed partial class FuzzRunner(FuzzTarget target, FuzzRunOptions options, Func<int, int, ProcessStartInfo>? childCommand = null)
{
    public FuzzReport Run()
    {
        var report = new FuzzReport();
        var clock = Stopwatch.StartNew();
        var lastProgress = TimeSpan.Zero;
        var work = new List<(int Seed, int Inputs)>();
        for (int done = 0, i = 0; done < options.Inputs; i++)
        {
            int k = Math.Min(options.PerChild, options.Inputs - done);
            work.Add((unchecked(options.Seed + i) & 0x7fffffff, k));
            done += k;
        }
        Console.WriteLine($"fuzz {target.Name}: {options.Inputs} inputs in {work.Count} children ({options.Jobs} at a time, " +
                          $"time-out {options.Timeout.TotalSeconds:0} s each), seed {options.Seed}");
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, w =>
        {
            var outcome = RunChild(w.Seed, w.Inputs);
            lock (report)
            {
                report.Children++;
                report.Tried += outcome.Tried;
                var list = outcome.Kind switch { "death" => report.Deaths, "hang" => report.Hangs, "failure" => report.Failures, _ => null };
                if (list != null)
                {
                    list.Add(outcome);
                    Console.WriteLine($"  {outcome.Kind}: seed {outcome.Seed} ({outcome.Detail}); repeat with: " +
                                      $"./plume fuzz {target.Name} --seed {outcome.Seed} --n {outcome.Inputs} --per-child {outcome.Inputs} --jobs 1");
                }
                // A long run says how far it is, at most every ten seconds.
                if (clock.Elapsed - lastProgress >= TimeSpan.FromSeconds(10) && report.Children < work.Count)
                {
                    lastProgress = clock.Elapsed;
                    Console.WriteLine($"fuzz {target.Name}: {report.Tried} of {options.Inputs} tried, {report.Deaths.Count} deaths, " +
                                      $"{report.Hangs.Count} hangs, {report.Failures.Count} failures, {clock.Elapsed.TotalSeconds:0} s");
                }
            }
        });
        Console.WriteLine($"fuzz {target.Name}: {report.Tried} inputs tried, {report.Deaths.Count} deaths, {report.Hangs.Count} hangs, " +
                          $"{report.Failures.Count} failures, {report.Children} children, {clock.Elapsed.TotalSeconds:0.0} s");
        return report;
    }

    FuzzChildOutcome RunChild(int seed, int inputs)
    {
        var home = Directory.CreateTempSubdirectory("plume-fuzz-");
        try
        {
            var start = (childCommand ?? PlumeChild)(seed, inputs);
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            start.WorkingDirectory = home.FullName;
            start.Environment["XDG_DATA_HOME"] = home.FullName;
            start.Environment["TMPDIR"] = home.FullName;
            using var p = Process.Start(start)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(options.Timeout))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                return new(seed, inputs, Tried(stdout.Result), "hang", $"killed after {options.Timeout.TotalSeconds:0} s{Quote(stdout.Result, last: true)}");
            }
            p.WaitForExit();
            int tried = Tried(stdout.Result);
            int code = p.ExitCode;
            if (code == 0) return new(seed, inputs, tried, "ok", "");
            // 128 + signal: a native crash, or the runtime's abort on an unhandled exception.
            string detail = $"exit {code}{(code > 128 ? $", signal {code - 128}" : "")}{Quote(stderr.Result, last: false)}";
            return new(seed, inputs, tried, code > 128 ? "death" : "failure", detail);
        }
        finally
        {
            try { home.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    ProcessStartInfo PlumeChild(int seed, int inputs)
    {
        // A published plume host runs itself; otherwise (`dotnet plume.dll`, a test host) dotnet runs this assembly.
        string self = Environment.ProcessPath!;
        bool host = Path.GetFileNameWithoutExtension(self) == "plume";
        string dotnet = Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host ? self : dotnet);
        if (!host) start.ArgumentList.Add(typeof(FuzzRunner).Assembly.Location);
        foreach (var a in new[] { "fuzz", target.Name, "--child", "--seed", seed.ToString(), "--n", inputs.ToString() }) start.ArgumentList.Add(a);
        return start;
    }

    static int Tried(string stdout)
    {
        var m = TriedLine().Matches(stdout);
        return m.Count == 0 ? 0 : int.Parse(m[^1].Groups[1].Value);
    }

    // The line that says most: what a hung child was doing (its last), why one died (the exception, or the first line).
    static string Quote(string text, bool last)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = last ? lines.LastOrDefault() : lines.FirstOrDefault(l => l.StartsWith("Unhandled exception", StringComparison.Ordinal)) ?? lines.FirstOrDefault();
        return line == null ? "" : ": " + (line.Length > 300 ? line[..300] + "…" : line);
    }

    [GeneratedRegex(@"^fuzz: tried (\d+)", RegexOptions.Multiline)]
    private static partial Regex TriedLine();
}
