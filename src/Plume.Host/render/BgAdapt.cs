// Grows a background image once, when it wakes, so it covers a screen wider or narrower than the 1920 x 1080 design.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public class BgAdapt : Component
{
    static Engine.Engine E => Engine.Engine.Require();
    const float DesignWidth = 1920f, DesignHeight = 1080f, DesignAspect = 1.7777778f;

    public Image? bg;
    public bool scaleWidth = true;
    public bool scaleHeight = true;

    protected override void Awake()
    {
        bg = GetComponent<Image>();
        if (IsNone(bg))
        {
            Log.Warning($"BgAdapt on '{Node.Path}': no image graphic on the node; the background keeps its size");
            return;
        }
        var rect = bg!.RectTransform;
        var size = rect.SizeDelta;
        if ((size.X <= 0 || size.Y <= 0) && scaleWidth && scaleHeight)
            Log.Warning($"BgAdapt on '{Node.Path}': size {size.X} x {size.Y} has no aspect to keep; only the short side grows");
        rect.SizeDelta = Fit(size, E.Screen.Width, E.Screen.Height, scaleWidth, scaleHeight);
    }

    /// <summary>The size that covers the screen; one already large enough is returned unchanged.</summary>
    public static Vector2 Fit(Vector2 size, int screenWidth, int screenHeight, bool scaleWidth, bool scaleHeight)
    {
        float w0 = size.X, h0 = size.Y;
        float r = screenWidth / (float)screenHeight;
        if (r < DesignAspect)
        {
            if (!scaleHeight) return size;
            float h = DesignWidth / r + 2f;
            if (!(h0 < h)) return size;
            var grown = new Vector2(w0, Mathf.CeilToInt(h));
            // A zero height has no aspect: dividing by it would give no width at all.
            if (scaleWidth && h0 > 0) grown.X = Mathf.CeilToInt(w0 * h / h0);
            return grown;
        }
        else
        {
            if (!scaleWidth) return size;
            float w = r * DesignHeight + 2f;
            if (!(w0 < w)) return size;
            var grown = new Vector2(Mathf.CeilToInt(w), h0);
            if (scaleHeight && w0 > 0) grown.Y = Mathf.CeilToInt(h0 * w / w0);
            return grown;
        }
    }
}
