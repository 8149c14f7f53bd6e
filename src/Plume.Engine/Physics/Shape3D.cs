// World-space 3D collider shapes (spheres and turned boxes) and the overlap and ray tests between them.
using System.Numerics;

namespace Plume.Engine;

readonly struct Shape3D
{
    public readonly bool IsSphere;
    public readonly Vector3 Center;
    /// <summary>Half the box's size along its own axes, or the sphere's radius on every axis.</summary>
    public readonly Vector3 Extents;
    /// <summary>The box's turn (identity for spheres).</summary>
    public readonly Quaternion Rotation;
    /// <summary>Half the size of the world-aligned box around the shape.</summary>
    public readonly Vector3 BoundsExtents;

    Shape3D(bool sphere, Vector3 center, Vector3 extents, Quaternion rotation)
    {
        IsSphere = sphere;
        Center = center;
        Extents = extents;
        Rotation = rotation;
        BoundsExtents = rotation.IsIdentity
            ? extents
            : Vector3.Abs(Axis(rotation, 0)) * extents.X + Vector3.Abs(Axis(rotation, 1)) * extents.Y + Vector3.Abs(Axis(rotation, 2)) * extents.Z;
    }

    public static Shape3D Box(Vector3 center, Vector3 extents, Quaternion rotation) =>
        new(false, center, Vector3.Abs(extents), Quaternion.Normalize(rotation));

    public static Shape3D Sphere(Vector3 center, float radius) => new(true, center, new Vector3(MathF.Abs(radius)), Quaternion.Identity);

    public float Radius => Extents.X;
    public Vector3 Min => Center - BoundsExtents;
    public Vector3 Max => Center + BoundsExtents;

    static Vector3 Axis(Quaternion q, int i) => Vector3.Transform(i == 0 ? Vector3.UnitX : i == 1 ? new Vector3(0, 1, 0) : Vector3.UnitZ, q);

    Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Conjugate(Rotation));
    Vector3 ToWorld(Vector3 local) => Center + Vector3.Transform(local, Rotation);

    bool ContainsPoint(Vector3 world)
    {
        var l = Vector3.Abs(ToLocal(world));
        const float slack = 1e-4f;
        return l.X <= Extents.X + slack && l.Y <= Extents.Y + slack && l.Z <= Extents.Z + slack;
    }

    public bool BoundsOverlap(in Shape3D o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>
    /// Whether the shapes touch; the contact point, the normal pointing from <paramref name="b"/> towards
    /// <paramref name="a"/>, and the penetration depth (zero when they just touch).
    /// </summary>
    public static bool Overlap(in Shape3D a, in Shape3D b, out Vector3 point, out Vector3 normal, out float depth)
    {
        if (a.IsSphere && b.IsSphere) return Spheres(a, b, out point, out normal, out depth);
        if (!a.IsSphere && !b.IsSphere)
            return a.Rotation.IsIdentity && b.Rotation.IsIdentity
                ? AlignedBoxes(a, b, out point, out normal, out depth)
                : TurnedBoxes(a, b, out point, out normal, out depth);
        if (a.IsSphere) return SphereBox(a, b, out point, out normal, out depth);
        bool hit = SphereBox(b, a, out point, out normal, out depth);
        normal = -normal;
        return hit;
    }

    static bool Spheres(in Shape3D a, in Shape3D b, out Vector3 point, out Vector3 normal, out float depth)
    {
        var d = a.Center - b.Center;
        float dist = d.Length();
        depth = a.Radius + b.Radius - dist;
        normal = dist > 1e-6f ? d / dist : new Vector3(0, 1, 0);
        point = b.Center + normal * (b.Radius - depth * 0.5f);
        return depth >= 0;
    }

    static bool AlignedBoxes(in Shape3D a, in Shape3D b, out Vector3 point, out Vector3 normal, out float depth)
    {
        var lo = Vector3.Max(a.Min, b.Min);
        var hi = Vector3.Min(a.Max, b.Max);
        var overlap = hi - lo;
        point = (lo + hi) * 0.5f;
        // Push out along the axis of least overlap.
        int axis = overlap.X <= overlap.Y && overlap.X <= overlap.Z ? 0 : overlap.Y <= overlap.Z ? 1 : 2;
        depth = overlap[axis];
        normal = Vector3.Zero;
        normal[axis] = a.Center[axis] >= b.Center[axis] ? 1f : -1f;
        return overlap.X >= 0 && overlap.Y >= 0 && overlap.Z >= 0;
    }

    /// <summary>Separating-axis test of two turned boxes; the contact point is the mean of the corners inside the other box.</summary>
    static bool TurnedBoxes(in Shape3D a, in Shape3D b, out Vector3 point, out Vector3 normal, out float depth)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        for (int i = 0; i < 3; i++)
        {
            axes[i] = Axis(a.Rotation, i);
            axes[3 + i] = Axis(b.Rotation, i);
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++) axes[6 + i * 3 + j] = Vector3.Cross(axes[i], axes[3 + j]);

        var between = a.Center - b.Center;
        depth = float.PositiveInfinity;
        normal = new Vector3(0, 1, 0);
        for (int k = 0; k < 15; k++)
        {
            var axis = axes[k];
            float len = axis.Length();
            if (len < 1e-5f) continue;
            axis /= len;
            float ra = 0, rb = 0;
            for (int i = 0; i < 3; i++)
            {
                ra += a.Extents[i] * MathF.Abs(Vector3.Dot(axes[i], axis));
                rb += b.Extents[i] * MathF.Abs(Vector3.Dot(axes[3 + i], axis));
            }
            float distance = Vector3.Dot(between, axis);
            float overlap = ra + rb - MathF.Abs(distance);
            if (overlap < 0)
            {
                point = default;
                return false;
            }
            // Face axes win ties over edge axes, which only matter when they are clearly shallower.
            if (overlap < depth - (k >= 6 ? 1e-4f : 0f))
            {
                depth = overlap;
                normal = distance >= 0 ? axis : -axis;
            }
        }

        var sum = Vector3.Zero;
        int count = 0;
        a.CornersInside(b, ref sum, ref count);
        b.CornersInside(a, ref sum, ref count);
        point = count > 0 ? sum / count : (b.ClosestPoint(a.Center) + a.ClosestPoint(b.Center)) * 0.5f;
        return true;
    }

    /// <summary>Adds up this box's corners that lie inside the other box.</summary>
    void CornersInside(in Shape3D other, ref Vector3 sum, ref int count)
    {
        for (int i = 0; i < 8; i++)
        {
            var sign = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var corner = ToWorld(sign * Extents);
            if (!other.ContainsPoint(corner)) continue;
            sum += corner;
            count++;
        }
    }

    Vector3 ClosestPoint(Vector3 world) => ToWorld(Vector3.Clamp(ToLocal(world), -Extents, Extents));

    /// <summary>Sphere <paramref name="s"/> against box <paramref name="box"/>; the normal points from the box to the sphere.</summary>
    static bool SphereBox(in Shape3D s, in Shape3D box, out Vector3 point, out Vector3 normal, out float depth)
    {
        var local = box.ToLocal(s.Center);
        var closest = Vector3.Clamp(local, -box.Extents, box.Extents);
        var d = local - closest;
        float dist = d.Length();
        if (dist > 1e-6f)
        {
            normal = Vector3.Transform(d / dist, box.Rotation);
            depth = s.Radius - dist;
            point = box.ToWorld(closest);
            return depth >= 0;
        }
        // The centre is inside the box: leave through the nearest face.
        var toFace = box.Extents - Vector3.Abs(local);
        int axis = toFace.X <= toFace.Y && toFace.X <= toFace.Z ? 0 : toFace.Y <= toFace.Z ? 1 : 2;
        var n = Vector3.Zero;
        n[axis] = local[axis] >= 0 ? 1f : -1f;
        normal = Vector3.Transform(n, box.Rotation);
        depth = s.Radius + toFace[axis];
        point = s.Center + normal * toFace[axis];
        return true;
    }

    /// <summary>Where a ray starting outside the shape enters it; a ray starting inside does not hit.</summary>
    public bool Raycast(in Ray ray, out float distance, out Vector3 normal)
    {
        normal = Vector3.Zero;
        distance = 0;
        if (IsSphere)
        {
            var m = ray.origin - Center;
            float c = m.LengthSquared() - Radius * Radius;
            if (c < 0) return false;
            float b = Vector3.Dot(m, ray.direction);
            float disc = b * b - c;
            if (b > 0 || disc < 0) return false;
            distance = -b - MathF.Sqrt(disc);
            normal = Vector3.Normalize(ray.GetPoint(distance) - Center);
            return true;
        }
        // In the box's own frame the box is axis-aligned around the origin; turning keeps distances.
        var inverse = Quaternion.Conjugate(Rotation);
        var local = new Ray(ToLocal(ray.origin), Vector3.Transform(ray.direction, inverse));
        var bounds = new Bounds(Vector3.Zero, Extents * 2f);
        if (bounds.Contains(local.origin) || !bounds.IntersectRay(local, out distance)) return false;
        var p = local.GetPoint(distance);
        var rel = new Vector3(p.X / Nz(Extents.X), p.Y / Nz(Extents.Y), p.Z / Nz(Extents.Z));
        var abs = Vector3.Abs(rel);
        int axis = abs.X >= abs.Y && abs.X >= abs.Z ? 0 : abs.Y >= abs.Z ? 1 : 2;
        var n = Vector3.Zero;
        n[axis] = rel[axis] >= 0 ? 1f : -1f;
        normal = Vector3.Transform(n, Rotation);
        return true;
    }

    static float Nz(float v) => v == 0 ? 1e-6f : v;
}
