// Operations of bundles that complete on a later frame: opening a file, loading an asset.
namespace Plume.Engine;

public sealed class BundleOpenOperation : Operation
{
    public Bundle? Bundle { get; internal set; }
    /// <summary>Why the open failed (missing or damaged file, naming its path), or null.</summary>
    public string? Error { get; internal set; }
}

public sealed class AssetLoadOperation : Operation
{
    /// <summary>The loaded object, or null when the bundle holds no such asset of that type.</summary>
    public EngineObject? Asset { get; internal set; }
    public string? Error { get; internal set; }
}
