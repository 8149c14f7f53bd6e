// Engine test scenes by name: each shows one part of the engine and runs with `plume run scene:NAME`.
namespace Plume.Engine;

public static class TestSceneCatalog
{
    static readonly SortedDictionary<string, Action> s_scenes = new(StringComparer.Ordinal)
    {
        ["basics"] = BasicsScene.Build,
        ["physics"] = PhysicsScene.Build,
        ["tweens"] = TweensScene.Build,
        ["ui"] = UiScene.Build,
        ["widgets"] = WidgetsScene.Build,
        ["world"] = WorldScene.Build,
    };

    public static IEnumerable<string> Names => s_scenes.Keys;

    /// <summary>Areas built later add their own scenes here.</summary>
    public static void Register(string name, Action build) => s_scenes[name] = build;

    public static bool TryGet(string name, out Action build) => s_scenes.TryGetValue(name, out build!);

    /// <summary>A scene source holding one test scene under its own name.</summary>
    public static CodeSceneSource SourceFor(string name)
    {
        if (!TryGet(name, out var build))
            throw new ArgumentException($"no engine test scene '{name}' (there are: {string.Join(", ", Names)})");
        return new CodeSceneSource().Add(name, build);
    }
}
