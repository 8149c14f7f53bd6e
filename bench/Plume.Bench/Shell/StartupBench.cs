// Start-up in a window: from launching the player to the consent screen's first drawn frame, and on to the scripts'
// first screen after confirming, against a bare raylib program that opens a window and draws one text. Each launch
// is a child process; the parent's clock runs from starting it to reading the child's line for a drawn frame.
using System.Diagnostics;
using Plume.Cli;
using Plume.Device;
using Plume.Engine;
using Plume.Host;
using Plume.Lua;
using Raylib_cs;

namespace Plume.Bench;

sealed class StartupBench : IBenchmark
{
    public const string BaselineSwitch = "--startup-baseline", DemoSwitch = "--startup-demo";
    // Other work on the machine moves single launches by tens of milliseconds; the median of nine holds still.
    const int Launches = 9;
    const string ConsentDrawn = "consent drawn", FirstScreenDrawn = "first screen drawn", BaselineDrawn = "text drawn";

    public string Name => "start-up";

    public IEnumerable<BenchResult> Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine($"{Name}: skipped (no DISPLAY; `./plume bench` starts Xvfb)");
            yield break;
        }
        string work = Path.Combine(Path.GetTempPath(), "plume-bench-startup-" + Environment.ProcessId);
        try
        {
            string game = BuildDemo(work);
            Launch(BaselineSwitch);   // warms the disk cache and the runtime for both
            Launch(DemoSwitch, game, Path.Combine(work, "warm"));
            var baseline = new List<double>();
            var consent = new List<double>();
            var firstScreen = new List<double>();
            for (int i = 0; i < Launches; i++)
            {
                baseline.Add(Launch(BaselineSwitch)[BaselineDrawn]);
                // A fresh app home each time: the consent screen shows, as on a first install.
                var ours = Launch(DemoSwitch, game, Path.Combine(work, "home" + i));
                consent.Add(ours[ConsentDrawn]);
                firstScreen.Add(ours[FirstScreenDrawn]);
            }
            double plain = Median(baseline);
            yield return new BenchResult("launch to the consent screen's first drawn frame vs a bare raylib window with one text",
                Median(consent), plain, "ms", 1.5, Note: "child processes under Xvfb, median of " + Launches);
            yield return new BenchResult("launch to the scripts' first screen (confirm pressed at the first frame) vs the same baseline",
                Median(firstScreen), plain, "ms", 4.0, Note: "catalogue, relation file, script state and bundles on the way");
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    internal static string BuildDemo(string work)
    {
        string content = RepoPaths.Find("samples/demo") ?? throw new InvalidOperationException("no samples/demo above " + AppContext.BaseDirectory);
        string runtime = Path.Combine(work, "runeko");
        LuaStateResources.WriteRunekoScripts(runtime);
        string output = Path.Combine(work, "game");
        var result = ContentBuilder.Build(new ContentBuildOptions { ContentFolder = content, OutputFolder = output, RuntimeScriptsFolder = runtime });
        if (!result.Succeeded) throw new InvalidOperationException("the demo does not build:\n" + string.Join("\n", result.Problems));
        return output;
    }

    /// <summary>Starts a child and returns, per line it prints, the milliseconds from the start to reading it.</summary>
    static Dictionary<string, double> Launch(params string[] args)
    {
        var psi = BenchProcess.StartInfo(args);
        psi.RedirectStandardError = true;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var seen = new Dictionary<string, double>();
        while (p.StandardOutput.ReadLine() is { } line) seen[line] = clock.Elapsed.TotalMilliseconds;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"start-up child {string.Join(" ", args)} failed (exit {p.ExitCode})");
        return seen;
    }

    /// <summary>The baseline child: a window, one text, one frame.</summary>
    public static int RunBaseline()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bench baseline");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawText("Hello", 600, 350, 20, Raylib_cs.Color.White);
        Raylib.EndDrawing();
        Console.WriteLine(BaselineDrawn);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The player child: the built demo in a window, as `plume run` opens it; confirms after the first frame.</summary>
    public static int RunDemo(string game, string home)
    {
        Log.ConsoleEnabled = false;
        var options = new EngineOptions
        {
            ProductName = "PlumeDemo", AppHome = home, GameFolder = game, Title = "bench start-up",
            // The chat panel looks for a server on a port nobody serves, so it only tries.
            LaunchUrl = "plume://chat?port=1",
        };
        // As `plume run` does, the window opens while the game folder is read.
        var window = BackendFactory.Create(options);
        using var session = GameSession.Open(options, new JsonSceneSource(Path.Combine(game, "Data")), DeviceProfile.Default(), game, window);
        var engine = session.Engine;
        engine.RunFrame();
        Console.WriteLine(ConsentDrawn);
        var init = Node.FindByName("Consent")?.GetComponent<Init>() ?? throw new InvalidOperationException("no consent screen");
        init.ConfirmBtn!.OnClick.Invoke();
        var clock = Stopwatch.StartNew();
        while (Node.FindByName("FirstScreen") == null)
        {
            if (clock.Elapsed.TotalSeconds > 20) throw new TimeoutException("the first screen did not show");
            engine.RunFrame();
        }
        engine.RunFrame();
        Console.WriteLine(FirstScreenDrawn);
        return 0;
    }
}
