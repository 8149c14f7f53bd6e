// `plume demo`: builds the demo game (samples/demo) and opens it in a window, with the demo game server on
// 127.0.0.1 beside it; takes the flags of `run`.
using Plume.DemoServer;
using Plume.Engine;
using DemoGameServer = Plume.DemoServer.DemoServer;

namespace Plume.Cli;

sealed class DemoVerb : IVerb
{
    const string ContentInRepo = "samples/demo";
    /// <summary>Where the demo is built, below the repository root (ignored by git).</summary>
    const string OutputInRepo = "out/demo";

    public string Name => "demo";
    public string Usage => "demo " + RunOptions.Usage;
    public string Summary => "builds the demo game and opens it in a window, with the demo server running";
    public IReadOnlyList<VerbFlag> Flags => RunOptions.Flags;

    public int Run(IReadOnlyList<string> args)
    {
        var cl = new CommandLine(args, RunOptions.Switches);
        if (cl.Positionals.Count > 0) throw new UsageException($"unexpected argument '{cl.Positionals[0]}'");
        var content = RepoPaths.Find(ContentInRepo);
        if (content == null)
        {
            Console.Error.WriteLine($"plume demo: no {ContentInRepo} above {AppContext.BaseDirectory}");
            return 2;
        }
        var output = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(content))!, OutputInRepo);
        var options = RunOptions.Parse(cl, output);
        // The window opens while the content builds.
        var window = GameRunner.OpenWindow(options);
        int built;
        try { built = BuildVerb.Build(content, output, RepoPaths.Find(BuildVerb.RuntimeScriptsInRepo)); }
        catch
        {
            window?.Dispose();
            throw;
        }
        if (built != 0)
        {
            window?.Dispose();
            return built;
        }
        using var server = BackgroundDemoServer.TryStart(DemoGameServer.DefaultPort, Log.Info);
        return GameRunner.Run(options, window);
    }
}
