// One `plume` verb: its name, a line of help, its flags, and what it does with the rest of the command line.
namespace Plume.Player;

public interface IVerb
{
    string Name { get; }
    string Usage { get; }
    string Summary { get; }
    /// <summary>Every flag of the usage line with what it does, for `plume VERB --help`.</summary>
    IReadOnlyList<VerbFlag> Flags => [];
    /// <summary>Runs the verb; the return value is the process exit code.</summary>
    int Run(IReadOnlyList<string> args);
}

public readonly record struct VerbFlag(string Flag, string Does);

public static class VerbHelp
{
    public static bool Asked(IReadOnlyList<string> args) => args.Count > 0 && args[0] is "--help" or "-h";

    public static string Text(IVerb verb)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("usage: plume ").AppendLine(verb.Usage).AppendLine().AppendLine(verb.Summary);
        if (verb.Flags.Count > 0) sb.AppendLine();
        int width = verb.Flags.Count == 0 ? 0 : verb.Flags.Max(f => f.Flag.Length);
        foreach (var f in verb.Flags) sb.Append("  ").Append(f.Flag.PadRight(width)).Append("  ").AppendLine(f.Does);
        return sb.ToString();
    }
}
