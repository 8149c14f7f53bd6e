// Base of test-scene components that draw straight through the renderer in the draw phase while they are enabled.
namespace Plume.Engine;

public abstract class SceneDrawer : Component
{
    Action? m_draw;

    protected internal override void OnEnable()
    {
        m_draw ??= DrawIfShown;
        Engine.Require().AddSystem(FramePhase.Draw, m_draw);
    }

    protected internal override void OnDisable()
    {
        if (m_draw != null) Engine.Require().RemoveSystem(FramePhase.Draw, m_draw);
    }

    void DrawIfShown()
    {
        var renderer = Engine.Require().Backend.Renderer;
        if (renderer != null) Draw(renderer);
    }

    protected abstract void Draw(IRenderer renderer);
}
