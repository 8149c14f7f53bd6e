// The 2D physics of the current engine: contacts and triggers between box and circle colliders, ray and point casts,
// and pointer presses on colliders (IMouseEvents).
using System.Numerics;
using Phase = Plume.Engine.ContactPairs<Plume.Engine.Collider2D, Plume.Engine.ContactRecord2D>.Phase;

namespace Plume.Engine;

/// <summary>
/// Supplies the 2D steps that the contact base class leaves abstract: moving bodies, capturing
/// shapes, testing a pair, filling records and calling receivers. CaptureShapes takes one world
/// shape per collider and Touching reads them back by index, so a capture must come first and the
/// collider list must not change between the two. Ray and point queries skip that snapshot and ask
/// each collider for its shape at the time of the call.
/// </summary>
public sealed class PhysicsWorld2D : ContactWorld<Collider2D, Rigidbody2D, ContactRecord2D, IContactEvents2D>
{
    // The presses live as an input system of the engine, as long as this world.
    PhysicsWorld2D(Engine engine) : base(engine) => _ = new PointerPresses2D(this, engine);

    public static PhysicsWorld2D Current
    {
        // The world is stored in the engine's services and created on first use, so each engine
        // has its own.
        get
        {
            var engine = Engine.Require();
            return engine.Services.GetOrAdd(() => new PhysicsWorld2D(engine));
        }
    }

    private protected override void MoveBodies(float dt)
    {
        // The step has a zero Z, so a moving body keeps its depth.
        foreach (var body in m_bodies)
            if (body.Velocity != Vector2.Zero) body.Transform.Position += new Vector3(body.Velocity * dt, 0);
    }

    readonly List<Shape2D> m_shapes = new();

    private protected override void CaptureShapes()
    {
        m_shapes.Clear();
        // Shape i must belong to collider i, because Touching is given only indices.
        foreach (var c in m_colliders) m_shapes.Add(c.WorldShape());
    }
    private protected override Rigidbody2D? BodyOf(Collider2D c) => c.AttachedRigidbody;
    private protected override bool IsTrigger(Collider2D c) => c.IsTrigger;

    private protected override bool Touching(int i, int j, out ContactInfo contact)
    {
        contact = default;
        var (a, b) = (m_shapes[i], m_shapes[j]);
        // The bounds test is cheap and rejects distant pairs before the exact test. On a miss the
        // contact stays default, even if Overlap has filled in some values.
        if (!a.BoundsOverlap(b) || !Shape2D.Overlap(a, b, out var point, out var normal, out var depth)) return false;
        contact = new ContactInfo(new Vector3(point, 0), new Vector3(normal, 0), depth);
        return true;
    }

    private protected override void SetContact(ContactRecord2D record, Collider2D own, Collider2D other, Rigidbody2D? ownBody, Rigidbody2D? otherBody, in ContactInfo contact, bool flip)
    {
        // Velocity of the other side as seen from the own side; a missing body counts as still.
        // Own (2, 0) against a bodiless collider gives (-2, 0).
        var rel = (otherBody?.Velocity ?? Vector2.Zero) - (ownBody?.Velocity ?? Vector2.Zero);
        var normal = new Vector2(contact.Normal.X, contact.Normal.Y);
        // The stored normal points from the pair's second shape to its first, and flip turns it
        // round. Depth is passed on negated, so a penetration of 0.2 arrives as -0.2.
        record.Set(own, other, rel, new ContactPoint2D(new Vector2(contact.Point.X, contact.Point.Y), flip ? -normal : normal, -contact.Depth));
    }

    /// <summary>
    /// Keeps the colliders and the last relative velocity, but a finished contact has no contact
    /// point.
    /// </summary>
    private protected override void EndContact(ContactRecord2D record) => record.Set(record.OwnCollider, record.Collider, record.RelativeVelocity, null);

    private protected override void Deliver(IContactEvents2D r, Phase phase, bool trigger, ContactRecord2D record, Collider2D other)
    {
        // Collisions hand over the whole record, triggers only the other collider. The default arm
        // serves the trigger exit.
        switch (phase, trigger)
        {
            case (Phase.Enter, false): r.OnCollisionEnter2D(record); break;
            case (Phase.Stay, false): r.OnCollisionStay2D(record); break;
            case (Phase.Exit, false): r.OnCollisionExit2D(record); break;
            case (Phase.Enter, true): r.OnTriggerEnter2D(other); break;
            case (Phase.Stay, true): r.OnTriggerStay2D(other); break;
            default: r.OnTriggerExit2D(other); break;
        }
    }

    /// <summary>
    /// The nearest collider along the ray within the distance and layers, or an empty hit. A ray starting inside a
    /// collider hits it at distance 0.
    /// </summary>
    public RayHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        RayHit2D best = default;
        // The null test is needed because an empty hit has distance 0, which no real hit could
        // beat. On equal distances the earlier collider stays.
        foreach (var hit in Hits(origin, direction, distance, layerMask))
            if (best.Collider == null || hit.Distance < best.Distance) best = hit;
        return best;
    }

    public RayHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = Hits(origin, direction, distance, layerMask);
        // List.Sort is not stable, so hits at equal distance come in no fixed order.
        hits.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return hits.ToArray();
    }

    List<RayHit2D> Hits(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var hits = new List<RayHit2D>();
        // Normalizing a zero vector would give NaN, so such a ray hits nothing.
        if (direction == Vector2.Zero) return hits;
        // With a unit direction, distances are in world units whatever length the caller passed.
        direction = Vector2.Normalize(direction);
        foreach (var c in m_colliders)
            if (Accepts(c, layerMask) && c.WorldShape().Raycast(origin, direction, out var d, out var n) && d <= distance)
                hits.Add(new RayHit2D(c, origin + direction * d, n, d));
        return hits;
    }

    /// <summary>The first collider (in the order they were enabled) containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        foreach (var c in m_colliders)
            if (Accepts(c, layerMask) && c.WorldShape().Contains(point)) return c;
        return null;
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var found = new List<Collider2D>();
        foreach (var c in m_colliders)
            if (Accepts(c, layerMask) && c.WorldShape().Contains(point)) found.Add(c);
        return found.ToArray();
    }
}
