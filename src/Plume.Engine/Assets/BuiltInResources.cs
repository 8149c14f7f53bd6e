// Resources every build carries unless the content has its own file at the same load path: the default character
// "Actors/Actor2001" (written by tools/CharacterModel). They are embedded in the engine assembly.
namespace Plume.Engine;

public static class BuiltInResources
{
    const string Prefix = "builtin/resources/";

    /// <summary>Paths below resources/ ("Actors/Actor2001.glb"), in ordinal order.</summary>
    public static IReadOnlyList<string> Paths { get; } = typeof(BuiltInResources).Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Select(n => n[Prefix.Length..]).Order(StringComparer.Ordinal).ToArray();

    public static byte[] Read(string path)
    {
        using var stream = typeof(BuiltInResources).Assembly.GetManifestResourceStream(Prefix + path)
            ?? throw new FileNotFoundException($"no built-in resource '{path}'");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The template of a built-in model, made afresh (test scenes use it without a build).</summary>
    public static NodeTemplate LoadModel(string path) =>
        ModelTemplate.Create(GltfReader.Read(Read(path)), AssetPaths.ObjectName(path)).template;
}
