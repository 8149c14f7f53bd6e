// A gradient of several colour stops across every glyph: each glyph is cut into one band per pair of stops, from a
// start edge to the far edge in one of four directions.
using System.Runtime.InteropServices;
using Plume.Engine;

namespace Plume.Host;

public class TextGradient : MeshModifier
{
    public enum EGradientDir { TopToBottom, BottomToTop, LeftToRight, RightToLeft }

    EGradientDir m_GradientDir = EGradientDir.TopToBottom;
    Color32[] m_ColorArray = [new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255)];
    // Kept for the life of the effect and emptied after each rebuild.
    readonly List<UiVertex> m_VertexCache = new();
    readonly List<UiVertex> m_VertexList = new();

    public EGradientDir GradientDir { get => m_GradientDir; set { m_GradientDir = value; Refresh(); } }
    /// <summary>The stops; scripts hand colours in 0..1, stored as 8-bit.</summary>
    public Color[] ColorArray
    {
        get => Array.ConvertAll(m_ColorArray, static c => (Color)c);
        set { m_ColorArray = Array.ConvertAll(value ?? [], static c => (Color32)c); Refresh(); }
    }

    public override void ModifyMesh(VertexStream stream)
    {
        if (!IsActiveAndEnabled) return;
        stream.ReadTriangleList(m_VertexCache);
        // Fewer than two stops, or not one whole glyph, leaves the graphic with nothing to draw.
        if (m_VertexCache.Count >= 6 && m_ColorArray.Length >= 2)
        {
            int glyphs = m_VertexCache.Count / 6, bands = m_ColorArray.Length - 1;
            CollectionsMarshal.SetCount(m_VertexList, glyphs * bands * 6);
            var output = CollectionsMarshal.AsSpan(m_VertexList);
            for (int g = 0; g < glyphs; g++) AddBands(g * 6, output.Slice(g * bands * 6, bands * 6));
        }
        stream.ReplaceWithTriangleList(m_VertexList);
        m_VertexCache.Clear();
        m_VertexList.Clear();
    }

    // Corner places within a glyph's six triangle-list vertices (TL, TR, BR, BR, BL, TL): the start edge's pair and
    // the far edge's pair, per direction.
    static readonly (int s1, int s2, int f1, int f2)[] s_edges = [(0, 1, 4, 2), (4, 2, 0, 1), (0, 4, 1, 2), (1, 2, 0, 4)];

    void AddBands(int c, Span<UiVertex> output)
    {
        var glyph = CollectionsMarshal.AsSpan(m_VertexCache).Slice(c, 6);
        var (i1, i2, j1, j2) = s_edges[(int)m_GradientDir];
        int bands = m_ColorArray.Length - 1;
        UiVertex s1 = glyph[i1], s2 = glyph[i2], e1, e2;
        s1.color = s2.color = m_ColorArray[0];
        for (int k = 0; k < bands; k++)
        {
            if (k < bands - 1)
            {
                float t = (float)(bands - 1 - k) / bands;
                e1 = Mix(glyph[j1], s1, t, m_ColorArray[k + 1]);
                e2 = Mix(glyph[j2], s2, t, m_ColorArray[k + 1]);
            }
            else
            {
                e1 = glyph[j1];
                e2 = glyph[j2];
                e1.color = e2.color = m_ColorArray[bands];
            }
            var band = output.Slice(k * 6, 6);
            switch (m_GradientDir)
            {
                case EGradientDir.TopToBottom: band[0] = s1; band[1] = s2; band[2] = e2; band[3] = e2; band[4] = e1; band[5] = s1; break;
                case EGradientDir.BottomToTop: band[0] = e1; band[1] = e2; band[2] = s2; band[3] = s2; band[4] = s1; band[5] = e1; break;
                case EGradientDir.LeftToRight: band[0] = s1; band[1] = e1; band[2] = e2; band[3] = e2; band[4] = s2; band[5] = s1; break;
                default: band[0] = e1; band[1] = s1; band[2] = s2; band[3] = s2; band[4] = e2; band[5] = e1; break;
            }
            s1 = e1;
            s2 = e2;
        }
    }

    /// <summary>a + (b - a) × t for position, normal, tangent and the first two uvs; the last two uvs zero; the stop's colour.</summary>
    static UiVertex Mix(in UiVertex a, in UiVertex b, float t, Color32 color) => new()
    {
        position = a.position + (b.position - a.position) * t,
        normal = a.normal + (b.normal - a.normal) * t,
        tangent = a.tangent + (b.tangent - a.tangent) * t,
        uv0 = a.uv0 + (b.uv0 - a.uv0) * t,
        uv1 = a.uv1 + (b.uv1 - a.uv1) * t,
        color = color,
    };
}
