// The pointer against 2D colliders, in the input phase: the main camera's ray through the pointer meets the XY plane
// (with no camera, the 2D world is the screen: one unit per pixel, origin at the bottom-left, Y up). A press goes to
// the first collider under that point (trigger or not).
using System.Numerics;

namespace Plume.Engine;

sealed class PointerPresses2D
{
    readonly PhysicsWorld2D m_world;
    readonly Engine m_engine;
    readonly List<IMouseEvents> m_receivers = new();
    Collider2D? m_pressed;

    public PointerPresses2D(PhysicsWorld2D world, Engine engine)
    {
        m_world = world;
        m_engine = engine;
        engine.AddSystem(FramePhase.Input, Run);
    }

    /// <summary>The point of the 2D world under a pointer position (pixels from the top-left).</summary>
    static Vector2 PointerToWorld(Vector2 pointer, int screenHeight)
    {
        var screen = new Vector2(pointer.X, screenHeight - pointer.Y);
        if (Camera.Main is not { } camera) return screen;
        var ray = camera.ScreenPointToRay(screen);
        float t = ray.direction.Z == 0 ? 0 : -ray.origin.Z / ray.direction.Z;
        var p = ray.GetPoint(t);
        return new Vector2(p.X, p.Y);
    }

    void Run()
    {
        var pointer = m_engine.Backend.Pointer;
        if (m_pressed != null && m_pressed.IsDestroyed) m_pressed = null;
        if (pointer.WentDown)
        {
            m_pressed = m_world.OverlapPoint(PointerToWorld(pointer.Position, m_engine.Backend.Height));
            if (m_pressed != null) Raise(m_pressed, static r => r.OnMouseDown(), "OnMouseDown");
        }
        else if (m_pressed != null && pointer.IsDown && pointer.Delta != Vector2.Zero)
            Raise(m_pressed, static r => r.OnMouseDrag(), "OnMouseDrag");
        else if (m_pressed != null && pointer.WentUp)
        {
            var pressed = m_pressed;
            m_pressed = null;
            Raise(pressed, static r => r.OnMouseUp(), "OnMouseUp");
        }
    }

    void Raise(Collider2D collider, Action<IMouseEvents> call, string what)
    {
        m_receivers.Clear();
        collider.Node.GetComponents(m_receivers);
        foreach (var r in m_receivers)
        {
            var component = (Component)r;
            if (!component.IsActiveAndEnabled) continue;
            try { call(r); }
            catch (Exception ex) { Log.Exception(ex, $"{component.GetType().Name} {what} on '{component.Name}'"); }
        }
    }
}
