// The rich text's inline sprites: child images kept in a pool, one per quad placeholder of the output text, their
// sprites looked up through the bundle catalogue and animated sprites cycled every 0.1 s.
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Plume.Engine;

namespace Plume.Host;

public partial class RichText
{
    const float FrameSeconds = 0.1f;

    /// <summary>Rewrites the text, finds each sprite's vertex and gives it an image of the pool with its sprite and size.</summary>
    public void UpdateQuadImage()
    {
        m_OutputText = GetOutputText(text);
        m_ImagesVertexIndex.Clear();
        m_ImageSprites.Clear();
        m_ImagesIndex.Clear();
        var silent = NextSilent(m_OutputText, 0);
        int filtered = 0;
        for (var m = s_Regex.Match(m_OutputText); m.Success; m = m.NextMatch())
        {
            int n = m_ImagesVertexIndex.Count;
            // Tags and white space before the quad draw nothing; each earlier quad was filtered whole but draws one glyph.
            while (silent.index >= 0 && silent.index < m.Index)
            {
                filtered += silent.length;
                silent = NextSilent(m_OutputText, silent.index + silent.length);
            }
            m_ImagesVertexIndex.Add((m.Index - filtered + n) * 4 + 3);
            var image = PoolImage(n);
            ShowSprite(n, image, m);
        }
        for (int i = m_ImagesVertexIndex.Count; i < m_ImagesPool.Count; i++)
            if (!EngineObject.IsNone(m_ImagesPool[i])) m_ImagesPool[i].Transform.LocalScale = Vector3.Zero;
    }

    Image PoolImage(int n)
    {
        InlineImages.Refresh(m_ImagesPool, Node);
        if (m_ImagesPool.Count < m_ImagesVertexIndex.Count) m_ImagesPool.Add(InlineImages.Create(rect?.Node ?? Node));
        return m_ImagesPool[n];
    }

    void ShowSprite(int n, Image image, Match m)
    {
        string name = m.Groups[1].Value;
        int frames = 1;
        var parts = name.Split(':');
        if (parts.Length > 1)
        {
            name = parts[0];
            if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out frames)) frames = 1;
        }
        // Sizes the sprite shorthand lets through but that are no numbers ('1.2.3') fall back to one em and a ratio of 1.
        if (!float.TryParse(m.Groups[2].ValueSpan.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out float size)) size = FontSize;
        if (!float.TryParse(m.Groups[3].ValueSpan.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out float ratio)) ratio = 1;

        if (frames > 1)
        {
            var list = GetSpritesList(name, frames);
            if (list is { Length: > 0 })
            {
                m_ImageSprites[n] = list;
                m_ImagesIndex[n] = 0;
                image.Sprite = list[0];
            }
            else
            {
                Log.Warning($"RichText '{Name}': no frames of the animated sprite '{m.Groups[1].Value}'");
                image.Sprite = null;
            }
        }
        else if (image.Sprite is not { IsDestroyed: false } shown || shown.Name != name)
            image.Sprite = GetSprite(name);
        image.RectTransform.SizeDelta = new Vector2(size * ratio, size);
        image.Transform.LocalScale = name.Length == 0 ? Vector3.Zero : Vector3.One;
    }

    /// <summary>The sprite at the path the format makes of the name, or none (logged).</summary>
    public Sprite? GetSprite(string spriteName)
    {
        string path = string.IsNullOrEmpty(spritePathFormat) ? spriteName : spritePathFormat.Replace("{0}", spriteName, StringComparison.Ordinal);
        var sprite = CAssetManager.GetAssetSprite(path, "");
        if (sprite == null) Log.Warning($"RichText '{Name}': no sprite '{path}'; its place stays empty");
        return sprite;
    }

    /// <summary>The sprites named by the integers from name to name + frame - 1 that exist; none when name is no integer.</summary>
    public Sprite[]? GetSpritesList(string name, int frame)
    {
        if (frame <= 0 || !int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int first)) return null;
        var found = new List<Sprite>(frame);
        for (long k = first; k < (long)first + frame; k++)
            if (GetSprite(k.ToString(CultureInfo.InvariantCulture)) is { } s) found.Add(s);
        return found.ToArray();
    }

    public static int NextIndex(int count, int idx) => idx < count - 1 ? idx + 1 : 0;

    public void ClearSprites() { }

    protected override void Update()
    {
        fTime += Time.DeltaTime;
        if (fTime < FrameSeconds) return;
        for (int n = 0; n < m_ImagesVertexIndex.Count; n++)
        {
            if (n >= m_ImagesPool.Count || EngineObject.IsNone(m_ImagesPool[n]) || !m_ImageSprites.TryGetValue(n, out var frames)) continue;
            int next = NextIndex(frames.Length, m_ImagesIndex[n]);
            m_ImagesIndex[n] = next;
            m_ImagesPool[n].Sprite = frames[next];
        }
        fTime = 0;
    }
}
