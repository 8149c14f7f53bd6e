// A box collider: size in local units, scaled by the node's world scale, turned with the node.
using System.Numerics;

namespace Plume.Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override Shape3D WorldShape() =>
        Shape3D.Box(Transform.TransformPoint(Center), Size * Transform.LossyScale * 0.5f, Transform.Rotation);
}
