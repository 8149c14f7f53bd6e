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

    /// <summary>A small content folder of its own: a content.json and the files given, by path inside it.</summary>
    public static string Make(string home, params (string path, byte[] bytes)[] files)
    {
        var content = Path.Combine(home, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "content.json"), """{ "productName": "Small", "packageVersion": "1.0.0" }""");
        foreach (var (path, bytes) in files)
        {
            var file = Path.Combine(content, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
        return content;
    }

    public static ContentBuildResult Build(string content, string output) => ContentBuilder.Build(new ContentBuildOptions
    {
        ContentFolder = content,
        OutputFolder = output,
        RuntimeScriptsFolder = RuntimeScripts,
    });
}
