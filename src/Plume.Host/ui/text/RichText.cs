// A text graphic whose lines carry inline sprites (still or animated), clickable links and underlines. Its markup is
// rewritten into the layout's tags whenever the vertices are marked dirty; after layout the sprite images are moved
// onto their placeholder glyphs, and link and underline boxes are measured from the glyph vertices.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public partial class RichText : Text, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Turns a sprite name into an asset path ({0} is the name); empty: the name is the path.</summary>
    public string spritePathFormat = "Package/Textures/UI/Emoji/{0}.png";

    protected internal readonly List<Image> m_ImagesPool = new();
    /// <summary>Entry n: the bottom-left vertex of the n-th sprite's placeholder glyph.</summary>
    protected internal readonly List<int> m_ImagesVertexIndex = new();
    protected internal readonly Dictionary<int, Sprite[]> m_ImageSprites = new();
    protected internal readonly Dictionary<int, int> m_ImagesIndex = new();
    protected internal readonly List<HrefInfo> m_HrefInfos = new();
    protected internal readonly List<UnderlineInfo> m_UnderlineInfos = new();
    protected HrefClickEvents m_OnHrefClick = new();
    RectTransform? rect;
    protected internal string m_OutputText = "";
    float fTime;

    static readonly List<UiVertex> s_underscore = new();

    public HrefClickEvents onHrefClick
    {
        get => m_OnHrefClick;
        set => m_OnHrefClick = value ?? new HrefClickEvents();
    }

    protected override string LaidOutText => m_OutputText;

    /// <summary>Marks the vertices dirty, then places the sprites of the new output text at once.</summary>
    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        if (!IsActiveAndEnabled) return;
        rect ??= RectTransform;
        UpdateQuadImage();
    }

    // ---- mesh build ------------------------------------------------------------------------

    protected override void OnPopulateMesh(VertexStream stream)
    {
        base.OnPopulateMesh(stream);
        int count = stream.VertexCount;
        PlaceSprites(stream, count);
        foreach (var info in m_HrefInfos)
            MeasureBoxes(stream, count, info.newStartIndex, info.newEndIndex, info.boxes);
        if (m_UnderlineInfos.Count == 0) return;
        foreach (var info in m_UnderlineInfos)
            MeasureBoxes(stream, count, info.newStartIndex, info.newEndIndex, info.boxes);
        DrawUnderlines(stream, count);
    }

    void PlaceSprites(VertexStream stream, int count)
    {
        for (int n = 0; n < m_ImagesVertexIndex.Count; n++)
        {
            int v = m_ImagesVertexIndex[n];
            // A sprite cut off by the rect (or whose index a stray '<' pulled below zero) keeps its last place.
            if (v >= count || v < 3 || n >= m_ImagesPool.Count || EngineObject.IsNone(m_ImagesPool[n])) continue;
            var image = m_ImagesPool[n];
            var size = image.RectTransform.SizeDelta;
            var bottomLeft = stream.GetVertex(v).position;
            image.RectTransform.LocalPosition = new Vector3(bottomLeft.X + size.X * 0.5f, bottomLeft.Y + size.Y * 0.375f, 0);
            CollapseGlyph(stream, v);
        }
    }

    /// <summary>The placeholder glyph ending at vertex v shrinks to the point of its first corner.</summary>
    internal static void CollapseGlyph(VertexStream stream, int v)
    {
        var point = stream.GetVertex(v - 3).position;
        var vertex = stream.GetVertex(v);
        vertex.position = point;
        for (int j = v; j >= v - 2; j--) stream.WriteVertex(vertex, j);
    }

    /// <summary>
    /// Walks the bottom-left corners from the first vertex to the last; a corner left of the box, or half a font size
    /// below it, starts a new line. (Glyph quads here are as tall as their glyphs, so a descender must not count as a
    /// new line: links take the underlines' test.)
    /// </summary>
    void MeasureBoxes(VertexStream stream, int count, int start, int end, List<Rect> boxes)
    {
        boxes.Clear();
        if (start >= count || start < 0) return;
        int i = start + 3;
        if (i >= count) return;
        var first = stream.GetVertex(i).position;
        float minX = first.X, minY = first.Y, maxX = first.X, maxY = first.Y;
        float lineDrop = FontSize * 0.5f;
        for (; i <= end && i < count; i += 4)
        {
            var q = stream.GetVertex(i).position;
            if (q.X < minX || minY - q.Y >= lineDrop)
            {
                boxes.Add(Rect.MinMaxRect(minX, minY, maxX, maxY));
                minX = maxX = q.X;
                minY = maxY = q.Y;
            }
            var topRight = stream.GetVertex(i - 2).position;
            minX = MathF.Min(minX, MathF.Min(q.X, topRight.X));
            minY = MathF.Min(minY, MathF.Min(q.Y, topRight.Y));
            maxX = MathF.Max(maxX, MathF.Max(q.X, topRight.X));
            maxY = MathF.Max(maxY, MathF.Max(q.Y, topRight.Y));
        }
        boxes.Add(Rect.MinMaxRect(minX, minY, maxX, maxY));
    }

    void DrawUnderlines(VertexStream stream, int count)
    {
        LayOut("_", RectTransform.Rect.size, s_underscore);
        if (s_underscore.Count < 4) return;
        foreach (var info in m_UnderlineInfos)
        {
            if (info.newStartIndex >= count) continue;
            foreach (var box in info.boxes)
                AddUnderlineQuad(stream, s_underscore, new Vector3(box.x, box.y, 0), new Vector3(box.x + box.width, box.y + box.height, 0), info.color);
        }
    }

    /// <summary>
    /// The middle 60 % of the underscore glyph stretched from start.x to end.x (repeated at the glyph's advance when it
    /// has a second glyph), its top edge on start.y.
    /// </summary>
    public void AddUnderlineQuad(VertexStream stream, List<UiVertex> glyph, Vector3 start, Vector3 end, Color32? color)
    {
        if (glyph.Count < 4) return;
        float top = glyph[0].position.Y;
        float glyphWidth = glyph[1].position.X - glyph[0].position.X;
        float du = glyph[1].uv0.X - glyph[0].uv0.X;
        bool alongU = du != 0;
        float inset = (alongU ? du : glyph[1].uv0.Y - glyph[0].uv0.Y) * 0.2f;
        float step = glyph.Count >= 5 ? glyph[4].position.X - glyph[0].position.X : 0;
        int repeats = step > 0 ? Math.Max(1, (int)((end.X - start.X) / step)) : 1;
        Span<UiVertex> quad = stackalloc UiVertex[4];
        for (int r = 0; r < repeats; r++)
        {
            float left = start.X + step * r;
            bool lastOne = r == repeats - 1;
            float right = lastOne ? end.X : left + glyphWidth;
            for (int k = 0; k < 4; k++)
            {
                var v = glyph[k];
                v.position = new Vector3(k is 0 or 3 ? left : right, v.position.Y + start.Y - top, 0);
                float shift = k is 0 or 3 ? inset : lastOne ? -inset : 0;
                if (alongU) v.uv0.X += shift; else v.uv0.Y += shift;
                if (color is { } c) v.color = c;
                quad[k] = v;
            }
            stream.AddQuad(quad);
        }
    }

    // ---- pointer ---------------------------------------------------------------------------

    /// <summary>Reports the name of the first link box holding the pointer, or "" when none does.</summary>
    public virtual void OnPointerClick(PointerEventData eventData) =>
        m_OnHrefClick.Invoke(HrefInfo.NameAt(m_HrefInfos, eventData, RectTransform) ?? "");

    public virtual void OnPointerDown(PointerEventData eventData) { }
    public virtual void OnPointerUp(PointerEventData eventData) { }

    // ---- measuring -------------------------------------------------------------------------

    /// <summary>Width of the output text with no width limit, in canvas units.</summary>
    public override float PreferredWidth =>
        CachedTextGeneratorForLayout.GetPreferredWidth(m_OutputText, GetGenerationSettings(Vector2.Zero)) / PixelsPerUnit;

    /// <summary>Height of the output text wrapped at the rect's size, in canvas units.</summary>
    public override float PreferredHeight =>
        CachedTextGeneratorForLayout.GetPreferredHeight(m_OutputText, GetGenerationSettings(RectTransform.Rect.size)) / PixelsPerUnit;

    public float preferredWidth => PreferredWidth;
    public float preferredHeight => PreferredHeight;
}
