// A scene object: name, active flag, layer, hierarchy and components.
using System.Diagnostics.CodeAnalysis;

namespace Plume.Engine;

/// <summary>
/// Holds one place in the scene tree and the components attached there. A node is listed either in
/// its parent's m_children or in its scene's m_roots, and SetParent and DetachForDestroy change
/// that list, m_parent and the transform's own parent link together. Changes to the tree or to the
/// active flag are applied first and then reported to the transforms and the engine, so listeners
/// see the finished state. Lookups walk m_components, m_children or m_parent and skip destroyed
/// components. Null tests on nodes use the EngineObject operator, so a destroyed node ends an
/// upward walk just as null does.
/// </summary>
public sealed class Node : EngineObject
{
    internal readonly List<Node> m_children = new();
    internal readonly List<Component> m_components = new();
    Node? m_parent;
    bool m_activeSelf = true;
    /// <summary>
    /// Stored rather than worked out on each read: a new node starts as true, and SetActive and
    /// SetParent call Engine.UpdateActive because either can change it. Searches that leave out
    /// inactive nodes test this flag, not m_activeSelf.
    /// </summary>
    internal bool m_activeInHierarchy;
    internal Scene? m_scene;
    internal bool m_destroyQueued;

    /// <summary>Creates a node at the root of the active scene with a plain transform.</summary>
    public Node(string name = "Node") : this(name, new Transform()) { }

    /// <summary>Creates a node whose transform is the given kind (a rect node passes its rect transform).</summary>
    public Node(string name, Transform transform)
    {
        var engine = Engine.Require();
        Name = name;
        Transform = transform;
        transform.AttachTo(this);
        // Added to the list directly because AddComponent refuses transforms. That makes it the
        // first component, and OnComponentAdded is not called for it here.
        m_components.Add(transform);
        engine.Scenes.ActiveScene.AddRoot(this);
        m_activeInHierarchy = true;
    }

    public Transform Transform { get; private set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>The parent node; setting it is SetParent keeping the world placement.</summary>
    public Node? Parent { get => m_parent; set => SetParent(value); }
    public IReadOnlyList<Node> Children => m_children;
    public int ChildCount => m_children.Count;
    public Scene? Scene => m_scene;
    public bool ActiveSelf => m_activeSelf;
    public bool ActiveInHierarchy => m_activeInHierarchy;
    public IReadOnlyList<Component> Components => m_components;

    public Node GetChild(int index) => m_children[index];

    public int SiblingIndex
    {
        // A node with neither parent nor scene reads 0. A detached node that still has its scene
        // reads -1, since IndexOf no longer finds it among the roots.
        get => m_parent != null ? m_parent.m_children.IndexOf(this) : m_scene?.m_roots.IndexOf(this) ?? 0;
        set
        {
            var list = m_parent != null ? m_parent.m_children : m_scene?.m_roots;
            if (list == null) return;
            // Removing first makes the index count positions among the other siblings. With A, B,
            // C, setting A to 2 leaves B, C, clamps to 2 and gives B, C, A; int.MaxValue clamps to
            // the same end position.
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Transform.OnHierarchyChanged();
            m_parent?.Transform.OnChildrenChanged();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetActive(bool value)
    {
        if (m_activeSelf == value) return;
        m_activeSelf = value;
        Engine.Require().UpdateActive(this);
        m_parent?.Transform.OnChildrenChanged();
    }

    /// <summary>Re-parents the node; null puts it at the root of its scene.</summary>
    public void SetParent(Node? parent, bool keepWorldPlacement = true)
    {
        // Compared by reference because == would treat a destroyed parent and null as the same.
        // Passing null for a node already at the root returns here, so its sibling position is
        // kept.
        if (ReferenceEquals(parent, m_parent)) return;
        // Starts at the new parent itself, so parenting a node to itself is refused too. In A/B/C,
        // moving A under C visits C, B, then A and throws before any link has changed.
        for (var p = parent; p != null; p = p.m_parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant");
        // Must run before the links change, while the transform still hangs under its old parent;
        // RestoreWorld applies the values once the new parent is set.
        Transform.CaptureWorld(keepWorldPlacement, out var pos, out var rot, out var scale);
        var oldParent = m_parent;
        if (m_parent != null) m_parent.m_children.Remove(this);
        else m_scene?.m_roots.Remove(this);
        m_parent = parent;
        // The transform keeps its own parent link, which has to match m_parent before RestoreWorld
        // runs.
        Transform.m_parent = parent?.Transform;
        if (parent != null)
        {
            parent.m_children.Add(this);
            // The new parent may belong to another scene, so the whole subtree takes over its
            // scene.
            SetSceneRecursive(parent.m_scene);
        }
        else (m_scene ?? Engine.Require().Scenes.ActiveScene).AddRoot(this);
        Transform.RestoreWorld(keepWorldPlacement, pos, rot, scale);
        Transform.OnHierarchyChanged();
        Engine.Require().UpdateActive(this);
        oldParent?.Transform.OnChildrenChanged();
        parent?.Transform.OnChildrenChanged();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        m_scene = scene;
        foreach (var c in m_children) c.SetSceneRecursive(scene);
    }

    /// <summary>Moves a root node into another scene (templates keep their trees out of the loaded scenes).</summary>
    internal void MoveRootTo(Scene scene)
    {
        if (m_parent != null) throw new InvalidOperationException($"'{Name}' is not a root node");
        m_scene?.m_roots.Remove(this);
        scene.AddRoot(this);
    }

    /// <summary>
    /// Stays null until the first Own call; OwnRenderTextures then reads as an empty list.
    /// </summary>
    List<RenderTexture>? m_ownRenderTextures;

    /// <summary>Render textures made for this node's tree by its file: destroyed with the node, made anew for each copy.</summary>
    internal IReadOnlyList<RenderTexture> OwnRenderTextures => (IReadOnlyList<RenderTexture>?)m_ownRenderTextures ?? [];

    internal void Own(RenderTexture texture) => (m_ownRenderTextures ??= new()).Add(texture);

    protected internal override void OnObjectDestroyed()
    {
        // Without a current engine the textures are passed over, because Engine.Current is
        // null-checked.
        if (m_ownRenderTextures != null)
            foreach (var t in m_ownRenderTextures) Engine.Current?.DestroyNow(t);
        base.OnObjectDestroyed();
    }

    internal void DetachForDestroy()
    {
        // Kept in a local because m_parent is cleared before the old parent is notified. A parent
        // that is itself destroyed gets no notice. Children and m_scene are left as they are.
        var parent = m_parent;
        if (m_parent != null) m_parent.m_children.Remove(this);
        else m_scene?.m_roots.Remove(this);
        m_parent = null;
        Transform.m_parent = null;
        if (parent is { IsDestroyed: false }) parent.Transform.OnChildrenChanged();
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Title").</summary>
    public Node? Find(string path)
    {
        // An empty path returns this node, and empty parts are dropped, so "Panel//Title" equals
        // "Panel/Title". Inactive children match too. The first live child with the name is taken
        // without backtracking: if two children are called Panel and only the second holds Title,
        // the result is null.
        Node? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var child in current!.m_children)
                if (child.Name == part && !child.IsDestroyed) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds an active node by name (or slash path from a root) in the loaded scenes.</summary>
    public static Node? FindByName(string nameOrPath) => Engine.Require().Scenes.FindNode(nameOrPath);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type");
        // The cast selects the internal overload, which attaches and registers the instance.
        return AddComponent((Component)StoredTypes.Create(type));
    }

    internal Component AddComponent(Component component)
    {
        // Both checks come before AttachTo, so a refused component stays unattached and the list
        // is unchanged.
        if (IsDestroyed) throw new InvalidOperationException($"node '{Name}' is destroyed");
        if (component is Transform) throw new InvalidOperationException("a node has exactly one transform");
        component.AttachTo(this);
        m_components.Add(component);
        Engine.Require().OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => (component = GetComponent<T>()) != null;

    /// <summary>
    /// The ?? operator tests only for a real null, which is enough because GetComponent never
    /// returns a destroyed component.
    /// </summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, which lets CollectInChildren gather a
    /// whole tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in m_components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>This node first, then descendants depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node ends the search for its whole branch, its own components included.
        if (!includeInactive && !m_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in m_children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_activeInHierarchy) return;
        GetComponents(list);
        foreach (var child in m_children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Begins with this node and ignores active flags, unlike the searches through children.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.m_parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // By run-time type, for callers that hold a Type rather than a type parameter (scripts).
    public List<Component> GetComponents(Type type)
    {
        var list = new List<Component>();
        foreach (var c in m_components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) list.Add(c);
        return list;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !m_activeInHierarchy) return null;
        var own = GetComponent(type);
        if (own != null) return own;
        foreach (var child in m_children)
        {
            var found = child.GetComponentInChildren(type, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<Component> GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        var all = GetComponentsInChildren<Component>(includeInactive);
        // Filtering in place keeps the depth-first order of the full collection.
        all.RemoveAll(c => !type.IsInstanceOfType(c));
        return all;
    }

    public Component? GetComponentInParent(Type type)
    {
        for (var n = this; n != null; n = n.m_parent)
            if (n.GetComponent(type) is { } c) return c;
        return null;
    }

    /// <summary>
    /// Destruction is deferred to the end of the frame, so m_components is not changed here; null
    /// or an already destroyed component is ignored.
    /// </summary>
    public void RemoveComponent(Component component) => Destroy(component);

    /// <summary>Calls the public method of that name on this node's live components now; see NodeMessages.Send.</summary>
    public int SendMessage(string method, object? argument = null) => NodeMessages.Send(this, method, argument);

    /// <summary>Keeps the node (and its children) alive across scene loads.</summary>
    public void SurviveSceneLoads()
    {
        // MoveRootTo accepts only roots, so calling this on a child keeps its entire tree,
        // ancestors and siblings included.
        var root = this;
        while (root.m_parent != null) root = root.m_parent;
        root.MoveRootTo(Engine.Require().Scenes.Persistent);
    }

    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            // Names are pushed from the leaf up and the stack enumerates in reverse, giving
            // "Root/Panel/Title". On a destroyed node the loop never starts and the path is empty.
            for (var n = this; n != null; n = n.m_parent) parts.Push(n.Name);
            return string.Join('/', parts);
        }
    }
}
