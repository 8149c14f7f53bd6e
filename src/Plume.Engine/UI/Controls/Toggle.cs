// An on/off control: a click flips it (subject to its group), its check-mark graphic shows while on, and its
// value-changed event hears every change.
namespace Plume.Engine;

public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool m_isOn;
    ToggleGroup? m_group;
    Graphic? m_graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, true);
    }

    /// <summary>The check mark: shown while on, hidden while off.</summary>
    public Graphic? Graphic
    {
        get => m_graphic;
        set { m_graphic = value; ShowCheckMark(); }
    }

    public ToggleGroup? Group
    {
        get => m_group;
        set
        {
            if (ReferenceEquals(m_group, value)) return;
            m_group?.UnregisterToggle(this);
            m_group = value;
            if (value != null && IsActiveAndEnabled) Join(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (m_isOn == value) return;
        bool before = m_isOn;
        m_isOn = value;
        if (m_group is { IsActiveAndEnabled: true } group && IsActiveAndEnabled)
        {
            // The group may refuse to leave nothing on.
            if (m_isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                m_isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }
        ShowCheckMark();
        // A group that kept this toggle on changed nothing to report.
        if (notify && m_isOn != before) OnValueChanged.Invoke(m_isOn);
    }

    void Join(ToggleGroup group)
    {
        group.RegisterToggle(this);
        if (m_isOn && group.IsActiveAndEnabled) group.NotifyToggleOn(this, true);
    }

    void ShowCheckMark()
    {
        if (m_graphic is { IsDestroyed: false } g) UiTint.Set(g, m_isOn ? Color.White : new Color(1, 1, 1, 0));
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (m_group != null) Join(m_group);
        ShowCheckMark();
    }

    protected internal override void OnDisable()
    {
        m_group?.UnregisterToggle(this);
        base.OnDisable();
    }
}
