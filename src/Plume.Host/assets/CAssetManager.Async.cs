// The single-lane asynchronous loader: one request runs at a time as a stepped task on the catalogue component,
// later ones wait in a first-in, first-out list, and each finished request starts the next in the same frame.
using System.Collections;
using Plume.Engine;

namespace Plume.Host;

public partial class CAssetManager
{
    public static void LoadResAsync(string url, Action<EngineObject?>? callBack) => LoadResAsync(url, callBack, false);

    public static void LoadResAsync(string url, Action<EngineObject?>? callBack, bool bSprite)
    {
        var manager = RequireManager();
        if (!m_bIsLoading) m_curLoadTask = manager.StartTask(GetAssetAsync(url, callBack, bSprite));
        else m_listLoadData.Add(new LoadTaskData { url = url, func = callBack, bSprite = bSprite });
    }

    /// <summary>Loads the sprite stored at the atlas path (its first sprite) when an atlas is given, else at strAssetUrl.</summary>
    public static void GetAssetSpriteAsync(string strAssetUrl, string strAssetAtlas, Action<EngineObject?>? callBack) =>
        LoadResAsync(strAssetAtlas != "" ? strAssetAtlas : strAssetUrl, callBack, true);

    /// <summary>Drops the queue and stops the latest loading task; dropped callbacks are never called.</summary>
    public static void ClearAsyncLoadingTask()
    {
        m_bIsLoading = false;
        m_curLoadTask?.Stop();
        m_listLoadData.Clear();
    }

    public static void StopCurAsyncLoading() => m_curLoadTask?.Stop();

    /// <summary>Starts the first queued request, whatever m_bIsLoading says.</summary>
    public static void CheckAsyncLoad()
    {
        if (m_listLoadData.Count == 0) return;
        var next = m_listLoadData[0];
        m_listLoadData.RemoveAt(0);
        m_curLoadTask = RequireManager().StartTask(GetAssetAsync(next.url, next.func, next.bSprite));
    }

    static IEnumerator GetAssetAsync(string url, Action<EngineObject?>? callBack, bool bSprite)
    {
        m_bIsLoading = true;
        string key = KeyOf(url);
        AssetBundleData? data;
        // An unopenable bundle ends the request like a missing asset, so the queue never stalls behind it.
        try { data = GetAssetBundleDataByPath(key); }
        catch (Exception ex) when (ex is IOException or InvalidDataException or InvalidOperationException)
        {
            Log.Error($"loading '{url}': {ex.Message}");
            data = null;
        }
        if (data == null)
        {
            Finish(callBack, null);
            yield break;
        }
        foreach (var name in GetDependencies(key))
        {
            m_curLoadTask = RequireManager().StartTask(LoadAsyncDependenciesBundle(name, key));
            yield return null;
            if (!InCatalogue(data))
            {
                Finish(callBack, null);
                yield break;
            }
        }
        if (!IsOpen(data))
        {
            var open = Bundle.LoadFromFileAsync(data.strAssetPath, BundleFormat.PrefixLength);
            yield return open;
            // Something else may have opened the file meanwhile; that open bundle serves as well.
            if (!Keep(data, open.Bundle) || !IsOpen(data))
            {
                Finish(callBack, null);
                yield break;
            }
        }
        AddUser(data, key);
        var load = data.assetBundle!.LoadAssetAsync(key, bSprite ? typeof(Sprite) : typeof(EngineObject));
        yield return load;
        Finish(callBack, load.Asset);
    }

    static void Finish(Action<EngineObject?>? callBack, EngineObject? asset)
    {
        m_bIsLoading = false;
        callBack?.Invoke(asset);
        CheckAsyncLoad();
    }

    static IEnumerator LoadAsyncDependenciesBundle(string keyName, string useName)
    {
        var data = GetAssetBundleByName(keyName);
        if (!IsOpen(data)) m_curLoadTask = RequireManager().StartTask(LoadFromFileAsync(data));
        AddUser(data, useName);
        foreach (var d in GetDependencies(keyName)) m_curLoadTask = RequireManager().StartTask(LoadAsyncDependenciesBundle(d, keyName));
        yield break;
    }

    static IEnumerator LoadFromFileAsync(AssetBundleData data)
    {
        var open = Bundle.LoadFromFileAsync(data.strAssetPath, BundleFormat.PrefixLength);
        yield return open;
        Keep(data, open.Bundle);
    }

    // A ClearAllBundle while a request waits drops its records: the request then ends with none, and a bundle it
    // opened is closed again, so the rebuilt catalogue can open the file anew.
    static bool InCatalogue(AssetBundleData data) => m_dicAssetBundle.ContainsValue(data);

    static bool Keep(AssetBundleData data, Bundle? opened)
    {
        if (!InCatalogue(data))
        {
            opened?.Unload(false);
            return false;
        }
        if (opened != null) data.assetBundle = opened;
        return true;
    }
}
