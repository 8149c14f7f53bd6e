// `plume publish GAME_DIR -o DIR`: a built game as a folder that runs without .NET, with progress and a closing line.
namespace Plume.Cli;

sealed class PublishVerb : IVerb
{
    public string Name => "publish";
    public string Usage => "publish GAME_DIR -o DIR";
    public string Summary => "makes a built game into a folder that runs without .NET: the player compiled ahead of time, "
        + "named after the game's product, with the game's files and native libraries";
    public IReadOnlyList<VerbFlag> Flags => [new("-o DIR", "the output folder (also --output DIR)")];

    public int Run(IReadOnlyList<string> args)
    {
        var cl = new CommandLine(args);
        if (cl.Positionals.Count != 1) throw new UsageException("name one built game folder (plume build writes one)");
        var output = cl.Get("-o") ?? cl.Get("--output") ?? throw new UsageException("name the output folder with -o DIR");
        cl.RejectUnknown();
        return GamePublisher.Publish(cl.Positionals[0], output, Console.WriteLine);
    }
}
