// Makes the node's colliders take part in contacts and triggers; its velocity moves the node each physics tick.
using System.Numerics;

namespace Plume.Engine;

public sealed class Rigidbody : Component
{
    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    protected internal override void OnEnable() => PhysicsWorld.Current.Add(this);
    protected internal override void OnDisable() => PhysicsWorld.Current.Remove(this);
}
