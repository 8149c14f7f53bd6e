// An invisible graphic that hands the clipping it gets from a rectangular clipping parent on to other graphics.
using Plume.Engine;

namespace Plume.Host;

public class ClipProxy : MaskableGraphic
{
    /// <summary>An event with a rectangle and a flag; the proxy offers it to scripts and never raises it.</summary>
    public sealed class ClipEvent : UiEventBase<Action<Rect, bool>> { }

    /// <summary>Graphics chosen in the scene; when empty, the graphics found below the proxy when it woke.</summary>
    public MaskableGraphic[] _manualMaskables = [];
    public List<MaskableGraphic> _maskableList = new();
    ClipEvent _OnCull = new(), _OnSetClipRect = new();

    public ClipEvent onCull => _OnCull;
    public ClipEvent onSetClipRect => _OnSetClipRect;

    protected override void Awake()
    {
        base.Awake();
        _maskableList = _manualMaskables is { Length: > 0 } manual ? new List<MaskableGraphic>(manual) : Node.GetComponentsInChildren<MaskableGraphic>();
    }

    protected override void OnPopulateMesh(VertexStream stream) => stream.Clear();

    public override void Cull(Rect clipRect, bool validRect)
    {
        base.Cull(clipRect, validRect);
        foreach (var g in _maskableList)
            if (!EngineObject.IsNone(g) && g != this) g.Cull(clipRect, validRect);
    }

    public override void SetClipRect(Rect clipRect, bool validRect)
    {
        base.SetClipRect(clipRect, validRect);
        foreach (var g in _maskableList)
            if (!EngineObject.IsNone(g) && g != this) g.SetClipRect(clipRect, validRect);
    }
}
