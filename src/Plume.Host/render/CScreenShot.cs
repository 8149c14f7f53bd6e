// Captures a rectangle of the screen into a texture once the current frame has been drawn.
using System.Collections;
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public class CScreenShot : Component
{
    /// <summary>
    /// At the end of this frame, copies the screen pixels inside <paramref name="rect"/> (origin bottom left, size
    /// truncated to whole pixels) into a new RGB texture and hands it to <paramref name="callBack"/> when one is given.
    /// </summary>
    public SteppedTask ScreenShot(Rect rect, Action<Texture>? callBack) => StartTask(Capture(rect, callBack));

    IEnumerator Capture(Rect rect, Action<Texture>? callBack)
    {
        yield return WaitForEndOfFrame.Instance;
        if ((int)rect.width < 1 || (int)rect.height < 1)
        {
            Problem($"the rect {rect.width} x {rect.height} holds no whole pixel; nothing captured");
            yield break;
        }
        Texture shot;
        try { shot = UIUtils.PrintScreen(rect, Vector2.Zero); }
        catch (InvalidOperationException ex)
        {
            Problem(ex.Message);
            yield break;
        }
        callBack?.Invoke(shot);
    }

    void Problem(string what) => Log.Error($"CScreenShot on '{(Node.IsDestroyed ? Name : Node.Path)}': {what}");
}
