// Press feedback for a button: it shrinks while pressed and grows back on release, stepping once a frame by the
// physics time step, so an animation takes the same number of frames at any frame rate.
using System.Collections;
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public class UIBtnScaleEffect : Component, IPointerDownHandler, IPointerUpHandler
{
    public float _defaultScale = 1f;
    /// <summary>The node to scale; none scales this node.</summary>
    public Node? _target;
    public float _downScale = 0.85f;
    public float _downDuration = 0.2f;
    public float _upDuration = 0.15f;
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
