// `plume demo`: builds the demo game (samples/demo) and opens it in a window, with the demo game server on
// 127.0.0.1 beside it; takes the flags of `run`. `--update` also builds the hot update from samples/demo-update and
// serves it, so the game finds it at start (docs/hot-update.md).
using Plume.DemoServer;
using Plume.Engine;
using DemoGameServer = Plume.DemoServer.DemoServer;

namespace Plume.Cli;

sealed class DemoVerb : IVerb
{
    const string ContentInRepo = "samples/demo";
    const string UpdateContentInRepo = "samples/demo-update";
    /// <summary>Where the demo and its update are built, below the repository root (ignored by git).</summary>
    const string OutputInRepo = "out/demo";
    const string UpdateOutputInRepo = "out/demo-update";
    /// <summary>The update is sent over about this many seconds, so its progress bar can be watched.</summary>
    const int UpdateSeconds = 4;

    static readonly string[] Switches = [.. RunOptions.Switches, "--update"];

    public string Name => "demo";
    public string Usage => "demo [--update [--update-drop BYTES]] " + RunOptions.Usage;
    public string Summary => "builds the demo game and opens it in a window, with the demo server running";
    public IReadOnlyList<VerbFlag> Flags =>
    [
        new("--update", $"also build the hot update from {UpdateContentInRepo} into {UpdateOutputInRepo} and serve it on 127.0.0.1:{UpdateServer.DefaultPort}"),
        new("--update-drop BYTES", "cut the first transfer of the update package after BYTES, to watch the download resume"),
        .. RunOptions.Flags,
    ];

    public int Run(IReadOnlyList<string> args)
    {
        var cl = new CommandLine(args, Switches);
        if (cl.Positionals.Count > 0) throw new UsageException($"unexpected argument '{cl.Positionals[0]}'");
        bool update = cl.Has("--update");
        int? drop = cl.GetInt("--update-drop");
        if (drop != null && !update) throw new UsageException("--update-drop goes with --update");
        var content = RepoPaths.Find(ContentInRepo);
        if (content == null)
        {
            Console.Error.WriteLine($"plume demo: no {ContentInRepo} above {AppContext.BaseDirectory}");
            return 2;
        }
        string repo = Path.GetDirectoryName(Path.GetDirectoryName(content))!;
        var output = Path.Combine(repo, OutputInRepo);
        var options = RunOptions.Parse(cl, output);
        // The window opens while the content builds.
        var window = GameRunner.OpenWindow(options);
        UpdatePackageBuild.Result? built = null;
        try
        {
            string? runtime = RepoPaths.Find(BuildVerb.RuntimeScriptsInRepo);
            int code = BuildVerb.Build(content, output, runtime);
            if (code != 0)
            {
                window?.Dispose();
                return code;
            }
            if (update) built = BuildUpdate(content, Path.Combine(repo, UpdateContentInRepo), output, Path.Combine(repo, UpdateOutputInRepo), runtime);
        }
        catch
        {
            window?.Dispose();
            throw;
        }
        if (update && built == null)
        {
            window?.Dispose();
            return 1;
        }
        using var server = BackgroundDemoServer.TryStart(DemoGameServer.DefaultPort, Log.Info);
        using var updates = built == null ? null : BackgroundDemoServer.TryStartUpdates(UpdateServer.DefaultPort, Path.GetDirectoryName(built.Package)!, Log.Info, s =>
        {
            s.BytesPerSecond = (int)Math.Max(4096, built.Size / UpdateSeconds);
            if (drop != null) s.DropNextTransfer(Path.GetFileName(built.Package), drop.Value);
        });
        return GameRunner.Run(options, window);
    }

    static UpdatePackageBuild.Result? BuildUpdate(string content, string overlay, string baseBuild, string output, string? runtime)
    {
        try
        {
            var result = UpdatePackageBuild.Build(content, overlay, baseBuild, output, runtime);
            Console.WriteLine($"update: {result.Package} ({result.Size} bytes: {string.Join(", ", result.Files)}), announced by {result.VersionFile}");
            return result;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {ex.Message}\nupdate build failed");
            return null;
        }
    }
}
