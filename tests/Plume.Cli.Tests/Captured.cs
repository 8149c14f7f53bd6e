// Runs a verb in this process with the console captured, as the tests of verbs read what a run printed.
namespace Plume.Cli.Tests;

static class Captured
{
    public static int Verb(string name, IEnumerable<string> args, out string output, out string errors) =>
        Run(() => VerbTable.Find(name)!.Run(args.ToList()), out output, out errors);

    public static int Run(Func<int> run, out string output, out string errors)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        var o = new StringWriter();
        var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        try { return run(); }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            output = o.ToString();
            errors = e.ToString();
        }
    }
}
