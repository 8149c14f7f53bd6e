// The toolkit's drop shadow: a copy of the graphic's triangles drawn underneath, offset and in the effect colour.
using System.Numerics;

namespace Plume.Engine;

public class DropShadow : MeshModifier
{
    Color m_effectColor = new(0, 0, 0, 0.5f);
    Vector2 m_effectDistance = new(1, -1);
    bool m_useGraphicAlpha = true;

    public Color EffectColor { get => m_effectColor; set { m_effectColor = value; Refresh(); } }
    /// <summary>Offset of the shadow in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get => m_effectDistance; set { m_effectDistance = value; Refresh(); } }
    /// <summary>Multiply the shadow's alpha by each vertex's own alpha.</summary>
    public bool UseGraphicAlpha { get => m_useGraphicAlpha; set { m_useGraphicAlpha = value; Refresh(); } }

    public override void ModifyMesh(VertexStream stream)
    {
        if (!IsActiveAndEnabled) return;
        var list = VertexListPool.Get();
        stream.ReadTriangleList(list);
        ApplyShadow(list, m_effectColor, 0, list.Count, m_effectDistance.X, m_effectDistance.Y);
        stream.ReplaceWithTriangleList(list);
        VertexListPool.Release(list);
    }

    /// <summary>
    /// The shadow step on vertices [start, end): each is appended again unchanged at the end of the list, and the copy
    /// left in place moves by (x, y) and takes the effect colour, so the shadow draws before the original.
    /// </summary>
    protected void ApplyShadow(List<UiVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        int needed = verts.Count + end - start;
        if (verts.Capacity < needed) verts.Capacity = needed;
        for (int i = start; i < end; i++)
        {
            var v = verts[i];
            verts.Add(v);
            v.position += new Vector3(x, y, 0);
            var c = color;
            if (m_useGraphicAlpha) c.a = (byte)(c.a * verts[i].color.a / 255);
            v.color = c;
            verts[i] = v;
        }
    }
}
