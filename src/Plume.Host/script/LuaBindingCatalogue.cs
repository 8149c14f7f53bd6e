// Every binding area of the host, in the order the script host registers them into its state: the engine's areas
// first (nodes, UI, tweens, assets and the textures the services hand out), then the host's own.
using Plume.Lua;

namespace Plume.Host;

public static class LuaBindingCatalogue
{
    public static readonly Action<LuaState>[] All =
    [
        .. EngineBindings.Areas,
        AssetBindings.Register,
        ScriptServiceBindings.Register,
        ScriptComponentBindings.RegisterAll,
        NetBindings.Register,
        CoreBindings.Register,
        ShellBindings.Register,
        AudioBindings.Register,
    ];
}
