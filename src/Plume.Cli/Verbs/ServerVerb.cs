// `plume server [--port P] [--updates DIR]`: the demo game server on 127.0.0.1 until Ctrl-C, and the hot-update server
// for a folder (what `plume demo --update` builds) on the next port.
using DemoGameServer = Plume.DemoServer.DemoServer;

namespace Plume.Cli;

sealed class ServerVerb : IVerb
{
    public string Name => "server";
    public string Usage => "server [--port P] [--updates DIR]";
    public string Summary => "runs the demo game server on 127.0.0.1";
    public IReadOnlyList<VerbFlag> Flags =>
    [
        new("--port P", "the port on 127.0.0.1 (default 7650)"),
        new("--updates DIR", "also serve the hot-update files of DIR (version.json and packages) over HTTP on port P + 1"),
    ];

    public int Run(IReadOnlyList<string> args)
    {
        var cl = new CommandLine(args);
        if (cl.Positionals.Count > 0) throw new UsageException($"unexpected argument '{cl.Positionals[0]}'");
        int port = cl.GetInt("--port") ?? DemoGameServer.DefaultPort;
        string? updates = cl.Get("--updates");
        cl.RejectUnknown();
        if (port is 0 or > 65535 || (updates != null && port == 65535)) throw new UsageException($"--port takes a port from 1 to 65535, not {port}");
        if (updates != null && !Directory.Exists(updates)) throw new UsageException($"--updates: no folder {updates}");
        return DemoGameServer.RunConsole(port, updates);
    }
}
