// A half-line from an origin along a normalised direction.
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Pairs an origin with a direction that the constructor normalises, so GetPoint's distance is a
/// true length; writing the direction field directly skips that.
/// </summary>
public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // A zero direction is kept, since normalising it would give NaN.
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : direction;
    }

    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {direction}";
}
