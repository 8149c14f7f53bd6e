// Files of the source tree for tests that compare it with the code: found from the repository root above the binary.
namespace Plume.Cli.Tests;

static class RepoFile
{
    public static string Path(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Plume.slnx"))) return System.IO.Path.Combine(dir.FullName, relative);
        throw new DirectoryNotFoundException("no repository root above " + AppContext.BaseDirectory);
    }
}
