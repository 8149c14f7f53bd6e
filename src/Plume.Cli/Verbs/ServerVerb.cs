// `plume server [--port P]`: the demo game server on 127.0.0.1 until Ctrl-C.
using DemoGameServer = Plume.DemoServer.DemoServer;

namespace Plume.Cli;

sealed class ServerVerb : IVerb
{
    public string Name => "server";
    public string Usage => "server [--port P]";
    public string Summary => "runs the demo game server on 127.0.0.1";
    public IReadOnlyList<VerbFlag> Flags => [new("--port P", "the port on 127.0.0.1 (default 7650)")];

    public int Run(IReadOnlyList<string> args)
    {
        var cl = new CommandLine(args);
        if (cl.Positionals.Count > 0) throw new UsageException($"unexpected argument '{cl.Positionals[0]}'");
        int port = cl.GetInt("--port") ?? DemoGameServer.DefaultPort;
        cl.RejectUnknown();
        if (port is 0 or > 65535) throw new UsageException($"--port takes a port from 1 to 65535, not {port}");
        return DemoGameServer.RunConsole(port);
    }
}
