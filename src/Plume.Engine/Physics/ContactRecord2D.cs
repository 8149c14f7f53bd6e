// What a component learns of a 2D contact: the other collider, where they touch and how fast they meet.
using System.Numerics;

namespace Plume.Engine;

/// <summary>A point where two 2D colliders touch; the normal points from the other collider towards this one.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, float Separation);

/// <summary>One pair's 2D contact as seen from one side; reused for the pair's later events.</summary>
public sealed class ContactRecord2D
{
    readonly ContactPoint2D[] m_points = new ContactPoint2D[1];

    public Collider2D Collider { get; internal set; } = null!;
    public Collider2D OwnCollider { get; internal set; } = null!;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Node Node => Collider.Node;
    public Transform Transform => Collider.Transform;
    /// <summary>The other body's velocity minus this one's.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
    public int ContactCount { get; internal set; }
    public ContactPoint2D GetContact(int index) =>
        (uint)index < (uint)ContactCount ? m_points[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public ContactPoint2D[] Contacts => m_points[..ContactCount];

    internal void Set(Collider2D own, Collider2D other, Vector2 relativeVelocity, ContactPoint2D? point)
    {
        OwnCollider = own;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        ContactCount = point.HasValue ? 1 : 0;
        if (point.HasValue) m_points[0] = point.Value;
    }
}
