// The bundle catalogue: which bundle holds which asset, where each bundle file lies (a persistent copy wins over the
// shipped one), which bundles are open and which asset paths use them. All state is class-wide; the component on
// "GameMain" only runs stepped tasks (the relation-file read, the async loader of CAssetManager.Async.cs, scripts' tasks).
using System.Collections;
using Plume.Engine;

namespace Plume.Host;

public partial class CAssetManager : Component
{
    public static CAssetManager? m_assetManager;
    public static Dictionary<string, string> dictAbName = new(StringComparer.Ordinal);
    public static Dictionary<string, AssetBundleData> m_dicAssetBundle = new(StringComparer.Ordinal);
    public static Dictionary<string, Dictionary<string, Sprite>> m_dicSpriteAtlas = new(StringComparer.Ordinal);
    public static List<LoadTaskData> m_listLoadData = new();
    public static BundleManifest? gameManifest;
    public static SteppedTask? m_curLoadTask;
    public static bool m_bIsLoading;
    public static string m_sCurGameModule = "Common";
    public static string strPersistentDataPath = "";
    public static string strRawPath = "";

    const string ManifestFile = "/" + BundleFormat.ManifestBundle;
    const string RelateFile = "/" + BundleFormat.RelationFile;

    static ApplicationState? s_resetHooked;

    protected override void Awake()
    {
        var app = Engine.Engine.Require().Application;
        HookReset(app);
        strPersistentDataPath = app.PersistentDataPath;
        m_assetManager = this;
        strRawPath = app.Platform == RuntimePlatform.IPhonePlayer ? app.DataPath + "/Raw" : app.StreamingAssetsPath;
    }

    // The catalogue lives as long as the engine whose bundles it holds; a new engine starts it empty.
    static void HookReset(ApplicationState app)
    {
        if (ReferenceEquals(s_resetHooked, app)) return;
        s_resetHooked = app;
        app.Quitting += () =>
        {
            m_assetManager = null;
            dictAbName.Clear();
            m_dicAssetBundle.Clear();
            m_dicSpriteAtlas.Clear();
            m_listLoadData.Clear();
            gameManifest = null;
            m_curLoadTask = null;
            m_bIsLoading = false;
            m_sCurGameModule = "Common";
            strPersistentDataPath = "";
            strRawPath = "";
        };
    }

    static bool InPersistent(string fileName) => strPersistentDataPath != "" && File.Exists(strPersistentDataPath + fileName);

    // ---- start-up: manifest and relation file ------------------------------------------------

    /// <summary>Loads the manifest now and reads the relation file in a stepped task; initComplete runs on a later frame.</summary>
    public static void SetGameModule(Action? initComplete)
    {
        var manager = RequireManager();
        string baseFolder = InPersistent(ManifestFile) ? strPersistentDataPath : strRawPath;
        string manifestPath = baseFolder + ManifestFile;
        var manifestBundle = Bundle.LoadFromFile(manifestPath, 0);
        try
        {
            gameManifest = manifestBundle.LoadAsset<BundleManifest>(BundleFormat.ManifestAsset)
                ?? throw new InvalidDataException($"manifest bundle '{manifestPath}' holds no {BundleFormat.ManifestAsset}");
        }
        finally { manifestBundle.Unload(false); }
        manager.StartTask(ReadAssetRelateData(initComplete));
    }

    static IEnumerator ReadAssetRelateData(Action? initComplete)
    {
        string url;
        if (InPersistent(RelateFile)) url = "file:///" + strPersistentDataPath + RelateFile;
        else if (Engine.Engine.Require().Application.Platform == RuntimePlatform.Android) url = strRawPath + RelateFile;
        else url = "file:///" + strRawPath + RelateFile;
        var request = WebRequest.Get(url);
        request.Timeout = 1;
        yield return request.Send();
        if (request.IsHttpError || request.IsNetworkError) Log.Info(url + "~~HTTP_ERROR:        " + request.Error);
        while (!request.IsDone) yield return null;
        string text = request.Text;
        request.Dispose();
        if (text != "") AddRelateData(text, url);
        initComplete?.Invoke();
    }

    /// <summary>
    /// Adds "path,path|bundle" lines to the asset index. A line without '|' or a bundle name, or naming a path that an
    /// earlier line listed or the index holds for another bundle, is logged and skipped whole.
    /// </summary>
    static void AddRelateData(string text, string source)
    {
        var lines = text.Split('\n');
        var listedAt = new Dictionary<string, int>(StringComparer.Ordinal);
        var paths = new List<string>();
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            if (line.Length == 0) continue;
            var fields = line.Split('|');
            string? problem = null;
            if (fields.Length < 2) problem = "no '|' before the bundle name";
            else if (fields[1].Length == 0) problem = "no bundle name after '|'";
            paths.Clear();
            if (problem == null)
                foreach (var path in fields[0].Split(','))
                {
                    if (path.Length == 0) continue;
                    if (listedAt.TryGetValue(path, out int at)) problem = $"asset path '{path}' is already listed on line {at}";
                    else if (dictAbName.TryGetValue(path, out var held) && held != fields[1]) problem = $"asset path '{path}' is already in bundle '{held}'";
                    if (problem != null) break;
                    listedAt[path] = n + 1;
                    paths.Add(path);
                }
            if (problem != null)
            {
                foreach (var p in paths) listedAt.Remove(p);
                Log.Warning($"{source} line {n + 1}: {problem}; the line is skipped");
                continue;
            }
            foreach (var p in paths) dictAbName[p] = fields[1];
        }
    }

    // ---- records ---------------------------------------------------------------------------

    public static AssetBundleData? GetAssetBundleDataByPath(string strAssetPath) =>
        dictAbName.TryGetValue(strAssetPath, out var bundleName) ? GetAssetBundleByName(bundleName) : null;

    /// <summary>The bundle's record, made and opened on first use; a file that cannot be opened raises and adds nothing.</summary>
    public static AssetBundleData GetAssetBundleByName(string strAbName)
    {
        string name = strAbName.ToLowerInvariant();
        if (m_dicAssetBundle.TryGetValue(name, out var known)) return known;
        var data = new AssetBundleData
        {
            strAssetPath = (InPersistent("/" + name) ? strPersistentDataPath : strRawPath) + "/" + name,
        };
        var bundle = Bundle.LoadFromFile(data.strAssetPath, BundleFormat.PrefixLength);
        foreach (var asset in bundle.GetAllAssetNames())
            if (asset.Length > 0) dictAbName.TryAdd(asset.ToLowerInvariant(), bundle.BundleName);
        data.assetBundle = bundle;
        m_dicAssetBundle[bundle.BundleName] = data;
        return data;
    }

    static Bundle OpenBundle(AssetBundleData data)
    {
        if (EngineObject.IsNone(data.assetBundle)) data.assetBundle = Bundle.LoadFromFile(data.strAssetPath, BundleFormat.PrefixLength);
        return data.assetBundle!;
    }

    static bool IsOpen(AssetBundleData data) => !EngineObject.IsNone(data.assetBundle);

    static void AddUser(AssetBundleData data, string useName)
    {
        if (!data.listUseBundleName.Contains(useName)) data.listUseBundleName.Add(useName);
    }

    /// <summary>The complete dependency list of the bundle holding keyName; empty for a name not in the index.</summary>
    public static string[] GetDependencies(string keyName) =>
        gameManifest != null && dictAbName.TryGetValue(keyName, out var bundleName) ? gameManifest.GetAllDependencies(bundleName) : Array.Empty<string>();

    // Scripts may pass nil; the error then names the argument.
    static string KeyOf(string strAssetUrl)
    {
        ArgumentNullException.ThrowIfNull(strAssetUrl);
        return "assets/" + strAssetUrl.ToLowerInvariant();
    }

    // ---- synchronous loading --------------------------------------------------------------

    public static EngineObject? GetAsset(string strAssetUrl) => GetAsset(strAssetUrl, null);

    /// <summary>Without a type, a scene bundle's path gives none while its bundle stays open and in use.</summary>
    public static EngineObject? GetAsset(string strAssetUrl, Type? type)
    {
        string key = KeyOf(strAssetUrl);
        var data = GetAssetBundleDataByPath(key);
        if (data == null) return null;
        foreach (var name in GetDependencies(key)) LoadDependenciesBundle(name, key);
        var bundle = OpenBundle(data);
        AddUser(data, key);
        if (type != null) return bundle.LoadAsset(key, type);
        return bundle.IsSceneBundle ? null : bundle.LoadAsset(key);
    }

    public static void LoadDependenciesBundle(string keyName, string useName)
    {
        var data = GetAssetBundleByName(keyName);
        OpenBundle(data);
        AddUser(data, useName);
        foreach (var d in GetDependencies(keyName)) LoadDependenciesBundle(d, keyName);
    }

    /// <summary>With an atlas, the sprite named exactly strAssetUrl out of the atlas at strAssetAtlas.</summary>
    public static Sprite? GetAssetSprite(string strAssetUrl, string strAssetAtlas)
    {
        string key = KeyOf(strAssetAtlas != "" ? strAssetAtlas : strAssetUrl);
        var data = GetAssetBundleDataByPath(key);
        if (data == null) return null;
        var bundle = OpenBundle(data);
        if (strAssetAtlas == "") return bundle.LoadAsset<Sprite>(key);
        if (!m_dicSpriteAtlas.TryGetValue(key, out var atlas))
        {
            atlas = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var sprite in bundle.LoadAllAssets<Sprite>()) atlas[sprite.Name] = sprite;
            m_dicSpriteAtlas[key] = atlas;
        }
        return atlas.GetValueOrDefault(strAssetUrl);
    }

    /// <summary>The bytes of a Lua module ("Update/LuaGame") as stored, or none.</summary>
    public static byte[]? GetLuaScript(string fileName)
    {
        var data = GetAssetBundleDataByPath(ScriptAssetNames.KeyFor(fileName));
        if (data == null) return null;
        Bundle bundle;
        try { bundle = OpenBundle(data); }
        catch (Exception ex) when (ex is IOException or InvalidDataException or InvalidOperationException)
        {
            Log.Error($"script '{fileName}': {ex.Message}");
            return null;
        }
        var text = bundle.LoadAsset<TextAsset>(ScriptAssetNames.AssetNameFor(fileName));
        if (text == null) return null;
        var bytes = text.Bytes;
        bundle.UnloadAsset(text);
        return bytes;
    }

    // ---- unloading ------------------------------------------------------------------------

    /// <summary>
    /// Releases the asset's use of its bundle and of every dependency bundle; each closes (with what was loaded from
    /// it) once no asset path uses it any more.
    /// </summary>
    public static void UnloadAsset(string strAssetUrl)
    {
        string key = KeyOf(strAssetUrl);
        var data = GetAssetBundleDataByPath(key);
        if (data == null) return;
        data.listUseBundleName.Remove(key);
        // Every user of this bundle is also a user of each dependency, so they stay open while it is used.
        foreach (var name in GetDependencies(key)) UnloadDependenciesBundle(name, key);
        if (data.listUseBundleName.Count == 0 && IsOpen(data)) UnloadWithObjects(data.assetBundle!);
    }

    public static void UnloadDependenciesBundle(string keyName, string useName)
    {
        var data = GetAssetBundleByName(keyName);
        data.listUseBundleName.Remove(useName);
        if (data.listUseBundleName.Count == 0 && IsOpen(data)) UnloadWithObjects(data.assetBundle!);
        foreach (var d in GetDependencies(keyName)) UnloadDependenciesBundle(d, keyName);
    }

    // The bundle's atlases leave the sprite cache with it, whichever way it closes, so the cache never hands out
    // destroyed sprites.
    static void UnloadWithObjects(Bundle bundle)
    {
        foreach (var asset in bundle.GetAllAssetNames())
            if (asset.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) m_dicSpriteAtlas.Remove(asset.ToLowerInvariant());
        bundle.Unload(true);
    }

    /// <summary>Forgets the asset index and closes every bundle, keeping what was loaded; SetGameModule rebuilds it.</summary>
    public static void ClearAllBundle()
    {
        dictAbName.Clear();
        foreach (var data in m_dicAssetBundle.Values)
            if (IsOpen(data)) data.assetBundle!.Unload(false);
        m_dicAssetBundle.Clear();
    }

    static CAssetManager RequireManager() => !EngineObject.IsNone(m_assetManager) ? m_assetManager!
        : throw new InvalidOperationException("no CAssetManager component is running (it belongs on the \"GameMain\" node)");
}
