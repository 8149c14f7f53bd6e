// `plume build CONTENT -o DIR`: builds a content folder into a runnable game folder, with progress and a closing line.
using Plume.Engine;

namespace Plume.Cli;

sealed class BuildVerb : IVerb
{
    /// <summary>Where the Lua runtime keeps its bootstrap scripts, relative to the repository root.</summary>
    public const string RuntimeScriptsInRepo = "src/Plume.Lua/Scripts/runeko";

    public string Name => "build";
    public string Usage => "build CONTENT -o DIR [--runtime-scripts DIR]";
    public string Summary => "builds content into a runnable game folder";
    public IReadOnlyList<VerbFlag> Flags => [new("-o DIR", "the output game folder (also --output DIR)"), new("--runtime-scripts DIR", "the runtime's bootstrap scripts (default: the repository's)")];

    public int Run(IReadOnlyList<string> args)
    {
        var cl = new CommandLine(args);
        if (cl.Positionals.Count != 1) throw new UsageException("name one content folder");
        var output = cl.Get("-o") ?? cl.Get("--output") ?? throw new UsageException("name the output folder with -o DIR");
        var runtime = cl.Get("--runtime-scripts") ?? RepoPaths.Find(RuntimeScriptsInRepo);
        cl.RejectUnknown();
        return Build(cl.Positionals[0], output, runtime);
    }

    /// <summary>Builds with progress on the console; 0 when the build succeeded.</summary>
    public static int Build(string content, string output, string? runtime)
    {
        ContentBuildResult result;
        try
        {
            result = ContentBuilder.Build(new ContentBuildOptions
            {
                ContentFolder = content,
                OutputFolder = output,
                RuntimeScriptsFolder = runtime,
                Progress = line => Console.WriteLine(line),
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A disk fault while reading or writing: nothing was swapped in, the previous output stands.
            Console.Error.WriteLine($"error: {ex.Message}\nbuild failed; the previous output is unchanged");
            return 1;
        }
        foreach (var w in result.Warnings) Console.Error.WriteLine($"warning: {w}");
        foreach (var p in result.Problems) Console.Error.WriteLine($"error: {p}");
        (result.Succeeded ? Console.Out : Console.Error).WriteLine(result.Summary);
        return result.Succeeded ? 0 : 1;
    }
}
