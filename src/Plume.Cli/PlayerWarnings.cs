// The trim and AOT warnings of compiling the player that `plume publish` lets through: only the glTF package's own.
// The compiler folds a package's warnings into one per assembly, except the IL2026 of a package marked trimmable,
// so the player's project keeps those three codes warnings and this list decides; any other warning fails the publish.
using System.Text.RegularExpressions;

namespace Plume.Cli;

public static partial class PlayerWarnings
{
    // A warning's code, and how its text starts: with the member it was found in, or with the assembly folded.
    static readonly (string Code, string Start)[] s_allowed =
    [
        ("IL2026", "SharpGLTF."),
        ("IL2104", "Assembly 'SharpGLTF.Core' "),
        ("IL3053", "Assembly 'SharpGLTF.Core' "),
    ];

    [GeneratedRegex(@"\bwarning (IL\d{4}): (.*)$")]
    private static partial Regex AnalysisWarning();

    /// <summary>The distinct trim or AOT warnings in the compiler's output that the list does not allow, in order.</summary>
    public static List<string> NotAllowed(string output)
    {
        var found = new List<string>();
        foreach (var line in output.Split('\n'))
        {
            var m = AnalysisWarning().Match(line.TrimEnd('\r'));
            if (!m.Success) continue;
            string code = m.Groups[1].Value, text = m.Groups[2].Value;
            if (s_allowed.Any(a => a.Code == code && text.StartsWith(a.Start, StringComparison.Ordinal))) continue;
            string warning = line.Trim();
            if (!found.Contains(warning)) found.Add(warning);
        }
        return found;
    }
}
