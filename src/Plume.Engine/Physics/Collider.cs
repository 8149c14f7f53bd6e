// Base of 3D colliders: a shape on the node, solid or a trigger, moved by the rigidbody on it or above it if any.
using System.Numerics;

namespace Plume.Engine;

public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps (trigger events) instead of contacts.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the node's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The live rigidbody on this node or the nearest parent, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var body = Node.GetComponentInParent<Rigidbody>();
            return body != null && body.IsActiveAndEnabled ? body : null;
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            var s = WorldShape();
            return new Bounds(s.Center, s.BoundsExtents * 2f);
        }
    }

    internal abstract Shape3D WorldShape();

    protected internal override void OnEnable() => PhysicsWorld.Current.Add(this);
    protected internal override void OnDisable() => PhysicsWorld.Current.Remove(this);
}
