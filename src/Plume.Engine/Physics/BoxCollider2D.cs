// A 2D box collider: size in local units, scaled by the node's world scale, turned with the node about Z.
using System.Numerics;

namespace Plume.Engine;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Shape2D WorldShape()
    {
        var s = Transform.LossyScale;
        var x = Vector3.Transform(Vector3.UnitX, Transform.Rotation);
        return Shape2D.Box(WorldCenter, Size * new Vector2(s.X, s.Y) * 0.5f, MathF.Atan2(x.Y, x.X));
    }
}
