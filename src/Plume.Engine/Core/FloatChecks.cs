// Setters whose meaning breaks on NaN, infinities or negative values refuse them at the call, so one bad value
// from a script cannot corrupt the engine's state for good (a NaN time scale would make every later time NaN).
namespace Plume.Engine;

public static class FloatChecks
{
    public static float Finite(float value, string what) =>
        float.IsFinite(value) ? value : throw Refused(value, what, "a finite number");

    public static float NotNegative(float value, string what) =>
        float.IsFinite(value) && value >= 0 ? value : throw Refused(value, what, "a finite number of 0 or more");

    public static float Positive(float value, string what) =>
        float.IsFinite(value) && value > 0 ? value : throw Refused(value, what, "a finite number above 0");

    static ArgumentException Refused(float value, string what, string wanted) =>
        new($"{what} must be {wanted}, got {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
}
