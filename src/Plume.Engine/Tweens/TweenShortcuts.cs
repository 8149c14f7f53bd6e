// Tweens of a transform's local position (whole or one axis) and local scale, and of a rect node's anchored
// position, on the current engine's runner. Each targets what it moves: killing by target stops it, and it
// stops by itself when that object is destroyed.
using System.Numerics;

namespace Plume.Engine;

public static class TweenShortcuts
{
    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        TweenRunner.Current.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration)
            .SetSnapping(snapping).SetTarget(transform);

    /// <summary>Moves the local x alone; y and z stay free for others to change meanwhile.</summary>
    public static Tween TweenLocalPositionX(this Transform transform, float end, float duration, bool snapping = false) =>
        TweenAxis(transform, 0, end, duration, snapping);

    public static Tween TweenLocalPositionY(this Transform transform, float end, float duration, bool snapping = false) =>
        TweenAxis(transform, 1, end, duration, snapping);

    public static Tween TweenLocalPositionZ(this Transform transform, float end, float duration, bool snapping = false) =>
        TweenAxis(transform, 2, end, duration, snapping);

    public static Tween TweenLocalScale(this Transform transform, Vector3 end, float duration) =>
        TweenRunner.Current.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    /// <summary>Scales uniformly to the given factor on every axis.</summary>
    public static Tween TweenLocalScale(this Transform transform, float end, float duration) =>
        transform.TweenLocalScale(new Vector3(end), duration);

    public static Tween TweenAnchoredPosition(this IAnchoredPosition rect, Vector2 end, float duration, bool snapping = false) =>
        TweenRunner.Current.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration)
            .SetSnapping(snapping).SetTarget(rect);

    static Tween TweenAxis(Transform transform, int axis, float end, float duration, bool snapping) =>
        TweenRunner.Current.To(() => transform.LocalPosition[axis], v =>
            {
                var p = transform.LocalPosition;
                p[axis] = v;
                transform.LocalPosition = p;
            }, end, duration)
            .SetSnapping(snapping).SetTarget(transform);
}
