// The result of a 2D ray cast; an empty hit has no collider and distance 0.
using System.Numerics;

namespace Plume.Engine;

public readonly record struct RayHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public Node? Node => Collider?.Node;
    public Transform? Transform => Collider?.Transform;
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
}
