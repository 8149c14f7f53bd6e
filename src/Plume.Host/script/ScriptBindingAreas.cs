// What game scripts see. The generator lists each namespace's areas in ScriptBindingAreas.Declared (ordinal order of
// their full names), so a new area in namespace Plume.Host needs no entry here.
using Plume.Lua;

namespace Plume.Host;

public static partial class ScriptBindingAreas
{
    /// <summary>Every area the script host registers, in order: the engine's (Plume.Lua), then the host's own.</summary>
    public static readonly Action<LuaState>[] All;

    // Set after every field initializer of the class (the generated Declared among them) has run.
    static ScriptBindingAreas() => All = [.. Plume.Lua.ScriptBindingAreas.Declared, .. Declared];
}
