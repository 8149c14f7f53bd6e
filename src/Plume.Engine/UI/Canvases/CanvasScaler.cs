// Scales a root canvas so a layout made for a reference resolution fits the screen, matching width or height.
using System.Numerics;

namespace Plume.Engine;

public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    ScaleMode m_mode = ScaleMode.ScaleWithScreenSize;
    Vector2 m_reference = new(1920, 1080);
    float m_match, m_scaleFactor = 1f;

    // Each change re-places the canvas now, so rects under it read their final values before the next frame.
    public ScaleMode UiScaleMode { get => m_mode; set { m_mode = value; Replace(); } }
    public Vector2 ReferenceResolution { get => m_reference; set { m_reference = value; Replace(); } }
    /// <summary>0 matches the width, 1 the height; between them the scale is interpolated logarithmically.</summary>
    public float MatchWidthOrHeight { get => m_match; set { m_match = FloatChecks.Finite(value, "matchWidthOrHeight"); Replace(); } }
    /// <summary>The scale in constant-pixel-size mode.</summary>
    public float ScaleFactor { get => m_scaleFactor; set { m_scaleFactor = FloatChecks.Positive(value, "scaleFactor"); Replace(); } }
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    void Replace()
    {
        if (IsActiveAndEnabled) Node.GetComponent<Canvas>()?.PlaceIfRoot();
    }

    protected internal override void OnEnable() => Replace();
    protected internal override void OnDisable() => Node.GetComponent<Canvas>()?.PlaceIfRoot();

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / reference.X), logH = MathF.Log2(screenHeight / reference.Y);
        float t = Mathf.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2, logW + (logH - logW) * t);
    }
}
