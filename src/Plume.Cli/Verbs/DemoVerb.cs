// `plume demo`: the demo game in a window; takes the flags of `run`.
namespace Plume.Cli;

sealed class DemoVerb : IVerb
{
    public string Name => "demo";
    public string Usage => "demo " + RunOptions.Usage;
    public string Summary => "opens the demo in a window";

    public int Run(IReadOnlyList<string> args)
    {
        var cl = new CommandLine(args, RunOptions.Switches);
        if (cl.Positionals.Count > 0) throw new UsageException($"unexpected argument '{cl.Positionals[0]}'");
        return GameRunner.Run(RunOptions.Parse(cl, "scene:basics"));
    }
}
