// Draws every coloured quad under its node, in hierarchy order, through the backend's renderer.
using System.Numerics;

namespace Plume.Engine;

sealed class QuadDrawer : Component
{
    readonly List<ColouredQuad> m_quads = new();
    readonly DrawVertex[] m_vertices = new DrawVertex[4];
    static readonly int[] s_indices = { 0, 1, 2, 2, 3, 0 };
    Action? m_draw;

    protected internal override void OnEnable()
    {
        m_draw ??= Draw;
        Engine.Require().AddSystem(FramePhase.Draw, m_draw);
    }

    protected internal override void OnDisable()
    {
        if (m_draw != null) Engine.Require().RemoveSystem(FramePhase.Draw, m_draw);
    }

    void Draw()
    {
        var renderer = Engine.Require().Backend.Renderer;
        if (renderer == null) return;
        m_quads.Clear();
        Node.GetComponentsInChildren(m_quads);
        foreach (var q in m_quads)
        {
            var h = q.Size / 2f;
            var m = q.Transform.LocalToWorldMatrix;
            m_vertices[0] = new DrawVertex(Vector2.Transform(new Vector2(-h.X, -h.Y), m), default, q.Colour);
            m_vertices[1] = new DrawVertex(Vector2.Transform(new Vector2(h.X, -h.Y), m), default, q.Colour);
            m_vertices[2] = new DrawVertex(Vector2.Transform(new Vector2(h.X, h.Y), m), default, q.Colour);
            m_vertices[3] = new DrawVertex(Vector2.Transform(new Vector2(-h.X, h.Y), m), default, q.Colour);
            renderer.DrawTriangles(m_vertices, s_indices, null, null);
        }
    }
}
