// A scroll view: drags, wheel scrolls and inertia move a content rect inside a viewport, limited by the movement
// type. The value-changed event hears the normalised position after every change of the content position,
// whatever moved it (drag, inertia, springing back, a tween or code), in the late tick of that frame.
using System.Numerics;

namespace Plume.Engine;

public class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? m_content, m_viewport;
    Vector2 m_velocity, m_pointerStartLocal, m_contentStartPosition, m_prevPosition;
    /// <summary>
    /// The m_prev values hold the state at the last report or baseline; LateUpdate compares against
    /// them to detect a change.
    /// </summary>
    Vector2 m_viewMin, m_viewMax, m_contentMin, m_contentMax, m_prevContentMin, m_prevContentMax, m_prevViewMin, m_prevViewMax;
    /// <summary>
    /// m_hasPrev is false until a baseline is stored, and m_scrolling lasts from a wheel event to
    /// the end of the next late tick.
    /// </summary>
    bool m_dragging, m_scrolling, m_hasPrev;

    /// <summary>The moving rect; setting it starts value-changed reports from its current place.</summary>
    public RectTransform? Content
    {
        get => m_content;
        set
        {
            m_content = value;
            // While inactive nothing is measured here; OnEnable takes the baseline then.
            if (IsActiveAndEnabled) { UpdateBounds(); RememberPrevious(); }
        }
    }

    /// <summary>The visible window; this node's own rect when none is set.</summary>
    public RectTransform? Viewport { get => m_viewport; set => m_viewport = value; }

    float m_elasticity = 0.1f, m_decelerationRate = 0.135f, m_scrollSensitivity = 1f;

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back inside after an elastic overshoot.</summary>
    public float Elasticity { get => m_elasticity; set => m_elasticity = FloatChecks.NotNegative(value, "elasticity"); }
    public bool Inertia { get; set; } = true;
    /// <summary>Part of the speed left after one second of gliding (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get => m_decelerationRate; set => m_decelerationRate = FloatChecks.NotNegative(value, "decelerationRate"); }
    /// <summary>Canvas units the content moves per wheel step.</summary>
    public float ScrollSensitivity { get => m_scrollSensitivity; set => m_scrollSensitivity = FloatChecks.Finite(value, "scrollSensitivity"); }

    /// <summary>Canvas units one wheel notch moves the content at a sensitivity of 1: about a line of text of the
    /// default size (14, drawn 20 units apart).</summary>
    public const float NotchDistance = 20f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Content units per second the content glides at (after a drag, until friction stops it).</summary>
    public Vector2 Velocity { get => m_velocity; set => m_velocity = value; }

    public bool IsDragging => m_dragging;

    public RectTransform ViewRect => m_viewport ?? (Transform as RectTransform)
        ?? throw new InvalidOperationException($"scroll view '{Name}' needs a rect node or a viewport");

    /// <summary>
    /// Ends a glide, but content lying past an elastic edge is still pulled back, since LateUpdate
    /// also acts on the offset alone.
    /// </summary>
    public void StopMovement() => m_velocity = Vector2.Zero;

    // ---- normalised position --------------------------------------------------------------

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(FloatChecks.Finite(value, "horizontalNormalizedPosition"), 0);
    }

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(FloatChecks.Finite(value, "verticalNormalizedPosition"), 1);
    }

    float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = m_contentMax[axis] - m_contentMin[axis], viewSize = m_viewMax[axis] - m_viewMin[axis];
        // Nothing is hidden, so the division below would be by zero. The answer is just which end
        // the content is nearer: 1 if it starts before the view does, otherwise 0.
        if (contentSize <= viewSize) return m_viewMin[axis] > m_contentMin[axis] ? 1f : 0f;
        // A view from 0 to 100 over content from -50 to 250 gives 50 / 200 = 0.25.
        return (m_viewMin[axis] - m_contentMin[axis]) / (contentSize - viewSize);
    }

    protected void SetNormalizedPosition(float value, int axis)
    {
        if (m_content == null) return;
        UpdateBounds();
        float hidden = (m_contentMax[axis] - m_contentMin[axis]) - (m_viewMax[axis] - m_viewMin[axis]);
        // The inverse of the getter: 0.25 with 200 hidden puts the content's lower edge 50 before
        // the view's. Values outside 0 to 1 are not clamped and place it past an edge.
        float contentMin = m_viewMin[axis] - value * hidden;
        var position = m_content.AnchoredPosition;
        float newPosition = position[axis] + contentMin - m_contentMin[axis];
        // A move this small is dropped, which also leaves a running glide on this axis untouched.
        if (MathF.Abs(position[axis] - newPosition) <= 0.01f) return;
        position[axis] = newPosition;
        m_content.AnchoredPosition = position;
        m_velocity[axis] = 0f;
        UpdateBounds();
    }

    // ---- pointer handling (subclasses extend these) -------------------------------------------

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Pressing catches gliding content before it is known whether a drag will follow.
        m_velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || m_content == null) return;
        UpdateBounds();
        // The drag begins only if the pointer can be mapped into the viewport; otherwise
        // m_dragging stays false and OnDrag ignores the moves.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out m_pointerStartLocal))
            return;
        m_contentStartPosition = m_content.AnchoredPosition;
        m_dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!m_dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || m_content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        UpdateBounds();
        // Measured from the start of the drag instead of from the last event, so errors don't add
        // up and content pulled past an edge returns along with the pointer.
        var position = m_contentStartPosition + (local - m_pointerStartLocal);
        // Past an edge the content follows the pointer less and less.
        var offset = CalculateOffset(position - m_content.AnchoredPosition);
        // Brings the content back to the edge. The elastic type then gives part of the overshoot
        // back, so a pull of 50 past the edge of a 100 wide view shows as about 21.6.
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, m_viewMax.X - m_viewMin.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, m_viewMax.Y - m_viewMin.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        m_dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || m_content == null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // The wheel's up is positive, and scrolling up brings the top into view.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (eventData.IsScrolling()) m_scrolling = true;
        var position = m_content.AnchoredPosition + delta * (ScrollSensitivity * NotchDistance);
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - m_content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Moves the content on the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (m_content == null) return;
        var current = m_content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        // Skips the write when the disabled axes leave nothing to move.
        if (position != current) m_content.AnchoredPosition = position;
    }

    // ---- per frame ----------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        if (m_content == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        // A zero delta asks how far the content is outside right now.
        var offset = CalculateOffset(Vector2.Zero);
        if (!m_dragging && dt > 0f && (offset != Vector2.Zero || m_velocity != Vector2.Zero))
        {
            var position = m_content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                // Decided per axis, so the content can spring back on one while it still glides on
                // the other.
                if (MovementType == MovementType.Elastic && offset[axis] != 0)
                {
                    // The spring starts from the glide speed and hands its own back, so running
                    // into an edge has no jolt.
                    float speed = m_velocity[axis];
                    float smoothTime = m_scrolling ? Elasticity * 3f : Elasticity;
                    position[axis] = Mathf.SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, smoothTime, float.PositiveInfinity, dt);
                    // Cuts off the slow tail, so the movement comes to an end.
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    m_velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    // The power makes the slowdown independent of frame rate: at a rate of 0.135,
                    // a speed of 1000 falls to about 367 after half a second, however many frames
                    // that took.
                    m_velocity[axis] *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(m_velocity[axis]) < 1f) m_velocity[axis] = 0f;
                    position[axis] += m_velocity[axis] * dt;
                }
                else m_velocity[axis] = 0f;
            }
            if (MovementType == MovementType.Clamped)
            {
                // The bounds still describe the content before this step, so the step is passed in
                // as the delta.
                offset = CalculateOffset(position - m_content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }

        if (m_dragging && Inertia && dt > 0f)
        {
            var newVelocity = (m_content.AnchoredPosition - m_prevPosition) / dt;
            // Blends towards the measured speed, by 0.2 for a frame of 0.02 seconds. Holding the
            // pointer still therefore bleeds the speed away before release.
            m_velocity = Vector2.Lerp(m_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        UpdateBounds();
        // Comparing the extents as well means a resized viewport or growing content is reported,
        // even if the position stays the same.
        if (!m_hasPrev || m_content.AnchoredPosition != m_prevPosition || m_viewMin != m_prevViewMin || m_viewMax != m_prevViewMax
            || m_contentMin != m_prevContentMin || m_contentMax != m_prevContentMax)
        {
            bool first = !m_hasPrev;
            // Stored before the event is raised, so a listener that moves the content causes a new
            // report in the next late tick. The first pass only sets the baseline.
            RememberPrevious();
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
        m_scrolling = false;
    }

    void RememberPrevious()
    {
        m_prevPosition = m_content?.AnchoredPosition ?? Vector2.Zero;
        m_prevViewMin = m_viewMin;
        m_prevViewMax = m_viewMax;
        m_prevContentMin = m_contentMin;
        m_prevContentMax = m_contentMax;
        m_hasPrev = true;
    }

    protected internal override void OnEnable()
    {
        UpdateBounds();
        RememberPrevious();
    }

    protected internal override void OnDisable()
    {
        // Later drag events are ignored until a new drag begins.
        m_dragging = false;
        m_scrolling = false;
        m_velocity = Vector2.Zero;
        m_hasPrev = false;
    }

    // ---- bounds -------------------------------------------------------------------------------

    /// <summary>Viewport and content extents in the viewport's space; content smaller than the view counts as the view's size.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        m_viewMin = vr.min;
        m_viewMax = vr.max;
        if (m_content == null)
        {
            m_contentMin = m_contentMax = Vector2.Zero;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        m_content.GetWorldCorners(corners);
        var toView = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // Going through world space covers rotated or scaled content; the extents are those of
            // the box around its four corners.
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var center = (min + max) / 2f;
        var viewSize = m_viewMax - m_viewMin;
        var pivot = m_content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            float excess = viewSize[axis] - size[axis];
            if (excess <= 0) continue;
            // Grows small content around its pivot: 40 units from 0 to 40 with pivot 0 in a 100
            // wide view become 0 to 100, so the left edge stays put.
            center[axis] -= excess * (pivot[axis] - 0.5f);
            size[axis] = viewSize[axis];
        }
        m_contentMin = center - size / 2f;
        m_contentMax = center + size / 2f;
    }

    /// <summary>How far the content, moved by delta, must move back to sit inside the limits.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = m_contentMin + delta;
        var max = m_contentMax + delta;
        if (Horizontal)
        {
            float maxOffset = m_viewMax.X - max.X, minOffset = m_viewMin.X - min.X;
            // Negative when there is a gap on the left: content from 10 to 210 in a view from 0 to
            // 100 must move by -10. The tolerance keeps rounding errors from counting as
            // overshoot.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float maxOffset = m_viewMax.Y - max.Y, minOffset = m_viewMin.Y - min.Y;
            // The content counts as at least the view's size, so beyond the tolerance a gap can be
            // open at the top or the bottom, not both.
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Grows ever more slowly towards the view's size and keeps the sign of the pull: in a 100 wide
    /// view, 50 gives about 21.6 and 100 about 35.5.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
}
