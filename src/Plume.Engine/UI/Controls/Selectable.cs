// A control the pointer can use: interactable flag (and the canvas groups above), hover, press and selection
// states, and a colour-tint transition of its target graphic between the states.
namespace Plume.Engine;

public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    public enum TransitionKind { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    bool m_interactable = true, m_groupsAllow = true, m_hovered, m_pressed, m_selected;
    ColorBlock m_colors = ColorBlock.Default;
    Graphic? m_targetGraphic;
    Tween? m_fade;

    public bool Interactable
    {
        get => m_interactable;
        set
        {
            if (m_interactable == value) return;
            m_interactable = value;
            // m_interactable is already false here, so the OnDeselect this sends resolves to
            // Disabled and does not start a fade toward Normal.
            if (!value && EventSystem.Current.CurrentSelected == Node) EventSystem.Current.SetSelected(null);
            Refresh(false);
        }
    }

    public TransitionKind Transition { get; set; } = TransitionKind.ColorTint;

    public ColorBlock Colors
    {
        get => m_colors;
        set { m_colors = value; Refresh(true); }
    }

    /// <summary>The graphic the transition tints; a graphic on the same node when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => m_targetGraphic;
        set
        {
            if (ReferenceEquals(m_targetGraphic, value)) return;
            if (m_targetGraphic is { IsDestroyed: false } old) UiTint.Set(old, Color.White);
            m_targetGraphic = value;
            Refresh(true);
        }
    }

    /// <summary>Interactable, and no canvas group above forbids interaction.</summary>
    public bool IsInteractable() => m_interactable && m_groupsAllow;

    public SelectionState CurrentSelectionState
    {
        get
        {
            // The first match wins: after a left press with the pointer inside, all three flags
            // are set and the result is Pressed; on release it is Highlighted, and once the
            // pointer leaves it is Selected.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (m_pressed) return SelectionState.Pressed;
            if (m_hovered) return SelectionState.Highlighted;
            if (m_selected) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public bool IsPointerInside => m_hovered;
    public bool IsPointerDown => m_pressed;

    internal void OnCanvasGroupChanged()
    {
        bool allow = CanvasGroup.AllowsInteraction(Node);
        if (allow == m_groupsAllow) return;
        m_groupsAllow = allow;
        Refresh(false);
    }

    protected internal override void Awake()
    {
        m_targetGraphic ??= Node.GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        // Read afresh rather than compared, then shown at once, so the control does not fade in
        // from the white that OnDisable left.
        m_groupsAllow = CanvasGroup.AllowsInteraction(Node);
        Refresh(true);
    }

    protected internal override void OnDisable()
    {
        // Cleared so that a control disabled under the pointer does not come back as Pressed or
        // Highlighted.
        m_hovered = m_pressed = false;
        // The fade has to stop before white is written, or its next step would overwrite it.
        m_fade?.Kill();
        if (m_targetGraphic is { IsDestroyed: false } g && Transition == TransitionKind.ColorTint) UiTint.Set(g, Color.White);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        m_hovered = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        m_hovered = false;
        Refresh(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        m_pressed = true;
        // m_pressed is set first, so the Refresh in OnSelect already resolves to Pressed.
        eventData.EventSystem.SetSelected(Node);
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Interactability is not checked: a control disabled while held must still drop m_pressed,
        // or it would show Pressed when enabled again.
        if (eventData.Button != PointerButton.Left) return;
        m_pressed = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        m_selected = true;
        Refresh(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        m_selected = false;
        Refresh(false);
    }

    /// <summary>Shows the current state: tints the target graphic toward its colour, at once or over the fade time.</summary>
    protected void Refresh(bool instant)
    {
        if (!IsActiveAndEnabled || Transition != TransitionKind.ColorTint || m_targetGraphic is not { IsDestroyed: false } g) return;
        var target = StateColor(CurrentSelectionState) * m_colors.ColorMultiplier;
        m_fade?.Kill();
        m_fade = null;
        if (instant || m_colors.FadeDuration <= 0f) { UiTint.Set(g, target); return; }
        if (UiTint.Get(g) == target) return;
        m_fade = Fade(g, target);
    }

    // Apart from Refresh: the closures over the graphic would otherwise be made on every call, even the instant ones
    // of a cell switched on while a list scrolls.
    Tween Fade(Graphic g, Color target) =>
        TweenRunner.Current.To(() => UiTint.Get(g), c => UiTint.Set(g, c), target, m_colors.FadeDuration).SetRealTime().SetTarget(this);

    Color StateColor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => m_colors.HighlightedColor,
        SelectionState.Pressed => m_colors.PressedColor,
        SelectionState.Selected => m_colors.SelectedColor,
        SelectionState.Disabled => m_colors.DisabledColor,
        _ => m_colors.NormalColor,
    };
}
