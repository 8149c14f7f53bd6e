// Where require and dofile read scripts from: the host supplies it (bundles in the game, files for `plume lua`).
namespace Plume.Lua;

public interface ILuaModuleSource
{
    /// <summary>The bytes of a script by its path ("Update/LuaGame", '.' already turned into '/'), or null when there is none.</summary>
    byte[]? ReadFile(string fileName);

    /// <summary>The reason text require reports when <see cref="ReadFile"/> found nothing.</summary>
    string FindFileError(string fileName);
}
