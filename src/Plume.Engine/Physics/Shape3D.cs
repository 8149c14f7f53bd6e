// World-space 3D collider shapes and the overlap and ray tests between them. Boxes stay axis-aligned in world space.
using System.Numerics;

namespace Plume.Engine;

readonly struct Shape3D
{
    public readonly bool IsSphere;
    public readonly Vector3 Center;
    /// <summary>Half the box's size, or the sphere's radius on every axis.</summary>
    public readonly Vector3 Extents;

    Shape3D(bool sphere, Vector3 center, Vector3 extents)
    {
        IsSphere = sphere;
        Center = center;
        Extents = extents;
    }

    public static Shape3D Box(Vector3 center, Vector3 extents) => new(false, center, Vector3.Abs(extents));
    public static Shape3D Sphere(Vector3 center, float radius) => new(true, center, new Vector3(MathF.Abs(radius)));

    public float Radius => Extents.X;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public bool BoundsOverlap(in Shape3D o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>
    /// Whether the shapes touch; the contact point, the normal pointing from <paramref name="b"/> towards
    /// <paramref name="a"/>, and the penetration depth (zero when they just touch).
    /// </summary>
    public static bool Overlap(in Shape3D a, in Shape3D b, out Vector3 point, out Vector3 normal, out float depth)
    {
        if (a.IsSphere && b.IsSphere) return Spheres(a, b, out point, out normal, out depth);
        if (!a.IsSphere && !b.IsSphere) return Boxes(a, b, out point, out normal, out depth);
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
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        point = b.Center + normal * (b.Radius - depth * 0.5f);
        return depth >= 0;
    }

    static bool Boxes(in Shape3D a, in Shape3D b, out Vector3 point, out Vector3 normal, out float depth)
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

    /// <summary>Sphere <paramref name="s"/> against box <paramref name="box"/>; the normal points from the box to the sphere.</summary>
    static bool SphereBox(in Shape3D s, in Shape3D box, out Vector3 point, out Vector3 normal, out float depth)
    {
        var closest = Vector3.Clamp(s.Center, box.Min, box.Max);
        var d = s.Center - closest;
        float dist = d.Length();
        if (dist > 1e-6f)
        {
            normal = d / dist;
            depth = s.Radius - dist;
            point = closest;
            return depth >= 0;
        }
        // The centre is inside the box: leave through the nearest face.
        var local = s.Center - box.Center;
        var toFace = box.Extents - Vector3.Abs(local);
        int axis = toFace.X <= toFace.Y && toFace.X <= toFace.Z ? 0 : toFace.Y <= toFace.Z ? 1 : 2;
        normal = Vector3.Zero;
        normal[axis] = local[axis] >= 0 ? 1f : -1f;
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
        var bounds = new Bounds(Center, Extents * 2f);
        if (bounds.Contains(ray.origin) || !bounds.IntersectRay(ray, out distance)) return false;
        var p = ray.GetPoint(distance) - Center;
        var rel = new Vector3(p.X / Nz(Extents.X), p.Y / Nz(Extents.Y), p.Z / Nz(Extents.Z));
        var abs = Vector3.Abs(rel);
        int axis = abs.X >= abs.Y && abs.X >= abs.Z ? 0 : abs.Y >= abs.Z ? 1 : 2;
        normal[axis] = rel[axis] >= 0 ? 1f : -1f;
        return true;
    }

    static float Nz(float v) => v == 0 ? 1e-6f : v;
}
