// The text graphic: lays its text out with its font settings and draws four vertices per drawn character.
using System.Numerics;

namespace Plume.Engine;

public class Text : MaskableGraphic, ILayoutElement
{
    string m_text = "";
    Font? m_font, m_subscribedFont;
    int m_fontSize = 14;
    FontStyle m_fontStyle;
    float m_lineSpacing = 1f;
    TextAnchor m_alignment;
    HorizontalWrapMode m_horizontalOverflow;
    VerticalWrapMode m_verticalOverflow;
    bool m_richText = true;
    Action<Font>? m_onAtlasRebuilt;
    TextGenerator? m_generator, m_layoutGenerator;

    public Text() => Color = new Color(50 / 255f, 50 / 255f, 50 / 255f, 1f);

    public virtual string text
    {
        get => m_text;
        set
        {
            value ??= "";
            if (m_text == value) return;
            m_text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font; the system default (with its Chinese fallback) when none is set.</summary>
    public Font Font
    {
        get => m_font is { IsDestroyed: false } f ? f : SystemFonts.Current.Default;
        set { if (!ReferenceEquals(m_font, value)) { m_font = value; SubscribeFont(); SetAllDirty(); } }
    }

    public int FontSize { get => m_fontSize; set { value = Math.Max(0, value); if (m_fontSize != value) { m_fontSize = value; SetAllDirty(); } } }
    public FontStyle FontStyle { get => m_fontStyle; set { if (m_fontStyle != value) { m_fontStyle = value; SetAllDirty(); } } }
    /// <summary>Baseline distance as a multiple of the line height.</summary>
    public float LineSpacing { get => m_lineSpacing; set { value = FloatChecks.Finite(value, "lineSpacing"); if (m_lineSpacing != value) { m_lineSpacing = value; SetAllDirty(); } } }
    public TextAnchor Alignment { get => m_alignment; set { if (m_alignment != value) { m_alignment = value; SetVerticesDirty(); } } }
    public HorizontalWrapMode HorizontalOverflow { get => m_horizontalOverflow; set { if (m_horizontalOverflow != value) { m_horizontalOverflow = value; SetAllDirty(); } } }
    public VerticalWrapMode VerticalOverflow { get => m_verticalOverflow; set { if (m_verticalOverflow != value) { m_verticalOverflow = value; SetAllDirty(); } } }
    public bool SupportRichText { get => m_richText; set { if (m_richText != value) { m_richText = value; SetAllDirty(); } } }

    public override Texture? MainTexture => Font.Texture;

    /// <summary>Pixels per canvas unit that glyphs are rasterised at: the canvas's scale factor, so text stays sharp.</summary>
    public float PixelsPerUnit => CanvasScale;

    /// <summary>The generator behind the drawn stream (its vertices are in pixels).</summary>
    public TextGenerator CachedTextGenerator => m_generator ??= new TextGenerator();
    /// <summary>A second generator for measuring, so measuring does not disturb the drawn layout.</summary>
    public TextGenerator CachedTextGeneratorForLayout => m_layoutGenerator ??= new TextGenerator();

    /// <summary>Layout settings for a rect of the given size in canvas units.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents)
    {
        float ppu = PixelsPerUnit;
        return new TextGenerationSettings
        {
            Font = Font,
            FontSize = m_fontSize,
            FontStyle = m_fontStyle,
            LineSpacing = m_lineSpacing,
            TextAnchor = m_alignment,
            HorizontalOverflow = m_horizontalOverflow,
            VerticalOverflow = m_verticalOverflow,
            RichText = m_richText,
            Color = Color,
            GenerationExtents = extents * ppu,
            Pivot = RectTransform.Pivot,
            ScaleFactor = ppu,
        };
    }

    /// <summary>Preferred width with no width limit, in canvas units.</summary>
    public virtual float PreferredWidth =>
        CachedTextGeneratorForLayout.GetPreferredWidth(m_text, GetGenerationSettings(Vector2.Zero)) / PixelsPerUnit;

    /// <summary>Preferred height when wrapped at the rect's current width, in canvas units.</summary>
    public virtual float PreferredHeight =>
        CachedTextGeneratorForLayout.GetPreferredHeight(m_text, GetGenerationSettings(RectTransform.Rect.size)) / PixelsPerUnit;

    // For layout groups: a text wants its preferred size and has no minimum or flexibility of its own.
    public virtual float MinWidth => 0;
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => 0;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;

    /// <summary>Lays any text out with this graphic's settings for a rect of the given size; vertices in local units.</summary>
    public void LayOut(string content, Vector2 size, List<UiVertex> into)
    {
        var gen = CachedTextGeneratorForLayout;
        gen.Populate(content, GetGenerationSettings(size));
        ToLocal(gen.Vertices, into);
    }

    void ToLocal(List<UiVertex> pixels, List<UiVertex> into)
    {
        into.Clear();
        float unitsPerPixel = 1f / PixelsPerUnit;
        for (int i = 0; i < pixels.Count; i++)
        {
            var v = pixels[i];
            v.position *= unitsPerPixel;
            into.Add(v);
        }
    }

    /// <summary>What the drawn layout shows; a subclass that rewrites its markup lays out the rewritten text instead.</summary>
    protected virtual string LaidOutText => m_text;

    protected override void OnPopulateMesh(VertexStream stream)
    {
        if (Font == null) return;
        var gen = CachedTextGenerator;
        gen.Populate(LaidOutText, GetGenerationSettings(RectTransform.Rect.size));
        var verts = gen.Vertices;
        float unitsPerPixel = 1f / PixelsPerUnit;
        Span<UiVertex> quad = stackalloc UiVertex[4];
        stream.Reserve(verts.Count, verts.Count / 4 * 6);
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            for (int k = 0; k < 4; k++)
            {
                quad[k] = verts[i + k];
                quad[k].position *= unitsPerPixel;
            }
            stream.AddQuad(quad);
        }
    }

    /// <summary>Text is drawn on whole screen pixels so glyphs map 1:1 onto the atlas.</summary>
    internal override bool SnapsToPixels => true;

    void SubscribeFont()
    {
        if (m_subscribedFont != null && m_onAtlasRebuilt != null) m_subscribedFont.AtlasRebuilt -= m_onAtlasRebuilt;
        m_subscribedFont = null;
        if (!IsActiveAndEnabled) return;
        m_onAtlasRebuilt ??= _ => { SetVerticesDirty(); SetMaterialDirty(); };
        m_subscribedFont = Font;
        m_subscribedFont.AtlasRebuilt += m_onAtlasRebuilt;
    }

    protected internal override void OnEnable()
    {
        SubscribeFont();
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        if (m_subscribedFont != null && m_onAtlasRebuilt != null) m_subscribedFont.AtlasRebuilt -= m_onAtlasRebuilt;
        m_subscribedFont = null;
        base.OnDisable();
    }

}
