// Rotations as scripts make them: from Euler angles in degrees, an angle about an axis, or a look direction. The
// quaternion itself is the System.Numerics value, held by scripts as a read-only copy.
using System.Numerics;
using Plume.Engine;

namespace Plume.Lua;

public static class ScriptQuaternions
{
    /// <summary>No rotation.</summary>
    public static Quaternion Identity => Quaternion.Identity;

    /// <summary>Degrees about Z, then X, then Y, as transforms' Euler angles read.</summary>
    public static Quaternion Euler(float x, float y, float z) => QuaternionUtil.Euler(x, y, z);
    public static Quaternion Euler(Vector3 degrees) => QuaternionUtil.Euler(degrees);

    /// <summary>A turn of that many degrees about the axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        axis.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

    /// <summary>The rotation whose forward axis points along forward, its up axis as near up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3? up = null) => QuaternionUtil.LookRotation(forward, up ?? new Vector3(0, 1, 0));

    /// <summary>Degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>The Euler angles in degrees of a rotation.</summary>
    public static Vector3 ToEulerAngles(Quaternion rotation) => QuaternionUtil.ToEuler(rotation);
}
