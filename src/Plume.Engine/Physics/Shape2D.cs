// World-space 2D collider shapes in the XY plane (circles and turned boxes) and the overlap, point and ray tests.
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Holds a circle or box as an immutable value and answers geometric questions about it. Box and
/// Circle build the values and make sizes non-negative; the constructor then derives the
/// world-aligned bounds. Overlap picks a test by the kinds of the two shapes and reports one
/// contact whose normal points from the second to the first. Tests on turned boxes work in the
/// box's own frame, through ToLocal and ToWorld, or project onto its axes. Touching edges count as
/// contact.
/// </summary>
readonly struct Shape2D
{
    public readonly bool IsCircle;
    public readonly Vector2 Center;
    /// <summary>Half the box's size along its own axes, or the circle's radius on both axes.</summary>
    public readonly Vector2 Extents;
    /// <summary>The box's own X axis in the world (unit X when it is not turned).</summary>
    public readonly Vector2 AxisX;
    /// <summary>
    /// Half the size of the world-aligned box around the shape, computed once because Min, Max and
    /// BoundsOverlap rely on it.
    /// </summary>
    public readonly Vector2 BoundsExtents;

    Shape2D(bool circle, Vector2 center, Vector2 extents, Vector2 axisX)
    {
        IsCircle = circle;
        Center = center;
        Extents = extents;
        AxisX = axisX;
        // Each own axis adds its absolute world components times its extent. Extents (2, 1) turned
        // by 90 degrees give (0, 2) + (1, 0) = (1, 2).
        BoundsExtents = axisX == Vector2.UnitX
            ? extents
            : Vector2.Abs(axisX) * extents.X + Vector2.Abs(new Vector2(-axisX.Y, axisX.X)) * extents.Y;
    }

    /// <summary>A box turned by the angle in radians (counter-clockwise from the X axis).</summary>
    public static Shape2D Box(Vector2 center, Vector2 extents, float angle)
    {
        // Angle 0 stores exactly unit X, which IsTurned compares against. A full turn in radians
        // leaves a rounding error in the sine and still counts as turned.
        var axis = angle == 0 ? Vector2.UnitX : new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return new(false, center, Vector2.Abs(extents), axis);
    }

    /// <summary>
    /// The unit X axis makes the constructor use the radius directly as the bounds.
    /// </summary>
    public static Shape2D Circle(Vector2 center, float radius) => new(true, center, new Vector2(MathF.Abs(radius)), Vector2.UnitX);

    public float Radius => Extents.X;
    public Vector2 AxisY => new(-AxisX.Y, AxisX.X);
    public bool IsTurned => AxisX != Vector2.UnitX;
    public Vector2 Min => Center - BoundsExtents;
    public Vector2 Max => Center + BoundsExtents;

    /// <summary>
    /// Projects onto the two perpendicular unit axes, which undoes ToWorld without any
    /// trigonometry.
    /// </summary>
    Vector2 ToLocal(Vector2 world)
    {
        var d = world - Center;
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisY));
    }

    Vector2 ToWorldDirection(Vector2 local) => AxisX * local.X + AxisY * local.Y;
    Vector2 ToWorld(Vector2 local) => Center + ToWorldDirection(local);

    public bool BoundsOverlap(in Shape2D o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    public bool Contains(Vector2 p)
    {
        if (IsCircle) return Vector2.DistanceSquared(p, Center) <= Radius * Radius;
        var l = Vector2.Abs(ToLocal(p));
        // Lets corners lying on an edge pass despite rounding in ToLocal; circles get no such
        // margin.
        const float slack = 1e-4f;
        return l.X <= Extents.X + slack && l.Y <= Extents.Y + slack;
    }

    /// <summary>Whether the shapes touch; the contact point, the normal from <paramref name="b"/> towards <paramref name="a"/>, the depth.</summary>
    public static bool Overlap(in Shape2D a, in Shape2D b, out Vector2 point, out Vector2 normal, out float depth)
    {
        if (a.IsCircle && b.IsCircle)
        {
            var d = a.Center - b.Center;
            float dist = d.Length();
            // Radii 1 and 1 with centres 1.5 apart give depth 0.5, and the point lies 0.75 from
            // b's centre, midway through the overlap. Coincident centres have no direction, so the
            // normal falls back to up.
            depth = a.Radius + b.Radius - dist;
            normal = dist > 1e-6f ? d / dist : new Vector2(0, 1);
            point = b.Center + normal * (b.Radius - depth * 0.5f);
            return depth >= 0;
        }
        if (!a.IsCircle && !b.IsCircle) return Boxes(a, b, out point, out normal, out depth);
        if (a.IsCircle) return CircleBox(a, b, out point, out normal, out depth);
        // CircleBox wants the circle first, so its normal runs from a to b here and must be
        // negated.
        bool hit = CircleBox(b, a, out point, out normal, out depth);
        normal = -normal;
        return hit;
    }

    /// <summary>Separating-axis test on the four box axes; the contact point is the mean of the corners inside the other box.</summary>
    static bool Boxes(in Shape2D a, in Shape2D b, out Vector2 point, out Vector2 normal, out float depth)
    {
        var between = a.Center - b.Center;
        depth = float.PositiveInfinity;
        normal = new Vector2(0, 1);
        point = default;
        // For two rectangles the edge directions are the only axes that can separate them, so four
        // checks suffice.
        for (int k = 0; k < 4; k++)
        {
            var axis = k switch { 0 => a.AxisX, 1 => a.AxisY, 2 => b.AxisX, _ => b.AxisY };
            // Half the length of the box's shadow on the axis. Extents (1, 1) turned by 45 degrees
            // reach about 1.41 along world X.
            float ra = a.Extents.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Extents.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
            float rb = b.Extents.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Extents.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
            float distance = Vector2.Dot(between, axis);
            float overlap = ra + rb - MathF.Abs(distance);
            if (overlap < 0) return false;
            // The shallowest axis gives the shortest way out. The strict comparison lets the
            // earlier axis win ties, so a's axes go before b's.
            if (overlap < depth)
            {
                depth = overlap;
                normal = distance >= 0 ? axis : -axis;
            }
        }
        if (!a.IsTurned && !b.IsTurned)
        {
            // Aligned boxes touch over a rectangle: its middle.
            point = (Vector2.Max(a.Min, b.Min) + Vector2.Min(a.Max, b.Max)) * 0.5f;
            return true;
        }
        var sum = Vector2.Zero;
        int count = 0;
        a.CornersInside(b, ref sum, ref count);
        b.CornersInside(a, ref sum, ref count);
        // Boxes crossed like a plus sign overlap with no corner inside either, so the midpoint of
        // the centres stands in.
        point = count > 0 ? sum / count : (a.Center + b.Center) * 0.5f;
        return true;
    }

    void CornersInside(in Shape2D other, ref Vector2 sum, ref int count)
    {
        for (int i = 0; i < 4; i++)
        {
            // The two low bits of i choose the signs: 0 is (-, -), 1 is (+, -), 2 is (-, +) and 3
            // is (+, +).
            var corner = ToWorld(new Vector2((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1) * Extents);
            if (!other.Contains(corner)) continue;
            sum += corner;
            count++;
        }
    }

    static bool CircleBox(in Shape2D c, in Shape2D box, out Vector2 point, out Vector2 normal, out float depth)
    {
        var local = box.ToLocal(c.Center);
        // Clamping yields the box point nearest the circle's centre, or the centre itself when it
        // is inside, which makes the distance zero.
        var closest = Vector2.Clamp(local, -box.Extents, box.Extents);
        var d = local - closest;
        float dist = d.Length();
        if (dist > 1e-6f)
        {
            normal = box.ToWorldDirection(d / dist);
            depth = c.Radius - dist;
            point = box.ToWorld(closest);
            return depth >= 0;
        }
        // With the centre inside, the way out is the nearest face, X on a tie. Extents (2, 1),
        // centre (1.5, 0) and radius 1 give a push of 0.5, depth 1.5 and a point on the right
        // face.
        var toFace = box.Extents - Vector2.Abs(local);
        bool alongX = toFace.X <= toFace.Y;
        var n = alongX ? new Vector2(local.X >= 0 ? 1 : -1, 0) : new Vector2(0, local.Y >= 0 ? 1 : -1);
        normal = box.ToWorldDirection(n);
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
            // This quadratic has no leading factor, so direction must have unit length. From (-3,
            // 0) along +X at a unit circle around the origin, b = -3, disc = 9 - 8 = 1 and the
            // distance is 2. A positive b means the ray leads away.
            float disc = b * b - (m.LengthSquared() - Radius * Radius);
            if (b > 0 || disc < 0) return false;
            distance = -b - MathF.Sqrt(disc);
            normal = Vector2.Normalize(origin + direction * distance - Center);
            return true;
        }
        // Slabs in the box's own frame, where it is axis-aligned around the origin.
        var o = ToLocal(origin);
        var dir = new Vector2(Vector2.Dot(direction, AxisX), Vector2.Dot(direction, AxisY));
        float tmin = 0, tmax = float.PositiveInfinity;
        var localNormal = Vector2.Zero;
        for (int i = 0; i < 2; i++)
        {
            float oi = i == 0 ? o.X : o.Y, di = i == 0 ? dir.X : dir.Y, e = i == 0 ? Extents.X : Extents.Y;
            // A ray parallel to this pair of faces never crosses them, so it either misses or
            // leaves the range unchanged, and the division is avoided.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -e || oi > e) return false;
                continue;
            }
            // Entry is assumed through the negative face, and swapping means the positive one.
            // With e = 1, oi = 3 and di = -1, the values 4 and 2 swap, giving entry at 2 with
            // normal +1.
            float t1 = (-e - oi) / di, t2 = (e - oi) / di;
            float sign = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            if (t1 > tmin) { tmin = t1; localNormal = i == 0 ? new Vector2(sign, 0) : new Vector2(0, sign); }
            tmax = MathF.Min(tmax, t2);
            // The ray leaves one pair of faces before entering the other, or the box lies behind
            // it.
            if (tmin > tmax) return false;
        }
        // No face was entered ahead of the origin, so there is no normal to report.
        if (localNormal == Vector2.Zero) return false;
        distance = tmin;
        normal = ToWorldDirection(localNormal);
        return true;
    }
}
