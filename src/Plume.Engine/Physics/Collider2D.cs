// Base of 2D colliders: a shape in the XY plane, solid or a trigger, moved by the 2D rigidbody on it or above it if any.
using System.Numerics;

namespace Plume.Engine;

public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre relative to the node, in local units.</summary>
    public Vector2 Offset { get; set; }

    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            var body = Node.GetComponentInParent<Rigidbody2D>();
            return body != null && body.IsActiveAndEnabled ? body : null;
        }
    }

    /// <summary>Whether the world point lies inside the shape (its edge included).</summary>
    public bool OverlapPoint(Vector2 point) => WorldShape().Contains(point);

    internal abstract Shape2D WorldShape();

    internal Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    protected internal override void OnEnable() => PhysicsWorld2D.Current.Add(this);
    protected internal override void OnDisable() => PhysicsWorld2D.Current.Remove(this);
}
