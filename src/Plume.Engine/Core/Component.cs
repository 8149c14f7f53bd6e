// A behaviour on a node. The engine calls the overridden handlers only; see Engine for the order.
namespace Plume.Engine;

public abstract class Component : EngineObject
{
    Node? m_node;
    bool m_enabled = true;
    internal bool m_awoken, m_started, m_isLive, m_startQueued, m_destroyQueued;
    /// <summary>Live and started: the one flag the tick loops read.</summary>
    internal bool m_ticking;
    internal readonly int m_serial = Engine.NextSerial();
    internal List<SteppedTask>? m_tasks;

    public Node Node => m_node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");
    public Transform Transform => Node.Transform;
    internal bool IsAttached => m_node != null;
    public override string Name { get => m_node?.Name ?? ""; set { if (m_node != null) m_node.Name = value; } }

    /// <summary>Whether the component takes part in ticks; a disabled component keeps its state.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (m_node != null && m_awoken) Engine.Require().RefreshLive(this);
        }
    }

    /// <summary>Enabled and on a node active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_isLive;

    // A component belongs to one node for life: handing a live one (a transform) to a second node would leave both
    // pointing at it.
    internal virtual void AttachTo(Node node)
    {
        if (m_node != null && !ReferenceEquals(m_node, node))
            throw new InvalidOperationException($"{GetType().Name} already belongs to node '{m_node.Name}'");
        m_node = node;
    }

    internal void RefreshTicking() => m_ticking = m_isLive && m_started && !IsDestroyed;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public Component? GetComponent(Type type) => Node.GetComponent(type);
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();
    public Component AddComponent(Type type) => Node.AddComponent(type);

    // Lifecycle handlers. Defaults do nothing; the engine schedules only the ones a type overrides.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a stepped task owned by this component; it runs to its first wait at once.</summary>
    public SteppedTask StartTask(System.Collections.IEnumerator routine) => Engine.Require().Tasks.Start(this, routine);

    public void StopTask(SteppedTask? task)
    {
        if (task != null && ReferenceEquals(task.Owner, this)) task.Stop();
    }

    public void StopAllTasks()
    {
        if (m_tasks == null) return;
        for (int i = m_tasks.Count - 1; i >= 0; i--) m_tasks[i].Stop();
    }
}
