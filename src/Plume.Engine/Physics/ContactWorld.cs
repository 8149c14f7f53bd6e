// What the 3D and 2D physics share: each physics tick, move the bodies, find the touching collider pairs and raise
// enter, stay and exit events on the components of both nodes. There is no collision response: colliders pass
// through each other. A pair counts only when at least one side has a rigidbody, and never within one rigidbody.
namespace Plume.Engine;

public abstract class ContactWorld<TCollider, TBody, TRecord, TReceiver>
    where TCollider : Component where TBody : Component where TRecord : class, new() where TReceiver : class
{
    public const int AllLayers = -1;

    private protected readonly Engine m_engine;
    private protected readonly List<TCollider> m_colliders = new();
    private protected readonly List<TBody> m_bodies = new();
    readonly List<TBody?> m_owners = new();
    readonly ContactPairs<TCollider, TRecord> m_pairs = new();
    readonly List<(ContactPairs<TCollider, TRecord>.Pair pair, ContactPairs<TCollider, TRecord>.Phase phase)> m_events = new();
    readonly List<ContactPairs<TCollider, TRecord>.Pair> m_ended = new();
    readonly List<TReceiver> m_receivers = new();

    private protected ContactWorld(Engine engine)
    {
        m_engine = engine;
        engine.AddSystem(FramePhase.PhysicsStep, Step);
    }

    /// <summary>Whether ray and point queries report trigger colliders too.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public IReadOnlyList<TCollider> Colliders => m_colliders;

    internal void Add(TCollider c) { if (!m_colliders.Contains(c)) m_colliders.Add(c); }
    internal void Remove(TCollider c) => m_colliders.Remove(c);
    internal void Add(TBody b) { if (!m_bodies.Contains(b)) m_bodies.Add(b); }
    internal void Remove(TBody b) => m_bodies.Remove(b);

    private protected abstract void MoveBodies(float dt);
    /// <summary>Takes the world shape of every collider, in the order of the collider list.</summary>
    private protected abstract void CaptureShapes();
    private protected abstract TBody? BodyOf(TCollider c);
    private protected abstract bool IsTrigger(TCollider c);
    /// <summary>Tests the captured shapes of colliders i and j; the contact's normal points from j towards i.</summary>
    private protected abstract bool Touching(int i, int j, out ContactInfo contact);
    private protected abstract void SetContact(TRecord record, TCollider own, TCollider other, TBody? ownBody, TBody? otherBody, in ContactInfo contact, bool flip);
    private protected abstract void EndContact(TRecord record);
    private protected abstract void Deliver(TReceiver receiver, ContactPairs<TCollider, TRecord>.Phase phase, bool trigger, TRecord record, TCollider other);

    /// <summary>One touch; 2D contacts leave Z at zero.</summary>
    private protected readonly record struct ContactInfo(System.Numerics.Vector3 Point, System.Numerics.Vector3 Normal, float Depth);

    void Step()
    {
        MoveBodies(m_engine.TimeState.FixedDeltaTime);
        CaptureShapes();
        m_owners.Clear();
        foreach (var c in m_colliders) m_owners.Add(BodyOf(c));

        m_pairs.BeginTick();
        for (int i = 0; i < m_colliders.Count; i++)
        {
            for (int j = i + 1; j < m_colliders.Count; j++)
            {
                var (bi, bj) = (m_owners[i], m_owners[j]);
                if (bi == null && bj == null || bi != null && ReferenceEquals(bi, bj)) continue;
                if (!Touching(i, j, out var contact)) continue;
                var (ci, cj) = (m_colliders[i], m_colliders[j]);
                var pair = m_pairs.Touch(ci, cj, IsTrigger(ci) || IsTrigger(cj), out var phase);
                if (!pair.Trigger)
                {
                    // The normal points from j to i; i's side keeps it, j's side gets it turned.
                    bool iIsA = ReferenceEquals(pair.A, ci);
                    SetContact(iIsA ? pair.ForA : pair.ForB, ci, cj, bi, bj, contact, false);
                    SetContact(iIsA ? pair.ForB : pair.ForA, cj, ci, bj, bi, contact, true);
                }
                m_events.Add((pair, phase));
            }
        }
        m_pairs.TakeEnded(m_ended);
        foreach (var pair in m_ended)
        {
            EndContact(pair.ForA);
            EndContact(pair.ForB);
            m_events.Add((pair, ContactPairs<TCollider, TRecord>.Phase.Exit));
        }
        m_ended.Clear();

        // Handlers may move, disable or destroy colliders; they run after the whole tick has been found.
        foreach (var (pair, phase) in m_events)
        {
            Raise(pair.A, pair.ForA, pair.B, pair.Trigger, phase);
            Raise(pair.B, pair.ForB, pair.A, pair.Trigger, phase);
        }
        m_events.Clear();
    }

    void Raise(TCollider own, TRecord record, TCollider other, bool trigger, ContactPairs<TCollider, TRecord>.Phase phase)
    {
        if (own.IsDestroyed) return;
        m_receivers.Clear();
        own.Node.GetComponents(m_receivers);
        var body = own.Node.GetComponentInParent<TBody>();
        if (body != null && !ReferenceEquals(body.Node, own.Node)) body.Node.GetComponents(m_receivers);
        foreach (var r in m_receivers)
        {
            var component = (Component)(object)r;
            if (!component.IsActiveAndEnabled) continue;
            try { Deliver(r, phase, trigger, record, other); }
            catch (Exception ex) { Log.Exception(ex, $"{component.GetType().Name} {(trigger ? "trigger" : "contact")} {phase} on '{component.Name}'"); }
        }
    }

    private protected bool Accepts(TCollider c, int layerMask) =>
        (layerMask & (1 << c.Node.Layer)) != 0 && (QueriesHitTriggers || !IsTrigger(c));
}
