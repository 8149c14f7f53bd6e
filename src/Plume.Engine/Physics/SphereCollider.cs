// A sphere collider: radius in local units, scaled by the largest axis of the node's world scale.
using System.Numerics;

namespace Plume.Engine;

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override Shape3D WorldShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return Shape3D.Sphere(Transform.TransformPoint(Center), Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
