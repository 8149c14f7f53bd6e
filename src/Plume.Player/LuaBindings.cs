// Every binding area the command's Lua hosts register, in order.
using Plume.Lua;

namespace Plume.Player;

public static class LuaBindings
{
    /// <summary>What game scripts see: the script host's areas (the engine's among them); the script reference lists these.</summary>
    public static IReadOnlyList<Action<LuaState>> Scripts => Plume.Host.ScriptBindingAreas.All;

    /// <summary>`plume lua` adds the runtime's sample classes.</summary>
    public static readonly Action<LuaState>[] All = [.. Plume.Lua.Samples.ScriptBindingAreas.Declared, .. Plume.Host.ScriptBindingAreas.All];
}
