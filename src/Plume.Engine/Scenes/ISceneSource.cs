// Where scene contents come from: code-built scenes, or files of a built game.
namespace Plume.Engine;

public interface ISceneSource
{
    /// <summary>The scene names this source can build, in build order.</summary>
    IReadOnlyList<string> SceneNames { get; }

    /// <summary>Creates the scene's nodes; they land in the scene that is active during the call.</summary>
    void Build(string name);
}

/// <summary>Scenes made by code, for engine test scenes and tests.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    readonly List<string> m_names = new();
    readonly Dictionary<string, Action> m_builders = new();

    public IReadOnlyList<string> SceneNames => m_names;

    public CodeSceneSource Add(string name, Action build)
    {
        if (!m_builders.ContainsKey(name)) m_names.Add(name);
        m_builders[name] = build;
        return this;
    }

    public void Build(string name) => m_builders[name]();
}
