// The tests' own content folder and runtime-script stand-ins, copied beside the test assembly.
using Plume.Engine;

namespace Plume.Engine.Tests;

static class TestContent
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content");
    public static string RuntimeScripts => Path.Combine(AppContext.BaseDirectory, "runtime-scripts");

    /// <summary>A writable copy of the content folder, for tests that break it.</summary>
    public static string CopyTo(string target)
    {
        foreach (var f in Directory.GetFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(target, Path.GetRelativePath(Folder, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
        return target;
    }

    public static ContentBuildResult Build(string content, string output) => ContentBuilder.Build(new ContentBuildOptions
    {
        ContentFolder = content,
        OutputFolder = output,
        RuntimeScriptsFolder = RuntimeScripts,
    });
}
