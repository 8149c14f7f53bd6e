// Makes the node's 2D colliders take part in contacts and triggers; its velocity moves the node each physics tick.
using System.Numerics;

namespace Plume.Engine;

public sealed class Rigidbody2D : Component
{
    /// <summary>World units per second in the XY plane.</summary>
    public Vector2 Velocity { get; set; }

    protected internal override void OnEnable() => PhysicsWorld2D.Current.Add(this);
    protected internal override void OnDisable() => PhysicsWorld2D.Current.Remove(this);
}
