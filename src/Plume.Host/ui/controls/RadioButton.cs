// A selectable with a boolean value that flips on every click and shows one of two nodes for it.
using Plume.Engine;

namespace Plume.Host;

public class RadioButton : Selectable, IPointerClickHandler
{
    public bool m_IsTrue;
    public Node? trueOption;
    public Node? falseOption;
    /// <summary>Hears the new value on every SetValue, also when it did not change.</summary>
    public Action<bool>? OnValueChanged;

    public bool IsTrue { get => m_IsTrue; set => SetValue(value); }
    public Node? TrueOption { get => trueOption; set => trueOption = value; }
    public Node? FalseOption { get => falseOption; set => falseOption = value; }

    public void SetValue(bool isTrue)
    {
        m_IsTrue = isTrue;
        RefreshActive();
        OnValueChanged?.Invoke(isTrue);
    }

    /// <summary>Flips the value; the interactable state is not asked.</summary>
    public void OnPointerClick(PointerEventData eventData) => SetValue(!m_IsTrue);

    public void RefreshActive()
    {
        if (!EngineObject.IsNone(trueOption)) trueOption!.SetActive(m_IsTrue);
        if (!EngineObject.IsNone(falseOption)) falseOption!.SetActive(!m_IsTrue);
    }

    protected override void Start()
    {
        base.Start();
        RefreshActive();
    }
}
