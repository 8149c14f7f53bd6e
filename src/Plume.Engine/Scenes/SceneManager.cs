// Loads scenes by name or build index, replacing the old scene except what survives loads.
namespace Plume.Engine;

public sealed class SceneManager
{
    readonly Engine m_engine;
    readonly List<Scene> m_loaded = new();
    readonly List<ISceneSource> m_added = new();
    string? m_pendingLoad;
    bool m_building;

    internal SceneManager(Engine engine)
    {
        m_engine = engine;
        ActiveScene = new Scene("Untitled", -1);
        Persistent = new Scene("SurvivesSceneLoads", -1);
        Templates = new Scene("Templates", -1);
        m_loaded.Add(ActiveScene);
    }

    public ISceneSource Source { get; set; } = new CodeSceneSource();
    public Scene ActiveScene { get; private set; }
    /// <summary>Holds nodes marked to survive scene loads.</summary>
    public Scene Persistent { get; }
    /// <summary>Holds node templates' own trees; never searched, never replaced by a load.</summary>
    internal Scene Templates { get; }
    public IReadOnlyList<Scene> LoadedScenes => m_loaded;

    /// <summary>Makes more scenes loadable by name (an open scene bundle's), outside the build order.</summary>
    public void AddSource(ISceneSource source)
    {
        if (!m_added.Contains(source)) m_added.Add(source);
    }

    public void RemoveSource(ISceneSource source) => m_added.Remove(source);

    ISceneSource? SourceOf(string name)
    {
        if (IndexOf(name) >= 0) return Source;
        foreach (var s in m_added)
            foreach (var n in s.SceneNames)
                if (n == name) return s;
        return null;
    }

    /// <summary>Raised after a scene has been loaded and its nodes created.</summary>
    public event Action<Scene>? SceneLoaded;

    public int SceneCount => Source.SceneNames.Count;

    public string NameOf(int buildIndex)
    {
        var names = Source.SceneNames;
        if (buildIndex < 0 || buildIndex >= names.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene at build index {buildIndex} (the build has {names.Count})");
        return names[buildIndex];
    }

    /// <summary>Loads the scene at the end of the current frame (or at once when no frame runs).</summary>
    public void LoadScene(string name)
    {
        if (SourceOf(name) == null) throw new ArgumentException($"scene '{name}' is not in the build's scene list nor in an open scene bundle");
        // A load asked for while a scene is being built (from a component's Awake) waits until that one is done.
        if (m_engine.InFrame || m_building) m_pendingLoad = name;
        else LoadNow(name);
    }

    public void LoadScene(int buildIndex) => LoadScene(NameOf(buildIndex));

    int IndexOf(string name)
    {
        var names = Source.SceneNames;
        for (int i = 0; i < names.Count; i++) if (names[i] == name) return i;
        return -1;
    }

    internal void RunPendingLoad()
    {
        if (m_pendingLoad == null) return;
        var name = m_pendingLoad;
        m_pendingLoad = null;
        // A scene file that fails to load is logged (with every problem); the frame loop goes on.
        try { LoadNow(name); }
        catch (Exception ex) { Log.Exception(ex, $"loading scene '{name}'"); }
    }

    void LoadNow(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.m_roots.ToArray()) m_engine.DestroyNow(root);
        old.IsLoaded = false;
        m_loaded.Remove(old);
        var scene = new Scene(name, IndexOf(name));
        ActiveScene = scene;
        m_loaded.Add(scene);
        m_building = true;
        try { SourceOf(name)!.Build(name); }
        finally { m_building = false; }
        Log.Info($"scene loaded: {name}");
        SceneLoaded?.Invoke(scene);
        if (!m_engine.InFrame) RunPendingLoad();
    }

    /// <summary>Finds an active node by name, or by a slash path starting at a root.</summary>
    public Node? FindNode(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var scene in ScenesToSearch())
                foreach (var root in scene.m_roots)
                    if (root.Name == rootName && root.ActiveInHierarchy)
                    {
                        var found = slash < 0 ? root : root.Find(trimmed[(slash + 1)..]);
                        if (found != null && found.ActiveInHierarchy) return found;
                    }
            return null;
        }
        foreach (var scene in ScenesToSearch())
            foreach (var root in scene.m_roots)
            {
                var found = FindDeep(root, nameOrPath);
                if (found != null) return found;
            }
        return null;
    }

    IEnumerable<Scene> ScenesToSearch()
    {
        foreach (var s in m_loaded) yield return s;
        yield return Persistent;
    }

    static Node? FindDeep(Node node, string name)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return null;
        if (node.Name == name) return node;
        foreach (var child in node.m_children)
        {
            var found = FindDeep(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every live node of the loaded scenes, depth-first.</summary>
    public IEnumerable<Node> AllNodes()
    {
        foreach (var scene in ScenesToSearch())
            foreach (var root in scene.m_roots.ToArray())
                foreach (var n in Walk(root)) yield return n;
    }

    static IEnumerable<Node> Walk(Node node)
    {
        if (node.IsDestroyed) yield break;
        yield return node;
        foreach (var child in node.m_children.ToArray())
            foreach (var n in Walk(child)) yield return n;
    }
}
