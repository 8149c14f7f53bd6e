// What a component learns of a 3D contact: the other collider, where they touch and how fast they meet.
using System.Numerics;

namespace Plume.Engine;

/// <summary>A point where two colliders touch; the normal points from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// One pair's contact as seen from one side. The physics world reuses the record for the pair's later events, so a
/// handler copies what it wants to keep.
/// </summary>
public sealed class ContactRecord
{
    readonly ContactPoint[] m_points = new ContactPoint[1];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The collider on the receiving side.</summary>
    public Collider OwnCollider { get; internal set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Node Node => Collider.Node;
    public Transform Transform => Collider.Transform;
    /// <summary>The other body's velocity minus this one's (a static collider counts as still).</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Points of the current touch; none in the exit event.</summary>
    public int ContactCount { get; internal set; }
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? m_points[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public ContactPoint[] Contacts => m_points[..ContactCount];

    internal void Set(Collider own, Collider other, Vector3 relativeVelocity, ContactPoint? point)
    {
        OwnCollider = own;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        ContactCount = point.HasValue ? 1 : 0;
        if (point.HasValue) m_points[0] = point.Value;
    }
}
