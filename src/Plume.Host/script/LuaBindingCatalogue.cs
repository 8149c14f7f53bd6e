// Every binding area of the host, in the order the script host registers them into its state.
using Plume.Lua;

namespace Plume.Host;

public static class LuaBindingCatalogue
{
    public static readonly Action<LuaState>[] All =
    {
        AssetBindings.Register,
        ScriptServiceBindings.Register,
        ScriptComponentBindings.RegisterAll,
        NetBindings.Register,
        CoreBindings.Register,
    };
}
