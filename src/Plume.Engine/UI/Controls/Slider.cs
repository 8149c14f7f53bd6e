// A value between a minimum and a maximum: the fill rect stretches to it and the handle stands at it, along the
// direction; a press or a drag on the slider sets the value under the pointer. Progress bars are sliders nobody drags
// (interactable off).
using System.Numerics;

namespace Plume.Engine;

public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float m_min, m_max = 1f, m_value;
    bool m_wholeNumbers;
    SliderDirection m_direction;
    RectTransform? m_fillRect, m_handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => m_min;
        set { FloatChecks.Finite(value, nameof(MinValue)); m_min = value; Set(m_value, true); }
    }

    public float MaxValue
    {
        get => m_max;
        set { FloatChecks.Finite(value, nameof(MaxValue)); m_max = value; Set(m_value, true); }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => m_wholeNumbers;
        set { m_wholeNumbers = value; Set(m_value, true); }
    }

    /// <summary>The value, kept within the minimum and the maximum (either way round).</summary>
    public float Value
    {
        get => m_value;
        set => Set(value, true);
    }

    /// <summary>The value as a part of the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => m_min == m_max ? 0f : Mathf.InverseLerp(m_min, m_max, m_value);
        set => Value = Mathf.Lerp(m_min, m_max, value);
    }

    public SliderDirection Direction
    {
        get => m_direction;
        set { m_direction = value; Place(); }
    }

    /// <summary>Stretched from the start of its parent to the value.</summary>
    public RectTransform? FillRect
    {
        get => m_fillRect;
        set { m_fillRect = value; Place(); }
    }

    /// <summary>Stands at the value across its parent.</summary>
    public RectTransform? HandleRect
    {
        get => m_handleRect;
        set { m_handleRect = value; Place(); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float value, bool notify)
    {
        FloatChecks.Finite(value, nameof(Value));
        float lo = MathF.Min(m_min, m_max), hi = MathF.Max(m_min, m_max);
        float v = Mathf.Clamp(value, lo, hi);
        if (m_wholeNumbers) v = MathF.Round(v);
        bool changed = v != m_value;
        m_value = v;
        Place();
        if (notify && changed) OnValueChanged.Invoke(v);
    }

    int Axis => m_direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => m_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void Place()
    {
        float t = NormalizedValue;
        int axis = Axis;
        if (m_fillRect is { IsDestroyed: false } fill)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) min = WithAxis(min, axis, 1f - t);
            else max = WithAxis(max, axis, t);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (m_handleRect is { IsDestroyed: false } handle)
        {
            float at = Reversed ? 1f - t : t;
            handle.AnchorMin = WithAxis(Vector2.Zero, axis, at);
            handle.AnchorMax = WithAxis(Vector2.One, axis, at);
        }
    }

    static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    // The track the pointer is measured along: the handle's or the fill's parent, else the slider itself.
    RectTransform? Track =>
        (m_handleRect?.Parent ?? m_fillRect?.Parent) as RectTransform ?? Node.Transform as RectTransform;

    void SetFromPointer(PointerEventData eventData)
    {
        if (Track is not { } track) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var r = track.Rect;
        float length = Axis == 0 ? r.width : r.height;
        if (length <= 0f) return;
        float t = Mathf.Clamp01(((Axis == 0 ? local.X - r.xMin : local.Y - r.yMin)) / length);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        SetFromPointer(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        SetFromPointer(eventData);
    }

    // A slider inside a scroll view takes the drag at once instead of waiting for the threshold.
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
}
