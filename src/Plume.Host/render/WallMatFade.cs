// Fades a wall's material in when the main camera is far from the world's x axis and out when it comes close, through
// the material value "_animation" (0 hidden, 1 shown); a fade under way is reversed from the value it reached.
using System.Collections;
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Each frame Update compares the camera's distance with nDistance and starts ShowWall or HideWall,
/// or stops the opposite fade part-way. The two tasks report back through isShowPlaying,
/// isHidePlaying and isShow, which Update reads to choose its next move. Camera and renderer are
/// looked up once, in Start.
/// </summary>
public class WallMatFade : Component
{
    public Camera? mainCamera;
    public float nDistance = 5;
    /// <summary>Seconds a fade from 0 to 1 takes.</summary>
    public float nSpeed = 0.7f;
    public Renderer? render;
    /// <summary>
    /// isShow changes only when a fade runs to its end; a stopped fade leaves it as it was.
    /// </summary>
    public bool isShowPlaying, isHidePlaying, isShow;

    SteppedTask? m_show, m_hide;
    bool m_warned;

    const string Value = "_animation";

    protected override void Start()
    {
        mainCamera = Camera.Main;
        render = GetComponent<Renderer>();
    }

    protected override void Update()
    {
        string? missing = IsNone(render) ? "no renderer on the node" : IsNone(mainCamera) ? "no main camera"
            : IsNone(render!.Material) ? "its renderer has no material" : null;
        if (missing != null)
        {
            if (!m_warned) Log.Warning($"WallMatFade on '{Node.Path}': {missing}; the wall is left as it is");
            m_warned = true;
            return;
        }
        var eye = mainCamera!.Transform.Position;
        // X is left out, so an eye at (100, 3, 4) has distance 5, which with nDistance 5 still
        // counts as close.
        float d = new Vector3(0, eye.Y, eye.Z).Length();
        if (d > nDistance)
        {
            if (!isShowPlaying && !isShow) m_show = StartTask(ShowWall());
            if (isHidePlaying)
            {
                StopTask(m_hide);
                // The stopped task never reaches its own last lines, so its flag is cleared here.
                isHidePlaying = false;
                m_show = StartTask(ShowWall());
            }
        }
        else
        {
            if (!isHidePlaying && isShow) m_hide = StartTask(HideWall());
            if (isShowPlaying)
            {
                StopTask(m_show);
                isShowPlaying = false;
                m_hide = StartTask(HideWall());
            }
        }
    }

    IEnumerator ShowWall()
    {
        isShowPlaying = true;
        var material = render!.Material!;
        float from = material.GetFloat(Value);
        // Only the remaining part is timed: from 0.25 at 0.7 seconds takes 0.525; from 1 the loop
        // is skipped.
        float duration = (1 - from) * nSpeed;
        for (float t = 0; t < duration; t += Time.DeltaTime)
        {
            if (t != 0) material.SetFloat(Value, Mathf.Lerp(from, 1, t / duration));
            yield return WaitForEndOfFrame.Instance;
        }
        // The loop ends without writing the end value, so it is set here exactly.
        material.SetFloat(Value, 1);
        isShowPlaying = false;
        isShow = true;
    }

    IEnumerator HideWall()
    {
        isHidePlaying = true;
        var material = render!.Material!;
        float from = material.GetFloat(Value);
        // From 0.25 this takes 0.175 seconds.
        float duration = from * nSpeed;
        for (float t = 0; t < duration; t += Time.DeltaTime)
        {
            if (t != 0) material.SetFloat(Value, Mathf.Lerp(from, 0, t / duration));
            yield return WaitForEndOfFrame.Instance;
        }
        material.SetFloat(Value, 0);
        isHidePlaying = false;
        isShow = false;
    }
}
