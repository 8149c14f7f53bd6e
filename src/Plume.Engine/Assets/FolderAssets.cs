// Assets read from plain files of a built game's data folder (scene assets, resources), loaded once each.
using System.Text.Json;

namespace Plume.Engine;

public sealed class FolderAssets : IAssetResolver
{
    readonly string m_root;
    readonly IAssetResolver? m_references;
    readonly Dictionary<string, string> m_files = new(StringComparer.Ordinal);
    readonly Dictionary<string, LoadedAsset> m_loaded = new(StringComparer.Ordinal);
    readonly HashSet<string> m_builtIn = new(StringComparer.Ordinal);
    readonly bool m_withBuiltIns;
    bool m_indexed;

    /// <param name="root">Folder whose relative paths are the asset paths.</param>
    /// <param name="references">Where references inside these files resolve; null for this folder itself.</param>
    /// <param name="withBuiltIns">Whether the built-in resources answer the paths the folder lacks (a run without a
    /// built game, such as `plume lua`, still finds "Actors/Actor2001").</param>
    public FolderAssets(string root, IAssetResolver? references = null, bool withBuiltIns = false)
    {
        m_root = root;
        m_references = references;
        m_withBuiltIns = withBuiltIns;
    }

    /// <summary>Loads by path, with or without extension, in any case; null when no such file.</summary>
    public EngineObject? Load(string path, Type? type = null) => Find(path)?.As(type);

    public EngineObject? Resolve(AssetReference reference, Type wanted) => Find(reference.Path)?.Resolve(reference, wanted);

    /// <summary>Destroys everything loaded so far; the next load reads the files again.</summary>
    public void UnloadAll()
    {
        foreach (var a in m_loaded.Values) a.Destroy();
        m_loaded.Clear();
    }

    LoadedAsset? Find(string path)
    {
        Index();
        var key = AssetPaths.Normalize(path);
        if (!m_files.TryGetValue(key, out var rel)) return null;
        if (m_loaded.TryGetValue(rel, out var done)) return done;
        var full = Path.Combine(m_root, rel);
        var kind = AssetPaths.KindOf(rel);
        SpriteSheet? sheet = null;
        if (kind == AssetKind.Texture && File.Exists(full + AssetPaths.SpriteSidecar))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(full + AssetPaths.SpriteSidecar));
            sheet = SpriteSheet.Read(doc.RootElement, AssetPaths.ObjectName(rel), rel + AssetPaths.SpriteSidecar);
        }
        var bytes = m_builtIn.Contains(rel) ? BuiltInResources.Read(rel) : File.ReadAllBytes(full);
        var loaded = AssetFactory.Create(kind, bytes, AssetPaths.Normalize(rel), sheet, m_references ?? this);
        m_loaded[rel] = loaded;
        return loaded;
    }

    void Index()
    {
        if (m_indexed) return;
        m_indexed = true;
        if (Directory.Exists(m_root))
        {
            var files = Directory.GetFiles(m_root, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var rel = Path.GetRelativePath(m_root, f).Replace('\\', '/');
                if (rel.EndsWith(AssetPaths.SpriteSidecar, StringComparison.OrdinalIgnoreCase)) continue;
                Add(rel);
            }
        }
        if (!m_withBuiltIns) return;
        foreach (var rel in BuiltInResources.Paths)
            if (!m_files.ContainsKey(AssetPaths.WithoutExtension(AssetPaths.Normalize(rel))) && Add(rel)) m_builtIn.Add(rel);
    }

    bool Add(string rel)
    {
        var key = AssetPaths.Normalize(rel);
        bool added = m_files.TryAdd(key, rel);
        m_files.TryAdd(AssetPaths.WithoutExtension(key), rel);
        return added;
    }
}
