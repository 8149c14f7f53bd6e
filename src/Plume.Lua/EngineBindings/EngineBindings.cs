// Every engine area scripts see, in registration order: the one call a host makes to give scripts the engine.
namespace Plume.Lua;

public static class EngineBindings
{
    public static readonly Action<LuaState>[] Areas =
    {
        EngineCoreBindings.Register,
        EngineUiBindings.Register,
        EngineWidgetBindings.Register,
        EngineTweenBindings.Register,
        EngineAssetBindings.Register,
        EngineAudioBindings.Register,
    };

    public static void Register(LuaState lua)
    {
        foreach (var area in Areas) area(lua);
    }
}
