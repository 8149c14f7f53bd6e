// glTF is right-handed with texture rows from the top; the engine is left-handed with v up from the bottom row. The
// x axis is mirrored both ways (the mirror is its own inverse), so rotations flip their y and z, tangents their sign,
// and triangles their order.
using System.Numerics;

namespace Plume.Engine;

static class GltfAxes
{
    static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(-1, 1, 1);

    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
    public static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);
    public static Vector4 MirrorTangent(Vector4 t) => new(-t.X, t.Y, t.Z, -t.W);
    public static Matrix4x4 Mirror(Matrix4x4 m) => s_mirror * m * s_mirror;
    public static Vector2 FlipV(Vector2 uv) => new(uv.X, 1 - uv.Y);
}
