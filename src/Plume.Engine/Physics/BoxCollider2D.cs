// A 2D box collider: size in local units, scaled by the node's world scale; it does not turn with the node.
using System.Numerics;

namespace Plume.Engine;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Shape2D WorldShape()
    {
        var s = Transform.LossyScale;
        return Shape2D.Box(WorldCenter, Size * new Vector2(s.X, s.Y) * 0.5f);
    }
}
