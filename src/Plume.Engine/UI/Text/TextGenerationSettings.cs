// Everything a text layout depends on besides the text itself.
using System.Numerics;

namespace Plume.Engine;

public struct TextGenerationSettings
{
    public Font Font;
    /// <summary>Em size in canvas units; glyphs are rasterised at this times <see cref="ScaleFactor"/>.</summary>
    public int FontSize;
    public FontStyle FontStyle;
    public float LineSpacing;
    public TextAnchor TextAnchor;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public bool RichText;
    public Color32 Color;
    /// <summary>Size of the rect in pixels (canvas units times the scale factor); zero means unconstrained.</summary>
    public Vector2 GenerationExtents;
    public Vector2 Pivot;
    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor;
}
