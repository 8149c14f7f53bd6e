// `plume reference [FILE]`: writes the script reference page (default docs/script-reference.md) from the binding areas.
namespace Plume.Cli;

/// <summary>
/// Regenerates the committed reference page, or writes the same text to a file the user names. Run
/// it from the repository root when no file is given, because the default path is relative.
/// </summary>
sealed class ReferenceVerb : IVerb
{
    public string Name => "reference";
    public string Usage => "reference [FILE]";
    public string Summary => "writes the script reference page from the binding areas (default " + ScriptReferencePage.DefaultFile + ")";

    public int Run(IReadOnlyList<string> args)
    {
        var cl = new CommandLine(args);
        if (cl.Positionals.Count > 1) throw new UsageException("give at most one output file");
        cl.RejectUnknown();
        string file = cl.Positionals.Count == 1 ? cl.Positionals[0] : ScriptReferencePage.DefaultFile;
        // Replaces an existing file whole; a missing folder is not created and makes the write
        // throw.
        File.WriteAllText(file, ScriptReferencePage.Text());
        Console.WriteLine($"wrote {file}");
        return 0;
    }
}
