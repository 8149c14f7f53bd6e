// A loaded scene: a name, a build index and its root nodes.
namespace Plume.Engine;

/// <summary>
/// Groups root nodes under a name; AddRoot lists a root once but passes the scene down its subtree
/// on every call.
/// </summary>
public sealed class Scene
{
    internal readonly List<Node> m_roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    /// <summary>
    /// It is -1 for scenes outside the build order.
    /// </summary>
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<Node> RootNodes => m_roots;

    internal void AddRoot(Node node)
    {
        if (!m_roots.Contains(node)) m_roots.Add(node);
        node.SetSceneRecursive(this);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
