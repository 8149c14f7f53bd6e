// The 3D physics of the current engine: contacts and triggers between box and sphere colliders, and ray casts.
using System.Numerics;
using Phase = Plume.Engine.ContactPairs<Plume.Engine.Collider, Plume.Engine.ContactRecord>.Phase;

namespace Plume.Engine;

/// <summary>
/// Supplies the 3D half of the tick that the base class drives: bodies move, shapes are captured,
/// pairs are tested against those captures, and records are filled and delivered to handlers. The
/// captured shapes are matched to colliders by list index, so both lists must keep the same order
/// until pair testing ends. Ray casts stay outside that cycle and build each collider's shape
/// afresh, so they see transforms as they are at the time of the call.
/// </summary>
public sealed class PhysicsWorld : ContactWorld<Collider, Rigidbody, ContactRecord, IContactEvents>
{
    PhysicsWorld(Engine engine) : base(engine) { }

    /// <summary>
    /// Created on first use and then kept in the engine's services; construction also registers the
    /// physics step with that engine.
    /// </summary>
    public static PhysicsWorld Current
    {
        get
        {
            var engine = Engine.Require();
            return engine.Services.GetOrAdd(() => new PhysicsWorld(engine));
        }
    }

    private protected override void MoveBodies(float dt)
    {
        // Runs before shapes are captured, so contacts reflect this tick's positions. Bodies at
        // rest are skipped, leaving their transforms unwritten.
        foreach (var body in m_bodies)
            if (body.Velocity != Vector3.Zero) body.Transform.Position += body.Velocity * dt;
    }

    readonly List<Shape3D> m_shapes = new();

    private protected override void CaptureShapes()
    {
        m_shapes.Clear();
        foreach (var c in m_colliders) m_shapes.Add(c.WorldShape());
    }
    private protected override Rigidbody? BodyOf(Collider c) => c.AttachedRigidbody;
    private protected override bool IsTrigger(Collider c) => c.IsTrigger;

    private protected override bool Touching(int i, int j, out ContactInfo contact)
    {
        contact = default;
        var (a, b) = (m_shapes[i], m_shapes[j]);
        // The cheaper bounds test goes first, so the exact overlap test runs only for pairs whose
        // bounds meet.
        if (!a.BoundsOverlap(b) || !Shape3D.Overlap(a, b, out var point, out var normal, out var depth)) return false;
        contact = new ContactInfo(point, normal, depth);
        return true;
    }

    private protected override void SetContact(ContactRecord record, Collider own, Collider other, Rigidbody? ownBody, Rigidbody? otherBody, in ContactInfo contact, bool flip)
    {
        // A missing body counts as zero velocity: if this side moves at (1, 0, 0) against a static
        // collider, the result is (-1, 0, 0).
        var rel = (otherBody?.Velocity ?? Vector3.Zero) - (ownBody?.Velocity ?? Vector3.Zero);
        // Depth is negated because overlap is a negative separation: a depth of 0.1 is stored as
        // -0.1.
        record.Set(own, other, rel, new ContactPoint(contact.Point, flip ? -contact.Normal : contact.Normal, -contact.Depth));
    }

    /// <summary>
    /// Passing no point sets the contact count to zero, while the colliders and the last relative
    /// velocity remain readable in the exit event.
    /// </summary>
    private protected override void EndContact(ContactRecord record) => record.Set(record.OwnCollider, record.Collider, record.RelativeVelocity, null);

    /// <summary>
    /// Trigger events pass the other collider directly, because the step never fills the records of
    /// trigger pairs.
    /// </summary>
    private protected override void Deliver(IContactEvents r, Phase phase, bool trigger, ContactRecord record, Collider other)
    {
        switch (phase, trigger)
        {
            case (Phase.Enter, false): r.OnCollisionEnter(record); break;
            case (Phase.Stay, false): r.OnCollisionStay(record); break;
            case (Phase.Exit, false): r.OnCollisionExit(record); break;
            case (Phase.Enter, true): r.OnTriggerEnter(other); break;
            case (Phase.Stay, true): r.OnTriggerStay(other); break;
            default: r.OnTriggerExit(other); break;
        }
    }

    /// <summary>The nearest collider the ray enters within the distance and layers; a ray starting inside one misses it.</summary>
    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        bool found = false;
        foreach (var c in m_colliders)
        {
            if (!Accepts(c, layerMask) || !c.WorldShape().Raycast(ray, out var d, out var n) || d > maxDistance) continue;
            // On equal distances the collider earlier in the list wins.
            if (found && d >= hit.Distance) continue;
            hit = new RayHit(c, ray.GetPoint(d), n, d);
            found = true;
        }
        return found;
    }

    /// <summary>The nearest hit, or an empty record (no collider, distance 0) when nothing is hit.</summary>
    public RayHit Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        // The found flag can be ignored because a miss leaves the hit at its default.
        Raycast(ray, out var hit, maxDistance, layerMask);
        return hit;
    }

    /// <summary>Every collider the ray enters within the distance and layers, nearest first.</summary>
    public RayHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RayHit>();
        foreach (var c in m_colliders)
            if (Accepts(c, layerMask) && c.WorldShape().Raycast(ray, out var d, out var n) && d <= maxDistance)
                hits.Add(new RayHit(c, ray.GetPoint(d), n, d));
        // This sort isn't stable, so hits at equal distance come in no guaranteed order.
        hits.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return hits.ToArray();
    }
}
