// Folders of the source tree that the commands use, found by walking up from the plume binary.
namespace Plume.Cli;

public static class RepoPaths
{
    /// <summary>The path below the first ancestor of the binary's folder that has it; null when none has.</summary>
    public static string? Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
