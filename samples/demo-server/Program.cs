// The demo game server on its own: `Plume.DemoServer [--port P]`.
using Plume.DemoServer;

int port = DemoServer.DefaultPort;
if (args.Length == 2 && args[0] == "--port" && int.TryParse(args[1], out int p) && p is > 0 and <= 65535) port = p;
else if (args.Length != 0)
{
    Console.Error.WriteLine("usage: Plume.DemoServer [--port P]");
    return 2;
}
return DemoServer.RunConsole(port);
