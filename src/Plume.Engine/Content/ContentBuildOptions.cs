// What `plume build` is asked to do: the content folder, the output folder, where the runtime's bootstrap scripts are.
namespace Plume.Engine;

public sealed class ContentBuildOptions
{
    public required string ContentFolder { get; init; }
    public required string OutputFolder { get; init; }
    /// <summary>Folder of the runtime's own Lua files, packed with the game's scripts; null when there are none yet.</summary>
    public string? RuntimeScriptsFolder { get; init; }
    /// <summary>Receives a line per step ("[2/5] bundle login (12 assets)").</summary>
    public Action<string>? Progress { get; init; }
}

/// <summary>How a build went: counts for the closing line, or every problem that stopped it.</summary>
public sealed record ContentBuildResult(
    IReadOnlyList<ContentProblem> Problems, IReadOnlyList<string> Warnings,
    int Bundles, int Assets, long Bytes, double Seconds, int BundlesWritten, int BundlesUnchanged)
{
    public bool Succeeded => Problems.Count == 0;

    public string Summary => Succeeded
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"built {Bundles} bundles, {Assets} assets, {Bytes} bytes in {Seconds:0.00} s ({BundlesWritten} bundles written, {BundlesUnchanged} unchanged)")
        : $"build failed with {Problems.Count} problem{(Problems.Count == 1 ? "" : "s")}; the previous output is unchanged";
}
