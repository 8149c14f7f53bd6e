// One file the build takes in: its asset path, where it comes from, its kind and bundle, and what it refers to.
using System.Text.Json;

namespace Plume.Engine;

sealed class SourceAsset
{
    /// <summary>Lower-case asset path (bundle assets), or the content-relative path of a player file.</summary>
    public required string Path { get; init; }
    public required string SourceFile { get; init; }
    /// <summary>The file's bytes when they come from the engine itself (built-in resources), not from SourceFile.</summary>
    public byte[]? BuiltIn { get; init; }
    /// <summary>The name problems use: the path inside the content folder.</summary>
    public required string DisplayFile { get; init; }
    public required AssetKind Kind { get; init; }
    /// <summary>The bundle it goes into; null for player scenes and resources.</summary>
    public string? Bundle { get; init; }
    public string? SidecarFile { get; set; }
    public string? SceneName { get; init; }

    public byte[] Bytes = Array.Empty<byte>();
    public SpriteSheet? Sheet;
    /// <summary>A model's contents, for references that name a mesh, material, texture or clip in it.</summary>
    internal ModelData? Model;
    public JsonElement? SheetJson;
    public readonly List<ContentReference> References = new();
    public readonly List<ContentProblem> Problems = new();
}
