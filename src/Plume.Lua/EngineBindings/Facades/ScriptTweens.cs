// Tweens that scripts start from the Tween table: moves, scales, colours and plain values, and stopping by target.
using System.Numerics;
using Plume.Engine;

namespace Plume.Lua;

public static class ScriptTweens
{
    public static Tween LocalPosition(Transform transform, Vector3 end, float duration, bool snapping = false) =>
        transform.TweenLocalPosition(end, duration, snapping);
    public static Tween LocalPositionX(Transform transform, float end, float duration, bool snapping = false) =>
        transform.TweenLocalPositionX(end, duration, snapping);
    public static Tween LocalPositionY(Transform transform, float end, float duration, bool snapping = false) =>
        transform.TweenLocalPositionY(end, duration, snapping);
    public static Tween LocalPositionZ(Transform transform, float end, float duration, bool snapping = false) =>
        transform.TweenLocalPositionZ(end, duration, snapping);
    public static Tween LocalScale(Transform transform, Vector3 end, float duration) => transform.TweenLocalScale(end, duration);
    public static Tween LocalScale(Transform transform, float end, float duration) => transform.TweenLocalScale(end, duration);
    public static Tween AnchoredPosition(RectTransform rect, Vector2 end, float duration, bool snapping = false) =>
        rect.TweenAnchoredPosition(end, duration, snapping);

    /// <summary>A graphic's colour; the tween belongs to the graphic.</summary>
    public static Tween Color(Graphic graphic, Color end, float duration) =>
        TweenRunner.Current.To(() => graphic.Color, c => graphic.Color = c, end, duration).SetTarget(graphic);

    /// <summary>A plain number from one value to another, handed to the callback each tick.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        float current = from;
        return TweenRunner.Current.To(() => current, v => { current = v; onValue(v); }, to, duration);
    }

    /// <summary>Stops the tweens of a target (a transform, a graphic, or what SetTarget named); their count.</summary>
    public static int KillTweensOf(object target, bool complete = false) => TweenRunner.Current.Kill(target, complete);
    public static int KillAll(bool complete = false) => TweenRunner.Current.KillAll(complete);
    public static int PlayingCount => TweenRunner.Current.PlayingCount;
    public static Ease DefaultEase { get => TweenRunner.Current.DefaultEase; set => TweenRunner.Current.DefaultEase = value; }
}
