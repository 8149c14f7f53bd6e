// An image graphic: a sprite drawn simple, 9-sliced or filled (horizontal, vertical, radial), or plain colour without one.
using System.Numerics;

namespace Plume.Engine;

/// <summary>
/// Turns the active sprite into quads or radial fans when the base class's Rebuild calls
/// OnPopulateMesh. Property setters only store a value and mark the graphic dirty, so several
/// changes before a rebuild end in one new mesh. ActiveSprite decides which sprite the texture,
/// layout sizes and mesh use, and without one the base class's plain quad is drawn. PixelsPerUnit
/// converts sprite pixels to canvas units for the layout sizes, the native size and the sliced
/// borders alike, so these stay in agreement.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum ImageType { Simple, Sliced, Filled }
    public enum FillMethodKind { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    Sprite? m_sprite, m_overrideSprite;
    ImageType m_type;
    bool m_preserveAspect, m_fillCenter = true, m_fillClockwise = true;
    FillMethodKind m_fillMethod = FillMethodKind.Radial360;
    float m_fillAmount = 1f, m_pixelsPerUnitMultiplier = 1f;
    int m_fillOrigin;

    /// <summary>
    /// A different sprite can change the wanted size and the texture as well as the vertices, so
    /// layout and material are marked too. Setting the same reference again does nothing.
    /// </summary>
    public Sprite? Sprite { get => m_sprite; set { if (!ReferenceEquals(m_sprite, value)) { m_sprite = value; SetAllDirty(); } } }
    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get => m_overrideSprite; set { if (!ReferenceEquals(m_overrideSprite, value)) { m_overrideSprite = value; SetAllDirty(); } } }
    /// <summary>
    /// A destroyed override falls back to the normal sprite, and a destroyed normal sprite counts
    /// as none.
    /// </summary>
    public Sprite? ActiveSprite => m_overrideSprite is { IsDestroyed: false } o ? o : m_sprite is { IsDestroyed: false } s ? s : null;

    public ImageType Type { get => m_type; set { if (m_type != value) { m_type = value; SetVerticesDirty(); } } }
    public bool PreserveAspect { get => m_preserveAspect; set { if (m_preserveAspect != value) { m_preserveAspect = value; SetVerticesDirty(); } } }
    public bool FillCenter { get => m_fillCenter; set { if (m_fillCenter != value) { m_fillCenter = value; SetVerticesDirty(); } } }
    /// <summary>
    /// Origin numbers mean different sides for each method, so a change of method resets the origin
    /// to 0. Set the method first, then the origin.
    /// </summary>
    public FillMethodKind FillMethod { get => m_fillMethod; set { if (m_fillMethod != value) { m_fillMethod = value; m_fillOrigin = 0; SetVerticesDirty(); } } }
    /// <summary>
    /// Clamping comes before the comparison, so setting 1.5 on an already full image causes no
    /// rebuild.
    /// </summary>
    public float FillAmount { get => m_fillAmount; set { value = Mathf.Clamp01(FloatChecks.Finite(value, "fillAmount")); if (m_fillAmount != value) { m_fillAmount = value; SetVerticesDirty(); } } }
    public bool FillClockwise { get => m_fillClockwise; set { if (m_fillClockwise != value) { m_fillClockwise = value; SetVerticesDirty(); } } }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial90: corners 0 bottom-left, 1 top-left,
    /// 2 top-right, 3 bottom-right. Radial180 and Radial360: edges 0 bottom, 1 left, 2 top, 3 right.</summary>
    public int FillOrigin { get => m_fillOrigin; set { if (m_fillOrigin != value) { m_fillOrigin = value; SetVerticesDirty(); } } }
    /// <summary>
    /// The floor of 0.01 keeps a zero or negative multiplier from reaching PixelsPerUnit, which
    /// sizes are divided by.
    /// </summary>
    public float PixelsPerUnitMultiplier { get => m_pixelsPerUnitMultiplier; set { m_pixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }

    public override Texture? MainTexture => ActiveSprite?.Texture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // Both fallbacks are 100, so a missing sprite or canvas counts as 100. A 200 ppu
            // sprite on a canvas with reference 100 and multiplier 1 gives 2, making 64 sprite
            // pixels 32 canvas units.
            float spritePpu = ActiveSprite?.PixelsPerUnit ?? 100f;
            float reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / reference * m_pixelsPerUnitMultiplier;
        }
    }

    /// <summary>
    /// Border holds left, bottom, right and top in X, Y, Z and W, in sprite pixels, as BuildSliced
    /// reads it.
    /// </summary>
    public bool HasBorder => ActiveSprite is { } s && s.Border != Vector4.Zero;

    // For layout groups: a sliced image needs at least its borders; otherwise it wants its sprite's size.
    public virtual float MinWidth => m_type == ImageType.Sliced && ActiveSprite is { } s ? (s.Border.X + s.Border.Z) / PixelsPerUnit : 0;
    public virtual float MinHeight => m_type == ImageType.Sliced && ActiveSprite is { } s ? (s.Border.Y + s.Border.W) / PixelsPerUnit : 0;
    /// <summary>
    /// A sliced image prefers no more than its borders, since its middle stretches; simple and
    /// filled ones ask for the whole sprite.
    /// </summary>
    public virtual float PreferredWidth => ActiveSprite is not { } s ? 0 : m_type == ImageType.Sliced ? MinWidth : s.Rect.width / PixelsPerUnit;
    public virtual float PreferredHeight => ActiveSprite is not { } s ? 0 : m_type == ImageType.Sliced ? MinHeight : s.Rect.height / PixelsPerUnit;
    public virtual float FlexibleWidth => -1;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;

    /// <summary>Sizes the rect to the sprite's pixel size at the canvas's pixels per unit.</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s == null) return;
        var rect = RectTransform;
        // With both anchors at one point, SizeDelta is the size itself rather than an addition to
        // the span between anchors.
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(s.Rect.width, s.Rect.height) / PixelsPerUnit;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexStream stream)
    {
        var sprite = ActiveSprite;
        if (sprite == null)
        {
            base.OnPopulateMesh(stream);
            return;
        }
        switch (m_type)
        {
            // A sliced image whose sprite has no border drops to the default case, where
            // PreserveAspect applies again.
            case ImageType.Sliced when HasBorder: BuildSliced(stream, sprite); break;
            case ImageType.Filled: BuildFilled(stream, sprite); break;
            default: BuildSimple(stream, sprite); break;
        }
    }

    /// <summary>The drawing rect: the node's rect, shrunk to the sprite's aspect when asked to keep it.</summary>
    Rect DrawingRect(Sprite sprite)
    {
        var r = GetPixelAdjustedRect();
        // Zero heights would make the ratios below divide by zero, so the rect is returned as it
        // is.
        if (!m_preserveAspect || sprite.Rect.height <= 0 || r.height <= 0) return r;
        float spriteRatio = sprite.Rect.width / sprite.Rect.height, rectRatio = r.width / r.height;
        var pivot = RectTransform.Pivot;
        // The sprite is relatively wider, so width stays and height shrinks. A 200x100 sprite in a
        // 100x100 rect gets height 50, and pivot Y 0.5 moves it up 25. The shift must come before
        // the height is overwritten, because it needs the old one.
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            r.y += (r.height - h) * pivot.Y;
            r.height = h;
        }
        else
        {
            float w = r.height * spriteRatio;
            r.x += (r.width - w) * pivot.X;
            r.width = w;
        }
        return r;
    }

    void BuildSimple(VertexStream stream, Sprite sprite)
    {
        var r = DrawingRect(sprite);
        var uv = sprite.UvRect;
        stream.AddQuad(r.min, r.max, Color, uv.min, uv.max);
    }

    void BuildSliced(VertexStream stream, Sprite sprite)
    {
        // Slicing fills the whole rect; PreserveAspect has no effect here.
        var r = GetPixelAdjustedRect();
        var uvOuter = sprite.UvRect;
        var b = sprite.Border;
        var tex = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
        // Border in canvas units, shrunk evenly when the rect is smaller than both borders together.
        float ppu = PixelsPerUnit;
        var border = b / ppu;
        // Borders of 30 and 10 in a width of 20 give k = 0.5, so 15 and 5, leaving no middle
        // column. The second test avoids dividing by zero when there are no borders.
        if (border.X + border.Z > r.width && border.X + border.Z > 0)
        {
            float k = r.width / (border.X + border.Z);
            border.X *= k; border.Z *= k;
        }
        if (border.Y + border.W > r.height && border.Y + border.W > 0)
        {
            float k = r.height / (border.Y + border.W);
            border.Y *= k; border.W *= k;
        }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + border.X, r.xMax - border.Z, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + border.Y, r.yMax - border.W, r.yMax };
        // Texture insets use the unscaled pixel border, so squeezed corners still show their whole
        // artwork. A 16 pixel border in a 128 pixel texture is 0.125.
        Span<float> us = stackalloc float[] { uvOuter.xMin, uvOuter.xMin + b.X / tex.X, uvOuter.xMax - b.Z / tex.X, uvOuter.xMax };
        Span<float> vs = stackalloc float[] { uvOuter.yMin, uvOuter.yMin + b.Y / tex.Y, uvOuter.yMax - b.W / tex.Y, uvOuter.yMax };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (!m_fillCenter && x == 1 && y == 1) continue;
                // A zero border or a squeezed-out middle gives a cell without area, which adds no
                // quad.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                stream.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), Color,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
    }

    void BuildFilled(VertexStream stream, Sprite sprite)
    {
        if (m_fillAmount <= 0) return;
        var r = DrawingRect(sprite);
        var uv = sprite.UvRect;
        if (m_fillMethod is FillMethodKind.Horizontal or FillMethodKind.Vertical)
        {
            var min = r.min; var max = r.max; var uvMin = uv.min; var uvMax = uv.max;
            bool horizontal = m_fillMethod == FillMethodKind.Horizontal;
            int axis = horizontal ? 0 : 1;
            // Only 1 starts from the right or top; any other origin fills from the left or bottom.
            bool fromFar = m_fillOrigin == 1;
            float a = m_fillAmount;
            if (axis == 0)
            {
                // Position and uv are cut by the same share, so the sprite is uncovered, not
                // squashed. At 0.25 from the right, a 200 wide rect keeps its last 50 units and
                // the last quarter of the uvs.
                if (fromFar) { min.X = max.X - r.width * a; uvMin.X = uvMax.X - uv.width * a; }
                else { max.X = min.X + r.width * a; uvMax.X = uvMin.X + uv.width * a; }
            }
            else
            {
                if (fromFar) { min.Y = max.Y - r.height * a; uvMin.Y = uvMax.Y - uv.height * a; }
                else { max.Y = min.Y + r.height * a; uvMax.Y = uvMin.Y + uv.height * a; }
            }
            stream.AddQuad(min, max, Color, uvMin, uvMax);
            return;
        }
        // Build keeps only the low two bits of the origin, so 5 acts as 1.
        RadialFill.Build(stream, r, uv, Color, m_fillMethod, m_fillOrigin, m_fillClockwise, m_fillAmount);
    }
}
