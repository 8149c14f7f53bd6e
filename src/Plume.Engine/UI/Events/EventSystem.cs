// Turns the backend's pointer into UI events in the input step, one pass per pointer state of the frame: enter and exit as the front-most
// hit changes, down, up, click (down and up on the same handler), begin drag past a threshold, drag, end drag,
// scroll, and submit on the Enter key to the selected node. One per engine.
using System.Numerics;

namespace Plume.Engine;

public sealed class EventSystem
{
    /// <summary>Seconds within which a second press on the same node counts as a double click.</summary>
    const float DoubleClickTime = 0.3f;

    readonly Engine m_engine;
    readonly PointerEventData m_pointer;
    readonly BaseEventData m_baseData;
    readonly List<RaycastResult> m_hits = new();
    Node? m_selected, m_lastPress;
    bool m_pointerKnown;

    EventSystem(Engine engine)
    {
        m_engine = engine;
        m_pointer = new PointerEventData(this);
        m_baseData = new BaseEventData(this);
        engine.AddSystem(FramePhase.Input, Process);
    }

    /// <summary>The engine's event system, hooked into its input step on first use.</summary>
    public static EventSystem For(Engine engine) =>
        s_last is { } last && ReferenceEquals(last.m_engine, engine) ? last : s_last = Register(engine);

    static EventSystem Register(Engine engine) => engine.Services.GetOrAdd(() => new EventSystem(engine));

    static EventSystem? s_last;

    public static EventSystem Current => For(Engine.Require());

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>When off, pointer input is read but no events are sent.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer as handlers last saw it.</summary>
    public PointerEventData Pointer => m_pointer;

    public Node? CurrentSelected => m_selected is { IsDestroyed: false } n ? n : null;

    /// <summary>Every UI hit under the event's position, front to back.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => UiRaycaster.RaycastAll(eventData.Position, results);

    /// <summary>Selects the node (sending deselect to the one before); null clears the selection.</summary>
    public void SetSelected(Node? node)
    {
        if (node == CurrentSelected) return;
        var before = CurrentSelected;
        m_selected = node;
        if (before != null) ExecuteEvents.Execute(before, m_baseData, ExecuteEvents.DeselectHandler);
        if (node != null) ExecuteEvents.Execute(node, m_baseData, ExecuteEvents.SelectHandler);
    }

    /// <summary>True when the pointer is over a UI graphic.</summary>
    public bool IsPointerOverUi => m_pointer.PointerEnter != null;

    void Process()
    {
        var input = m_engine.Backend.Pointer;
        if (!Enabled) return;
        // Every state the pointer went through this frame, in order: a press and release that came between two
        // frames make a click as they would a frame apart.
        if (input.SampleCount == 0) Step(input.Position, input.IsDown, false, false, Vector2.Zero, input.IsPresent);
        for (int i = 0; i < input.SampleCount; i++)
        {
            var s = input.Sample(i);
            bool before = input.DownBefore(i);
            Step(s.Position, s.Down, s.Down && !before, !s.Down && before, s.Scroll, input.IsPresent);
        }

        if (m_engine.Backend.Keyboard.WasPressed(Key.Enter) && CurrentSelected is { } selected)
            ExecuteEvents.Execute(selected, m_baseData, ExecuteEvents.SubmitHandler);
    }

    void Step(Vector2 pointerPixels, bool down, bool wentDown, bool wentUp, Vector2 scroll, bool present)
    {
        var data = m_pointer;
        data.Reset();
        var screen = RectTransformUtility.ScreenPointFromPointer(pointerPixels);
        data.Delta = m_pointerKnown ? screen - data.Position : Vector2.Zero;
        data.Position = screen;
        data.ScrollDelta = scroll;
        m_pointerKnown = present;

        RaycastResult front = default;
        if (present || down)
        {
            UiRaycaster.RaycastAll(screen, m_hits);
            if (m_hits.Count > 0) front = m_hits[0];
            m_hits.Clear();
        }
        data.PointerCurrentRaycast = front;
        var over = front.Node;

        if (wentDown) Press(data, over);
        if (wentUp) Release(data, over);
        else HandleEnterExit(data, over);
        if (down && !wentDown) Drag(data);

        if (data.IsScrolling() && over != null)
            ExecuteEvents.ExecuteHierarchy(ExecuteEvents.GetEventHandler<IScrollHandler>(over), data, ExecuteEvents.ScrollHandler);
    }

    void Press(PointerEventData data, Node? over)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        HandleEnterExit(data, over);

        // A press elsewhere than the selection's own node clears the selection.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectHandler != CurrentSelected) SetSelected(null);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = (float)m_engine.TimeState.UnscaledTime;
        if (pressed != null && pressed == m_lastPress && now - data.ClickTime < DoubleClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        m_lastPress = pressed;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;

        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
    }

    void Release(PointerEventData data, Node? over)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        if (data.PointerDrag != null && data.Dragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
        // What the pointer is over may have changed while it was held.
        HandleEnterExit(data, over);
    }

    void Drag(PointerEventData data)
    {
        if (data.PointerDrag == null || !data.IsPointerMoving()) return;
        if (!data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // A drag turns the press into no click: the pressed node hears up now.
        if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    bool ShouldStartDrag(PointerEventData data) =>
        !data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= PixelDragThreshold * PixelDragThreshold;

    /// <summary>Exit to the nodes left (up to the common ancestor), enter to the nodes entered, innermost first.</summary>
    void HandleEnterExit(PointerEventData data, Node? target)
    {
        if (target == null || data.PointerEnter == null)
        {
            for (int i = 0; i < data.Hovered.Count; i++)
                ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (target == null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == target && target != null) return;

        var common = CommonAncestor(data.PointerEnter, target);
        if (data.PointerEnter != null)
        {
            for (var n = data.PointerEnter; n != null && n != common; n = n.Parent)
            {
                ExecuteEvents.Execute(n, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(n);
            }
        }
        data.PointerEnter = target;
        int insertAt = 0;
        for (var n = target; n != null && n != common; n = n.Parent)
        {
            ExecuteEvents.Execute(n, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Insert(insertAt++, n);
        }
        // Drop what was destroyed while hovered.
        data.Hovered.RemoveAll(static n => n.IsDestroyed);
    }

    static Node? CommonAncestor(Node? a, Node? b)
    {
        if (a == null || b == null) return null;
        for (var x = a; x != null; x = x.Parent)
            for (var y = b; y != null; y = y.Parent)
                if (x == y) return x;
        return null;
    }
}
