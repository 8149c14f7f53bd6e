// An open bundle file: a zip archive (after an optional prefix) with a JSON header; assets decompress when loaded.
using System.IO.Compression;

namespace Plume.Engine;

public sealed class Bundle : EngineObject
{
    readonly object m_lock = new();
    readonly string m_name;
    readonly bool m_isScene;
    // Asset path → position in the archive's entry list; the header entry comes first.
    readonly Dictionary<string, int> m_byPath;
    readonly string[] m_paths;
    readonly LoadedAsset?[] m_loaded;
    Dictionary<string, BundleAsset>? m_assets;
    Dictionary<string, int>? m_byFileName;
    ZipArchive? m_zip;
    SceneSource? m_scenes;

    Bundle(string file, ZipArchive zip, string name, bool isScene)
    {
        FilePath = file;
        m_zip = zip;
        m_name = name;
        m_isScene = isScene;
        Name = name;
        var entries = zip.Entries;
        m_paths = new string[entries.Count];
        m_byPath = new Dictionary<string, int>(entries.Count, StringComparer.Ordinal);
        for (int i = 0; i < entries.Count; i++)
        {
            m_paths[i] = entries[i].FullName;
            if (m_paths[i] != BundleFormat.HeaderEntry) m_byPath.TryAdd(m_paths[i], i);
        }
        m_loaded = new LoadedAsset?[entries.Count];
    }

    public string FilePath { get; }
    /// <summary>The bundle's own lower-case name, equal to its file name.</summary>
    public string BundleName => m_name;
    public bool IsSceneBundle => m_isScene;

    /// <summary>Bundles open in the current engine.</summary>
    public static IReadOnlyCollection<Bundle> AllOpen => OpenBundles.Of(Engine.Require()).All;

    /// <summary>Opens a bundle file whose archive starts at the offset; reads only the archive's directory and header.</summary>
    public static Bundle LoadFromFile(string path, long offset = 0)
    {
        var engine = Engine.Require();
        var bundle = Open(path, offset);
        bundle.Register(engine);
        return bundle;
    }

    /// <summary>Opens on a worker; the operation completes on a later frame with the bundle or an error naming the file.</summary>
    public static BundleOpenOperation LoadFromFileAsync(string path, long offset = 0)
    {
        var engine = Engine.Require();
        var op = new BundleOpenOperation();
        var work = Task.Run(() => Open(path, offset));
        WorkerOperations.Of(engine).Add(work, () =>
        {
            if (work.IsFaulted) op.Error = work.Exception!.InnerException!.Message;
            else
            {
                try
                {
                    work.Result.Register(engine);
                    op.Bundle = work.Result;
                }
                catch (InvalidOperationException ex)
                {
                    work.Result.CloseArchive();
                    op.Error = ex.Message;
                }
            }
            if (op.Error != null) Log.Error(op.Error);
            op.Complete();
        });
        return op;
    }

    static Bundle Open(string path, long offset)
    {
        FileStream? fs = null;
        try
        {
            fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
            if (fs.Length < offset) throw new InvalidDataException("shorter than its prefix");
            var zip = new ZipArchive(new OffsetStream(fs, offset), ZipArchiveMode.Read, false);
            // Only the directory and the start of the header are read here; the asset list waits for the first load.
            var entries = zip.Entries;
            var entry = entries.Count > 0 && entries[0].FullName == BundleFormat.HeaderEntry ? entries[0]
                : zip.GetEntry(BundleFormat.HeaderEntry) ?? throw new InvalidDataException("no bundle header in the archive");
            var identity = ReadIdentity(entry, path);
            return new Bundle(path, zip, identity.name, identity.scene);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new FileNotFoundException($"bundle file '{path}' does not exist", path, ex);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException)
        {
            fs?.Dispose();
            throw new InvalidDataException($"bundle file '{path}' is damaged: {ex.Message}", ex);
        }
    }

    static (string name, bool scene) ReadIdentity(ZipArchiveEntry entry, string path)
    {
        using var s = entry.Open();
        var start = new byte[Math.Min(entry.Length, 1024)];
        s.ReadExactly(start);
        if (BundleHeader.ReadIdentity(start, start.Length == entry.Length, path) is { } identity) return identity;
        var header = ReadHeader(entry, path);
        return (header.Name, header.IsSceneBundle);
    }

    static BundleHeader ReadHeader(ZipArchiveEntry entry, string path) => BundleHeader.Read(ReadEntry(entry), path);

    /// <summary>The header's asset records by path, read on first need.</summary>
    Dictionary<string, BundleAsset> Assets()
    {
        if (m_assets != null) return m_assets;
        BundleHeader header;
        lock (m_lock)
        {
            var zip = m_zip ?? throw new InvalidOperationException($"bundle '{BundleName}' is unloaded");
            header = ReadHeader(zip.Entries[0].FullName == BundleFormat.HeaderEntry ? zip.Entries[0] : zip.GetEntry(BundleFormat.HeaderEntry)!, FilePath);
        }
        var map = new Dictionary<string, BundleAsset>(header.Assets.Count, StringComparer.Ordinal);
        foreach (var a in header.Assets) map.TryAdd(a.Path, a);
        return m_assets = map;
    }

    /// <summary>The record of the asset at an entry position; an entry the header does not list is raw text.</summary>
    BundleAsset AssetAt(int i) => Assets().TryGetValue(m_paths[i], out var a) ? a : new BundleAsset(m_paths[i], AssetKind.Text, null);

    void Register(Engine engine)
    {
        OpenBundles.Of(engine).Add(this);
        if (IsSceneBundle) engine.Scenes.AddSource(m_scenes = new SceneSource(this));
    }

    /// <summary>Lower-case full paths of the assets (scenes excluded), in archive order.</summary>
    public string[] GetAllAssetNames() => m_isScene ? Array.Empty<string>() : m_byPath.Keys.ToArray();

    /// <summary>Lower-case full paths of the scenes of a scene bundle (it holds nothing else).</summary>
    public string[] GetAllScenePaths() => m_isScene ? m_byPath.Keys.ToArray() : Array.Empty<string>();

    public bool Contains(string name) => IndexOf(name) >= 0;

    internal bool HasPath(string path) => m_byPath.ContainsKey(path);

    /// <summary>Loads by full path or file name (with or without extension), in any case; null when absent or not of the type.</summary>
    public EngineObject? LoadAsset(string name, Type? type = null)
    {
        ThrowIfUnloaded();
        int i = IndexOf(name);
        if (i < 0) return null;
        var kind = AssetAt(i).Kind;
        if (!AssetPaths.Provides(kind, type)) return null;
        try { return Load(i).As(type); }
        catch (InvalidDataException ex) when (kind == AssetKind.Audio)
        {
            // A sound that cannot be read costs the game that sound, not the screen that asked for it.
            Log.Error(ex.Message);
            return null;
        }
    }

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>Every asset of the type (for Sprite: every sprite of every texture, atlases included), in header order.</summary>
    public EngineObject[] LoadAllAssets(Type? type = null)
    {
        ThrowIfUnloaded();
        var list = new List<EngineObject>();
        foreach (var i in m_byPath.Values)
            if (AssetPaths.Provides(AssetAt(i).Kind, type)) Load(i).AddAll(type, list);
        return list.ToArray();
    }

    public T[] LoadAllAssets<T>() where T : EngineObject => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>Reads and decodes on a worker; the operation completes on a later frame.</summary>
    public AssetLoadOperation LoadAssetAsync(string name, Type? type = null)
    {
        ThrowIfUnloaded();
        var engine = Engine.Require();
        var op = new AssetLoadOperation();
        int i = IndexOf(name);
        if (i < 0 || !AssetPaths.Provides(AssetAt(i).Kind, type))
        {
            WorkerOperations.Of(engine).Add(Task.CompletedTask, op.Complete);
            return op;
        }
        var a = AssetAt(i);
        var work = m_loaded[i] != null ? Task.FromResult<(byte[]?, LoadedAsset?)>((null, null)) : Task.Run(() =>
        {
            var bytes = ReadAsset(i);
            return AssetFactory.NeedsMainThread(a.Kind) ? (bytes, null) : ((byte[]?)null, AssetFactory.Create(a.Kind, bytes, a.Path, a.Sheet, null));
        });
        WorkerOperations.Of(engine).Add(work, () =>
        {
            try
            {
                if (work.IsFaulted) throw work.Exception!.InnerException!;
                if (IsDestroyed) throw new InvalidOperationException($"bundle '{BundleName}' was unloaded while loading '{a.Path}'");
                var (bytes, made) = work.Result;
                m_loaded[i] ??= made ?? AssetFactory.Create(a.Kind, bytes!, a.Path, a.Sheet, OpenBundles.Of(engine));
                op.Asset = m_loaded[i]!.As(type);
            }
            catch (Exception ex)
            {
                op.Error = ex.Message;
                Log.Error(ex.Message);
            }
            op.Complete();
        });
        return op;
    }

    /// <summary>Destroys one loaded object (a whole asset file: a texture with its sprites) and forgets it, so a
    /// later load reads the file again; an object not loaded from this bundle is left alone.</summary>
    public void UnloadAsset(EngineObject asset)
    {
        for (int i = 0; i < m_loaded.Length; i++)
        {
            var loaded = m_loaded[i];
            if (loaded == null || !loaded.Holds(asset)) continue;
            loaded.Destroy();
            m_loaded[i] = null;
            return;
        }
    }

    /// <summary>Closes the file; with true every object loaded from it is destroyed too, else they stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed) return;
        var engine = Engine.Require();
        CloseArchive();
        if (unloadAllLoadedObjects)
            for (int i = 0; i < m_loaded.Length; i++)
            {
                m_loaded[i]?.Destroy();
                m_loaded[i] = null;
            }
        OpenBundles.Of(engine).Remove(this);
        if (m_scenes != null) engine.Scenes.RemoveSource(m_scenes);
        engine.DestroyNow(this);
    }

    internal EngineObject? ResolveReference(AssetReference reference, Type wanted)
    {
        if (IsDestroyed || !m_byPath.TryGetValue(reference.Path, out int i) || !AssetPaths.Provides(AssetAt(i).Kind, wanted)) return null;
        return Load(i).Resolve(reference, wanted);
    }

    LoadedAsset Load(int i)
    {
        if (m_loaded[i] is { } done) return done;
        var a = AssetAt(i);
        return m_loaded[i] = AssetFactory.Create(a.Kind, ReadAsset(i), a.Path, a.Sheet, OpenBundles.Of(Engine.Require()));
    }

    int IndexOf(string name)
    {
        var key = AssetPaths.Normalize(name);
        if (m_byPath.TryGetValue(key, out int i)) return i;
        if (m_byFileName == null)
        {
            var map = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (path, j) in m_byPath)
            {
                var file = AssetPaths.FileName(path);
                map.TryAdd(file, j);
                map.TryAdd(AssetPaths.WithoutExtension(file), j);
            }
            m_byFileName = map;
        }
        return m_byFileName.TryGetValue(key, out i) ? i : -1;
    }

    byte[] ReadAsset(int i)
    {
        lock (m_lock)
        {
            var zip = m_zip ?? throw new InvalidOperationException($"bundle '{BundleName}' is unloaded");
            return ReadEntry(zip.Entries[i]);
        }
    }

    static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        var bytes = new byte[entry.Length];
        using var s = entry.Open();
        s.ReadExactly(bytes);
        return bytes;
    }

    void CloseArchive()
    {
        lock (m_lock)
        {
            m_zip?.Dispose();
            m_zip = null;
        }
    }

    void ThrowIfUnloaded()
    {
        if (IsDestroyed) throw new InvalidOperationException($"bundle '{BundleName}' is unloaded");
    }

    protected internal override void OnObjectDestroyed() => CloseArchive();

    /// <summary>A scene bundle's scenes, loadable by name while the bundle is open.</summary>
    sealed class SceneSource(Bundle bundle) : ISceneSource
    {
        readonly List<(string name, int index)> m_scenes = bundle.m_byPath.Values
            .Select(i => (bundle.AssetAt(i).SceneName ?? AssetPaths.ObjectName(bundle.m_paths[i]), i)).ToList();

        public IReadOnlyList<string> SceneNames => m_scenes.Select(s => s.name).ToList();

        public void Build(string name)
        {
            int i = m_scenes.First(s => s.name == name).index;
            var doc = NodeDocument.Read(bundle.ReadAsset(i), bundle.FilePath + ":" + bundle.m_paths[i]);
            NodeTreeBuilder.Build(doc, OpenBundles.Of(Engine.Require()), null, true);
        }
    }
}
