// The value kinds a tween can move: how each blends between two values and snaps to whole units.
using System.Numerics;

namespace Plume.Engine;

interface ITweenValue<T>
{
    /// <summary>Blends without clamping (back and elastic eases go past both ends); exact at 0 and 1.</summary>
    static abstract T Blend(T from, T to, float t);
    static abstract T Snap(T value);
}

readonly struct FloatValue : ITweenValue<float>
{
    public static float Blend(float from, float to, float t) => from * (1f - t) + to * t;
    public static float Snap(float value) => Mathf.Round(value);
}

readonly struct Vector2Value : ITweenValue<Vector2>
{
    public static Vector2 Blend(Vector2 from, Vector2 to, float t) => from * (1f - t) + to * t;
    public static Vector2 Snap(Vector2 value) => new(Mathf.Round(value.X), Mathf.Round(value.Y));
}

readonly struct Vector3Value : ITweenValue<Vector3>
{
    public static Vector3 Blend(Vector3 from, Vector3 to, float t) => from * (1f - t) + to * t;
    public static Vector3 Snap(Vector3 value) => new(Mathf.Round(value.X), Mathf.Round(value.Y), Mathf.Round(value.Z));
}

readonly struct ColorValue : ITweenValue<Color>
{
    public static Color Blend(Color from, Color to, float t) => from * (1f - t) + to * t;
    /// <summary>Colour channels run from 0 to 1 and have no whole units to snap to.</summary>
    public static Color Snap(Color value) => value;
}
