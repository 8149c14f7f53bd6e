// Press feedback for a button: it shrinks while pressed and grows back on release, stepping once a frame by the
// physics time step, so an animation takes the same number of frames at any frame rate.
using System.Collections;
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public class UIBtnScaleEffect : Component, IPointerDownHandler, IPointerUpHandler
{
    float defaultScale = 1f;
    public float _defaultScale { get => defaultScale; set => defaultScale = FloatChecks.Finite(value, nameof(_defaultScale)); }
    /// <summary>The node to scale; none scales this node.</summary>
    public Node? _target;
    float downScale = 0.85f;
    public float _downScale { get => downScale; set => downScale = FloatChecks.Finite(value, nameof(_downScale)); }
    float downDuration = 0.2f;
    public float _downDuration { get => downDuration; set => downDuration = FloatChecks.NotNegative(value, nameof(_downDuration)); }
    float upDuration = 0.15f;
    public float _upDuration { get => upDuration; set => upDuration = FloatChecks.NotNegative(value, nameof(_upDuration)); }
    RectTransform? _rectTransform;

    RectTransform ScaledRect => _rectTransform ??= (EngineObject.IsNone(_target) ? Node : _target!).Transform as RectTransform
        ?? throw new InvalidOperationException($"UIBtnScaleEffect on '{Name}': the scaled node is no rect node");

    public void OnPointerDown(PointerEventData eventData)
    {
        StopAllTasks();
        StartTask(ScaleTo(_defaultScale, _downScale, _downDuration));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        StopAllTasks();
        StartTask(ScaleTo(ScaledRect.LocalScale.X, _defaultScale, _upDuration));
    }

    IEnumerator ScaleTo(float begin, float end, float duration)
    {
        var rect = ScaledRect;
        for (float t = 0; t < duration; t += Time.FixedDeltaTime)
        {
            rect.LocalScale = Uniform(begin + (end - begin) * (t / duration));
            yield return null;
        }
        rect.LocalScale = Uniform(end);
    }

    static Vector3 Uniform(float s) => new(s, s, s);

    protected override void OnDisable() => ScaledRect.LocalScale = Uniform(_defaultScale);
}
