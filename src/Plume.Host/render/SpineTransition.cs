// Fades the node's skeletal-animation graphic in or out through its colour's alpha, one step at the end of each
// frame, and calls the stored callback when the time is up.
using System.Collections;
using Plume.Engine;

namespace Plume.Host;

public class SpineTransition : Component
{
    public SkeletalGraphic? _skeletonGraphic;
    /// <summary>The graphic's alpha when the component was created.</summary>
    public float startDiaphaneity;
    /// <summary>Called when a transition's time is up; kept for later transitions started without one.</summary>
    public Action? func;

    protected override void Awake()
    {
        _skeletonGraphic = GetComponent<SkeletalGraphic>();
        if (IsNone(_skeletonGraphic))
            Log.Warning($"SpineTransition on '{Node.Path}': no skeletal graphic on the node; transitions only keep time and call back");
        else startDiaphaneity = _skeletonGraphic!.Color.a;
    }

    /// <summary>Fades from the alpha the graphic has now towards clear; each step starts from the last one's value.</summary>
    public void VnishTransition(float transitionTime) => StartTask(Fade(transitionTime, vanish: true));

    public void VnishTransition(float transitionTime, Action? callBack)
    {
        func = callBack;
        VnishTransition(transitionTime);
    }

    /// <summary>Fades from clear to the alpha the graphic had when created.</summary>
    public void ShowTransition(float transitionTime) => StartTask(Fade(transitionTime, vanish: false));

    public void ShowTransition(float transitionTime, Action? callBack)
    {
        func = callBack;
        ShowTransition(transitionTime);
    }

    IEnumerator Fade(float transitionTime, bool vanish)
    {
        float time = 0;
        while (time < transitionTime)
        {
            var graphic = _skeletonGraphic;
            if (!IsNone(graphic))
            {
                var c = graphic!.Color;
                float k = time / transitionTime;
                graphic.Color = c with { a = vanish ? Mathf.Lerp(c.a, 0, k) : Mathf.Lerp(0, startDiaphaneity, k) };
            }
            time = Math.Min(transitionTime, time + Time.DeltaTime);
            yield return WaitForEndOfFrame.Instance;
        }
        func?.Invoke();
    }
}
