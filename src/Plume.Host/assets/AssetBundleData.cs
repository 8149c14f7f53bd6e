// One bundle of the catalogue: where its file lies, the open bundle (if any) and the asset paths using it.
using Plume.Engine;

namespace Plume.Host;

public class AssetBundleData
{
    /// <summary>The open bundle; after an unload the stale handle stays and counts as none, so the next use reopens.</summary>
    public Bundle? assetBundle;
    /// <summary>Full path of the bundle file, chosen (persistent or raw folder) when the record is made.</summary>
    public string strAssetPath = "";
    /// <summary>Distinct asset paths currently using the bundle; it is in use while this is not empty.</summary>
    public List<string> listUseBundleName = new();
}
