// `plume run DIR`: runs a built game (or an engine test scene) in a window or headless.
namespace Plume.Cli;

sealed class RunVerb : IVerb
{
    public string Name => "run";
    public string Usage => "run DIR " + RunOptions.Usage;
    public string Summary => "runs a built game (or scene:NAME, an engine test scene)";
    public IReadOnlyList<VerbFlag> Flags => RunOptions.Flags;

    public int Run(IReadOnlyList<string> args) => GameRunner.Run(RunOptions.Parse(new CommandLine(args, RunOptions.Switches)));
}
