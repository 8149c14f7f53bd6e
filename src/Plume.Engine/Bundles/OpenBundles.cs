// The bundles open in this engine, by internal name; references between bundles resolve through them.
namespace Plume.Engine;

sealed class OpenBundles : IAssetResolver
{
    readonly Dictionary<string, Bundle> m_byName = new(StringComparer.Ordinal);

    public static OpenBundles Of(Engine engine) => engine.Services.GetOrAdd(() =>
    {
        var open = new OpenBundles();
        // Files stay open while bundles are; the engine's end closes them, keeping loaded objects.
        engine.Application.Quitting += () => { foreach (var b in open.m_byName.Values.ToList()) b.Unload(false); };
        return open;
    });

    public IReadOnlyCollection<Bundle> All => m_byName.Values;

    public void Add(Bundle bundle)
    {
        if (m_byName.TryGetValue(bundle.BundleName, out var other) && !other.IsDestroyed)
            throw new InvalidOperationException($"bundle '{bundle.BundleName}' is already open (from {other.FilePath}); unload it before opening {bundle.FilePath}");
        m_byName[bundle.BundleName] = bundle;
    }

    public void Remove(Bundle bundle)
    {
        if (m_byName.TryGetValue(bundle.BundleName, out var b) && ReferenceEquals(b, bundle)) m_byName.Remove(bundle.BundleName);
    }

    /// <summary>An asset of another bundle is found only while that bundle is open (the catalogue opens dependencies first).</summary>
    public EngineObject? Resolve(AssetReference reference, Type wanted)
    {
        foreach (var b in m_byName.Values)
            if (b.HasPath(reference.Path)) return b.ResolveReference(reference, wanted);
        return null;
    }
}
