// A one-line text entry: a press selects it, and while selected it takes the typed characters and Backspace;
// Enter hands its text to the submit listeners. The text child shows the value (or the placeholder) with a caret.
namespace Plume.Engine;

public class InputField : Selectable, ISubmitHandler
{
    string m_text = "", m_placeholder = "";
    Text? m_textComponent;

    /// <summary>The text graphic that shows the value.</summary>
    public Text? TextComponent { get => m_textComponent; set { m_textComponent = value; Show(); } }

    /// <summary>Shown dimmed while the value is empty and the field is not selected.</summary>
    public string Placeholder { get => m_placeholder; set { m_placeholder = value ?? ""; Show(); } }

    public int CharacterLimit { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when Enter is pressed in the field.</summary>
    public UiEvent<string> OnSubmitted { get; } = new();

    public bool IsFocused { get; private set; }

    public string text
    {
        get => m_text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (m_text == value) return;
            m_text = value;
            Show();
            OnValueChanged.Invoke(value);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        IsFocused = true;
        Show();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        IsFocused = false;
        Show();
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) OnSubmitted.Invoke(m_text);
    }

    protected internal override void Update()
    {
        if (!IsFocused || !IsInteractable()) return;
        var keys = Engine.Require().Backend.Keyboard;
        string edited = m_text;
        if (keys.WasPressed(Key.Backspace) && edited.Length > 0)
            edited = edited[..^(char.IsLowSurrogate(edited[^1]) && edited.Length > 1 ? 2 : 1)];
        foreach (char c in keys.TypedText)
            if (!char.IsControl(c)) edited += c;
        text = edited;
    }

    void Show()
    {
        if (TextComponent is not { IsDestroyed: false } shown) return;
        bool placeholder = m_text.Length == 0 && !IsFocused;
        shown.text = placeholder ? m_placeholder : IsFocused ? m_text + "|" : m_text;
        var c = shown.Color;
        shown.Color = new Color(c.r, c.g, c.b, placeholder ? 0.5f : 1f);
    }
}
