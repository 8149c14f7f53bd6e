// Where a Lua module lives in the bundles: the key and asset name the script lookup derives from its module path.
namespace Plume.Engine;

public static class ScriptAssetNames
{
    public const string GameFolder = "assets/encodelua/lua/";
    public const string RuntimeFolder = "assets/encodelua/runeko/";

    /// <summary>The game's folder for names containing "Update", "Game" or "message" (as written), else the runtime's.</summary>
    public static string FolderFor(string module) =>
        module.Contains("Update", StringComparison.Ordinal) || module.Contains("Game", StringComparison.Ordinal) || module.Contains("message", StringComparison.Ordinal)
            ? GameFolder : RuntimeFolder;

    /// <summary>"Update/LuaGame" gives "assets/encodelua/lua/update/luagame.lua.bytes".</summary>
    public static string KeyFor(string module) => FolderFor(module) + WithSuffix(module.ToLowerInvariant());

    /// <summary>"Update/LuaGame" gives "LuaGame.lua.bytes"; a name without '/' (or only a leading one) is kept whole.</summary>
    public static string AssetNameFor(string module)
    {
        int slash = module.LastIndexOf('/');
        return WithSuffix(slash > 0 ? module[(slash + 1)..] : module);
    }

    static string WithSuffix(string name) => (name.EndsWith(".lua", StringComparison.Ordinal) ? name : name + ".lua") + ".bytes";
}
