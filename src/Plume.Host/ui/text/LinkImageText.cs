// The older rich text: quad tags written by the script, links as '<a href=name>text</a>' shown in blue. It was
// written for a layout that drew every character, tags included; this layout draws none for tags and white space, so
// its vertex indices count the drawn characters, as the rich text's do.
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Plume.Engine;

namespace Plume.Host;

public partial class LinkImageText : Text, IPointerClickHandler
{
    const string EmojiAtlas = "Textures/ui/UIEmojis.png";
    static readonly Regex s_HrefRegex = HrefPattern();
    static readonly StringBuilder s_TextBuilder = new();

    // Compiled with the program (source-generated), not parsed when the first such text shows.
    [GeneratedRegex(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline | RegexOptions.CultureInvariant)]
    private static partial Regex HrefPattern();

    /// <summary>Finds a sprite by name; when unset, sprites come from the emoji atlas.</summary>
    public static Func<string, Sprite?>? funLoadSprite;

    protected internal readonly List<Image> m_ImagesPool = new();
    protected internal readonly List<int> m_ImagesVertexIndex = new();
    protected internal readonly List<HrefInfo> m_HrefInfos = new();
    protected HrefClickEvents m_OnHrefClick = new();
    protected internal string m_OutputText = "";

    public HrefClickEvents onHrefClick
    {
        get => m_OnHrefClick;
        set => m_OnHrefClick = value ?? new HrefClickEvents();
    }

    protected override string LaidOutText => m_OutputText;

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        if (!IsActiveAndEnabled) return;
        m_OutputText = GetOutputText(text);
        UpdateQuadImage();
    }

    /// <summary>Each link's text in blue without its tags; a link's vertices start after the characters drawn before it.</summary>
    protected string GetOutputText(string outputText)
    {
        var sb = s_TextBuilder;
        sb.Clear();
        m_HrefInfos.Clear();
        int last = 0;
        for (var m = s_HrefRegex.Match(outputText); m.Success; m = m.NextMatch())
        {
            sb.Append(outputText, last, m.Index - last);
            sb.Append("<color=blue>");
            var inner = m.Groups[2];
            int drawn = RichText.ReplaceRichText(sb.ToString()).Length;
            m_HrefInfos.Add(new HrefInfo { name = m.Groups[1].Value, startIndex = 4 * drawn, endIndex = 4 * (drawn + RichText.ReplaceRichText(inner.Value).Length) - 1 });
            sb.Append(inner.ValueSpan).Append("</color>");
            last = m.Index + m.Length;
        }
        sb.Append(outputText, last, outputText.Length - last);
        return sb.ToString();
    }

    void UpdateQuadImage()
    {
        m_ImagesVertexIndex.Clear();
        InlineImages.Refresh(m_ImagesPool, Node);
        for (var m = RichText.s_Regex.Match(m_OutputText); m.Success; m = m.NextMatch())
        {
            int n = m_ImagesVertexIndex.Count;
            m_ImagesVertexIndex.Add(RichText.ReplaceRichText(m_OutputText[..m.Index]).Length * 4 + 3);
            if (m_ImagesPool.Count <= n) m_ImagesPool.Add(InlineImages.Create(Node));
            var image = m_ImagesPool[n];
            string name = m.Groups[1].Value;
            if (image.Sprite is not { IsDestroyed: false } shown || shown.Name != name)
            {
                image.Sprite = funLoadSprite != null ? funLoadSprite(name) : CAssetManager.GetAssetSprite(name, EmojiAtlas);
                if (image.Sprite == null) Log.Warning($"LinkImageText '{Name}': no sprite '{name}'; its place stays empty");
            }
            if (!float.TryParse(m.Groups[2].ValueSpan.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out float size)) size = FontSize;
            image.RectTransform.SizeDelta = new Vector2(size, size);
            image.Enabled = true;
        }
        for (int i = m_ImagesVertexIndex.Count; i < m_ImagesPool.Count; i++)
            if (!EngineObject.IsNone(m_ImagesPool[i])) m_ImagesPool[i].Enabled = false;
    }

    protected override void OnPopulateMesh(VertexStream stream)
    {
        base.OnPopulateMesh(stream);
        int count = stream.VertexCount;
        for (int n = 0; n < m_ImagesVertexIndex.Count; n++)
        {
            int v = m_ImagesVertexIndex[n];
            if (v >= count || n >= m_ImagesPool.Count || EngineObject.IsNone(m_ImagesPool[n])) continue;
            var image = m_ImagesPool[n];
            var size = image.RectTransform.SizeDelta;
            var bottomLeft = stream.GetVertex(v).position;
            image.RectTransform.AnchoredPosition = new Vector2(bottomLeft.X + size.X * 0.5f, bottomLeft.Y + size.Y * 0.25f);
            RichText.CollapseGlyph(stream, v);
        }
        m_ImagesVertexIndex.Clear();

        foreach (var info in m_HrefInfos)
        {
            info.boxes.Clear();
            if (info.startIndex >= count) continue;
            var first = stream.GetVertex(info.startIndex).position;
            float minX = first.X, minY = first.Y, maxX = first.X, maxY = first.Y;
            for (int i = info.startIndex; i <= info.endIndex && i < count; i++)
            {
                var p = stream.GetVertex(i).position;
                if (p.X < minX)
                {
                    info.boxes.Add(Rect.MinMaxRect(minX, minY, maxX, maxY));
                    minX = maxX = p.X;
                    minY = maxY = p.Y;
                }
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            info.boxes.Add(Rect.MinMaxRect(minX, minY, maxX, maxY));
        }
    }

    /// <summary>Reports the name of the first link box holding the pointer; a click beside every link reports nothing.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (HrefInfo.NameAt(m_HrefInfos, eventData, RectTransform) is { } name) m_OnHrefClick.Invoke(name);
    }
}
