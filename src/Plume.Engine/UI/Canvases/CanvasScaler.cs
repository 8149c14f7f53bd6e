// Scales a root canvas so a layout made for a reference resolution fits the screen, matching width or height.
using System.Numerics;

namespace Plume.Engine;

public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    float m_match, m_scaleFactor = 1f;

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 matches the width, 1 the height; between them the scale is interpolated logarithmically.</summary>
    public float MatchWidthOrHeight { get => m_match; set => m_match = FloatChecks.Finite(value, "matchWidthOrHeight"); }
    /// <summary>The scale in constant-pixel-size mode.</summary>
    public float ScaleFactor { get => m_scaleFactor; set => m_scaleFactor = FloatChecks.Positive(value, "scaleFactor"); }
    public float ReferencePixelsPerUnit { get; set; } = 100f;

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
