// The bundle catalogue as the script host meets it: the component on "GameMain" that looks scripts up in the bundles
// and runs the scripts' stepped tasks.
namespace Plume.Host;

public interface ILuaScriptCatalogue
{
    /// <summary>A script's bytes by module path ("Update/LuaGame"), or null when no bundle holds it.</summary>
    byte[]? GetLuaScript(string fileName);
}
