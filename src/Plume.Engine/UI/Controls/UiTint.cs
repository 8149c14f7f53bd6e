// Colours multiplied into a graphic's finished stream: a selectable's tint and the alpha of canvas groups above.
namespace Plume.Engine;

public static class UiTint
{
    /// <summary>The tint a selectable gives its target graphic (white when none).</summary>
    public static Color Get(Graphic graphic) => graphic.m_tint;

    public static void Set(Graphic graphic, Color tint)
    {
        if (graphic.m_tint == tint) return;
        graphic.m_tint = tint;
        graphic.SetVerticesDirty();
    }

    /// <summary>Runs after mesh modifiers, so every colour in the stream is tinted once.</summary>
    internal static void Apply(Graphic graphic, VertexStream stream)
    {
        var tint = graphic.m_tint;
        float alpha = CanvasGroup.InheritedAlpha(graphic.Node);
        if (alpha != 1f) tint.a *= alpha;
        if (tint == Color.White) return;
        for (int i = 0; i < stream.VertexCount; i++)
        {
            var v = stream.GetVertex(i);
            v.color = (Color)v.color * tint;
            stream.WriteVertex(v, i);
        }
    }
}
