// A mask: children are clipped to the rect of the graphic on the mask's own node. The graphic itself can be
// hidden while it still masks and takes pointer hits.
namespace Plume.Engine;

public sealed class Mask : RectClipper, IMeshModifier
{
    bool m_showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => m_showMaskGraphic;
        set
        {
            if (m_showMaskGraphic == value) return;
            m_showMaskGraphic = value;
            Graphic?.SetVerticesDirty();
        }
    }

    public Graphic? Graphic => Node.GetComponent<Graphic>();

    /// <summary>Without a graphic a mask hides everything below it.</summary>
    public override void PerformClipping()
    {
        if (Graphic is { IsActiveAndEnabled: true })
        {
            base.PerformClipping();
            return;
        }
        foreach (var c in Clippables)
        {
            c.SetClipRect(default, false);
            c.Cull(default, false);
        }
    }

    protected override RectTransform ClipArea() => Graphic?.RectTransform ?? RectTransform;

    public void ModifyMesh(VertexStream stream)
    {
        if (!m_showMaskGraphic) stream.Clear();
    }
}
