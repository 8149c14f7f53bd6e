// The runtime's file loader, reduced to one source: every script comes out of the bundles through the catalogue's
// script lookup. The search paths only shape the text of the error a missing module gives.
using Plume.Engine;
using Plume.Lua;

namespace Plume.Host;

/// <summary>
/// Supplies script bytes to the Lua runtime and words the error for a module that is not found.
/// LuaManager adds a search path to the shared instance, then hands it to the runtime as its module
/// source. ReadFile asks the bundles and ignores the search paths; DoFile calls FindFileError when
/// it returns null.
/// </summary>
public class LuaFileUtils : ILuaModuleSource
{
    public static LuaFileUtils? instance;

    /// <summary>Stays false: no bundles of scripts are searched by directory.</summary>
    public bool beZip = false;
    public readonly List<string> searchPaths = new();
    public readonly Dictionary<string, Bundle> zipMap = new();

    public static LuaFileUtils Instance
    {
        get => instance ??= new LuaFileUtils();
        set => instance = value;
    }

    public virtual byte[]? ReadFile(string fileName) => CAssetManager.GetLuaScript(fileName);

    /// <summary>
    /// Drops one ".lua" so that a template such as "dir/?.lua" does not double the extension.
    /// </summary>
    static string Bare(string fileName) => fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName[..^4] : fileName;

    /// <summary>
    /// A rooted name comes back with its extension and no check that the file exists; otherwise the
    /// first template whose file exists wins, and null means none did.
    /// </summary>
    public string? FindFile(string fileName)
    {
        if (fileName == "") return "";
        if (Path.IsPathRooted(fileName)) return fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName + ".lua";
        string name = Bare(fileName);
        foreach (var template in searchPaths)
        {
            string path = template.Replace("?", name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>
    /// Each template adds its own line, so DoFile can append the result straight after the module
    /// name; with no templates it is empty.
    /// </summary>
    public string FindFileError(string fileName)
    {
        if (Path.IsPathRooted(fileName)) return fileName;
        string name = Bare(fileName);
        var text = new System.Text.StringBuilder();
        foreach (var template in searchPaths) text.Append("\n\tno file '").Append(template).Append('\'');
        return text.Replace("?", name).ToString();
    }

    /// <summary>
    /// A path already listed keeps its place, even when front is true.
    /// </summary>
    public bool AddSearchPath(string path, bool front = false)
    {
        if (searchPaths.Contains(path)) return false;
        if (front) searchPaths.Insert(0, path);
        else searchPaths.Add(path);
        return true;
    }

    public bool RemoveSearchPath(string path) => searchPaths.Remove(path);

    public void AddSearchBundle(string name, Bundle bundle) => zipMap[name] = bundle;

    public string GetOSDir() => LuaConst.osDir;

    /// <summary>
    /// Gives up the shared slot only if this object holds it; the next read of Instance then builds
    /// a new one without search paths.
    /// </summary>
    public virtual void Dispose()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        searchPaths.Clear();
        foreach (var bundle in zipMap.Values) bundle.Unload(true);
        zipMap.Clear();
    }
}
