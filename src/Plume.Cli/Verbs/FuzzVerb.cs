// `plume fuzz TARGET [--n N] [--seed S]`: random and mutated inputs through one target, in child processes, so that a
// native crash or a hang is seen from outside. `--child` is what each child process runs.
using Plume.Cli.Fuzz;

namespace Plume.Cli;

sealed class FuzzVerb : IVerb
{
    const double ShortTimeout = 30;

    public string Name => "fuzz";
    public string Usage => "fuzz TARGET|all [--n N] [--seed S] [--jobs J] [--per-child K] [--timeout SECONDS]";
    public string Summary => "fuzzes a target (" + string.Join(", ", FuzzTargets.All.Select(t => t.Name)) + ") in child processes; exit 1 on a death or hang";

    public IReadOnlyList<VerbFlag> Flags =>
    [
        new("--n N", "inputs per target (default: the target's short pass)"),
        new("--seed S", "the first random seed (default: from the clock; a failure prints the seed that repeats it)"),
        new("--jobs J", "child processes at a time (default: a quarter of the cores)"),
        new("--per-child K", "inputs each child runs before a fresh one starts"),
        new("--timeout SECONDS", "how long a child may take before it counts as hung (short pass: 30)"),
    ];

    public int Run(IReadOnlyList<string> args)
    {
        var cl = new CommandLine(args, "--child");
        if (cl.Positionals.Count != 1) throw new UsageException("name one target, or all: " + string.Join(", ", FuzzTargets.All.Select(t => t.Name)));
        string name = cl.Positionals[0];
        var targets = name == "all" ? FuzzTargets.All : new[] { FuzzTargets.Find(name) ?? throw new UsageException($"no target '{name}'") };
        bool child = cl.Has("--child");
        int? n = cl.GetInt("--n");
        int seed = cl.GetInt("--seed") ?? Environment.TickCount & 0x7fffffff;
        int jobs = Math.Max(1, cl.GetInt("--jobs") ?? Math.Max(1, Environment.ProcessorCount / 4));
        int? perChild = cl.GetInt("--per-child");
        double? timeout = cl.GetDouble("--timeout");
        cl.RejectUnknown();
        if (child)
        {
            if (targets.Length != 1) throw new UsageException("a child runs one target");
            return FuzzChild.Run(targets[0], seed, n ?? targets[0].Short);
        }
        bool failed = false;
        foreach (var t in targets)
        {
            int inputs = n ?? t.Short;
            var report = new FuzzRunner(t, new FuzzRunOptions
            {
                Inputs = inputs,
                Seed = seed,
                Jobs = jobs,
                // Enough children to keep every job busy, none with more than the target's most.
                PerChild = perChild ?? Math.Clamp((inputs + jobs - 1) / jobs, 1, t.PerChild),
                // The short pass has a short leash: a child of it that needs half a minute has hung.
                Timeout = TimeSpan.FromSeconds(timeout ?? (n == null ? ShortTimeout : t.TimeoutSeconds)),
            }).Run();
            failed |= !report.Clean;
        }
        return failed ? 1 : 0;
    }
}
