// The toolkit's drop shadow: a copy of the graphic's triangles drawn underneath, offset and in the effect colour.
using System.Numerics;
using System.Runtime.InteropServices;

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
        int count = verts.Count, n = end - start;
        CollectionsMarshal.SetCount(verts, count + n);
        var all = CollectionsMarshal.AsSpan(verts);
        var block = all.Slice(start, n);
        block.CopyTo(all.Slice(count, n));
        var offset = new Vector3(x, y, 0);
        foreach (ref var v in block)
        {
            v.position += offset;
            var c = color;
            if (m_useGraphicAlpha) c.a = (byte)(c.a * v.color.a / 255);
            v.color = c;
        }
    }
}
