// Draws every coloured quad under its node, in hierarchy order, through the backend's renderer.
using System.Numerics;

namespace Plume.Engine;

sealed class QuadDrawer : SceneDrawer
{
    readonly List<ColouredQuad> m_quads = new();

    protected override void Draw(IRenderer renderer)
    {
        m_quads.Clear();
        Node.GetComponentsInChildren(m_quads);
        foreach (var q in m_quads)
        {
            var h = q.Size / 2f;
            var m = q.Transform.LocalToWorldMatrix;
            renderer.FillQuad(Vector2.Transform(new Vector2(-h.X, -h.Y), m), Vector2.Transform(new Vector2(h.X, -h.Y), m),
                Vector2.Transform(new Vector2(h.X, h.Y), m), Vector2.Transform(new Vector2(-h.X, h.Y), m), q.Colour);
        }
    }
}
