// Base of mesh modifiers: finds the graphic on its node and rebuilds it when switched on or off.
namespace Plume.Engine;

public abstract class MeshModifier : Component, IMeshModifier
{
    Graphic? m_graphic;

    /// <summary>The graphic on the same node, looked up once.</summary>
    public Graphic? Graphic => m_graphic is { IsDestroyed: false } ? m_graphic : m_graphic = Node.GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexStream stream);

    protected internal override void OnEnable() => Graphic?.SetVerticesDirty();
    protected internal override void OnDisable() => Graphic?.SetVerticesDirty();

    /// <summary>Call after changing a setting so the graphic rebuilds with it.</summary>
    protected void Refresh() => Graphic?.SetVerticesDirty();
}
