// World-space 2D collider shapes (in the XY plane) and the overlap, point and ray tests between them.
using System.Numerics;

namespace Plume.Engine;

readonly struct Shape2D
{
    public readonly bool IsCircle;
    public readonly Vector2 Center;
    /// <summary>Half the box's size, or the circle's radius on both axes.</summary>
    public readonly Vector2 Extents;

    Shape2D(bool circle, Vector2 center, Vector2 extents)
    {
        IsCircle = circle;
        Center = center;
        Extents = extents;
    }

    public static Shape2D Box(Vector2 center, Vector2 extents) => new(false, center, Vector2.Abs(extents));
    public static Shape2D Circle(Vector2 center, float radius) => new(true, center, new Vector2(MathF.Abs(radius)));

    public float Radius => Extents.X;
    public Vector2 Min => Center - Extents;
    public Vector2 Max => Center + Extents;

    public bool BoundsOverlap(in Shape2D o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    public bool Contains(Vector2 p) =>
        IsCircle ? Vector2.DistanceSquared(p, Center) <= Radius * Radius : p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>Whether the shapes touch; the contact point, the normal from <paramref name="b"/> towards <paramref name="a"/>, the depth.</summary>
    public static bool Overlap(in Shape2D a, in Shape2D b, out Vector2 point, out Vector2 normal, out float depth)
    {
        if (a.IsCircle && b.IsCircle)
        {
            var d = a.Center - b.Center;
            float dist = d.Length();
            depth = a.Radius + b.Radius - dist;
            normal = dist > 1e-6f ? d / dist : Vector2.UnitY;
            point = b.Center + normal * (b.Radius - depth * 0.5f);
            return depth >= 0;
        }
        if (!a.IsCircle && !b.IsCircle)
        {
            var lo = Vector2.Max(a.Min, b.Min);
            var hi = Vector2.Min(a.Max, b.Max);
            var overlap = hi - lo;
            point = (lo + hi) * 0.5f;
            bool alongX = overlap.X <= overlap.Y;
            depth = alongX ? overlap.X : overlap.Y;
            normal = alongX ? new Vector2(a.Center.X >= b.Center.X ? 1 : -1, 0) : new Vector2(0, a.Center.Y >= b.Center.Y ? 1 : -1);
            return overlap.X >= 0 && overlap.Y >= 0;
        }
        if (a.IsCircle) return CircleBox(a, b, out point, out normal, out depth);
        bool hit = CircleBox(b, a, out point, out normal, out depth);
        normal = -normal;
        return hit;
    }

    static bool CircleBox(in Shape2D c, in Shape2D box, out Vector2 point, out Vector2 normal, out float depth)
    {
        var closest = Vector2.Clamp(c.Center, box.Min, box.Max);
        var d = c.Center - closest;
        float dist = d.Length();
        if (dist > 1e-6f)
        {
            normal = d / dist;
            depth = c.Radius - dist;
            point = closest;
            return depth >= 0;
        }
        var local = c.Center - box.Center;
        var toFace = box.Extents - Vector2.Abs(local);
        bool alongX = toFace.X <= toFace.Y;
        normal = alongX ? new Vector2(local.X >= 0 ? 1 : -1, 0) : new Vector2(0, local.Y >= 0 ? 1 : -1);
        float push = alongX ? toFace.X : toFace.Y;
        depth = c.Radius + push;
        point = c.Center + normal * push;
        return true;
    }

    /// <summary>Where the ray meets the shape; a ray starting inside hits at distance 0 with the normal against it.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = Vector2.Zero;
        if (Contains(origin))
        {
            normal = -direction;
            return true;
        }
        if (IsCircle)
        {
            var m = origin - Center;
            float b = Vector2.Dot(m, direction);
            float disc = b * b - (m.LengthSquared() - Radius * Radius);
            if (b > 0 || disc < 0) return false;
            distance = -b - MathF.Sqrt(disc);
            normal = Vector2.Normalize(origin + direction * distance - Center);
            return true;
        }
        float tmin = 0, tmax = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 2; i++)
        {
            float o = i == 0 ? origin.X : origin.Y, dir = i == 0 ? direction.X : direction.Y;
            float lo = i == 0 ? Min.X : Min.Y, hi = i == 0 ? Max.X : Max.Y;
            if (MathF.Abs(dir) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / dir, t2 = (hi - o) / dir;
            float sign = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            if (t1 > tmin) { tmin = t1; axis = i; normal = i == 0 ? new Vector2(sign, 0) : new Vector2(0, sign); }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        distance = tmin;
        return axis >= 0;
    }
}
