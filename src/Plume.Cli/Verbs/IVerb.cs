// One `plume` verb: its name, a line of help, and what it does with the rest of the command line.
namespace Plume.Cli;

public interface IVerb
{
    string Name { get; }
    string Usage { get; }
    string Summary { get; }
    /// <summary>Runs the verb; the return value is the process exit code.</summary>
    int Run(IReadOnlyList<string> args);
}
