// Faux bold: every glyph drawn 2^Strength times at the same place, all but the last copy in the text's colour at a
// reduced alpha.
using Plume.Engine;

namespace Plume.Host;

public class BoldTextEffect : MeshModifier
{
    // Past this the doubling would take more memory than any screen of text needs.
    const int MaxVertices = 1 << 22;

    float m_alpha;
    public float Alpha { get => m_alpha; set => m_alpha = FloatChecks.Finite(value, nameof(Alpha)); }
    public int Strength;
    Text? m_Text;

    public Text? TextComp => m_Text is { IsDestroyed: false } ? m_Text : m_Text = GetComponent<Text>();

    Color effectColor => TextComp?.Color ?? Color.Black;

    public override void ModifyMesh(VertexStream stream)
    {
        var list = VertexListPool.Get();
        stream.ReadTriangleList(list);
        Color32 color = effectColor;
        for (int s = 0; s < Strength; s++)
        {
            int count = list.Count;
            if (count * 2 > MaxVertices)
            {
                Log.Warning($"BoldTextEffect on '{Name}': Strength {Strength} doubles the glyphs past {MaxVertices} vertices; stopped after {s}");
                break;
            }
            for (int i = 0; i < count; i++)
            {
                var v = list[i];
                list.Add(v);
                byte alpha = unchecked((byte)(int)(Alpha * (v.color.a * color.a / 255)));
                v.color = new Color32(color.r, color.g, color.b, alpha);
                list[i] = v;
            }
        }
        stream.ReplaceWithTriangleList(list);
        VertexListPool.Release(list);
    }
}
