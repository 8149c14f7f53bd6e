// `plume deeplink URL`: sends a deep link to a running game.
using Plume.Engine;

namespace Plume.Cli;

/// <summary>
/// Sends one URL through the deep link channel found under the product's default app home, so the
/// product name alone decides which game is addressed. A failed send prints the channel's error and
/// returns 1; a wrong number of URLs is thrown as a UsageException before anything is sent.
/// </summary>
sealed class DeepLinkVerb : IVerb
{
    public string Name => "deeplink";
    public string Usage => "deeplink URL [--product NAME]";
    public string Summary => "sends a deep link to the running game of that product";
    public IReadOnlyList<VerbFlag> Flags => [new("--product NAME", "the running game's product name (default " + GameRunner.DefaultProduct + ")")];

    public int Run(IReadOnlyList<string> args)
    {
        var cl = new CommandLine(args);
        if (cl.Positionals.Count != 1) throw new UsageException("give exactly one URL");
        string product = cl.Get("--product") ?? GameRunner.DefaultProduct;
        cl.RejectUnknown();
        if (!DeepLinkChannel.Send(EngineOptions.DefaultAppHome(product), cl.Positionals[0], out var error))
        {
            Console.Error.WriteLine($"plume deeplink: {error}");
            return 1;
        }
        Console.WriteLine($"sent to {product}: {cl.Positionals[0]}");
        return 0;
    }
}
