// The result of a 3D ray cast; an empty hit has no collider and distance 0.
using System.Numerics;

namespace Plume.Engine;

public readonly record struct RayHit(Collider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Node? Node => Collider?.Node;
    public Transform? Transform => Collider?.Transform;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
