// `plume demo`: the demo game in a window, with the demo game server on 127.0.0.1 beside it; takes the flags of `run`.
using Plume.DemoServer;
using Plume.Engine;
using DemoGameServer = Plume.DemoServer.DemoServer;

namespace Plume.Cli;

sealed class DemoVerb : IVerb
{
    public string Name => "demo";
    public string Usage => "demo " + RunOptions.Usage;
    public string Summary => "opens the demo in a window, with the demo server running";

    public int Run(IReadOnlyList<string> args)
    {
        var cl = new CommandLine(args, RunOptions.Switches);
        if (cl.Positionals.Count > 0) throw new UsageException($"unexpected argument '{cl.Positionals[0]}'");
        var options = RunOptions.Parse(cl, "scene:basics");
        using var server = BackgroundDemoServer.TryStart(DemoGameServer.DefaultPort, Log.Info);
        return GameRunner.Run(options);
    }
}
