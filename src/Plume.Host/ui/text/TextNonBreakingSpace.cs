// Keeps a text free of breakable spaces, so the layout never wraps a line at a space.
using Plume.Engine;

namespace Plume.Host;

public class TextNonBreakingSpace : Component
{
    public const string no_breaking_space = "\u00A0";
    Text? m_text;

    protected override void Awake()
    {
        m_text = GetComponent<Text>();
        m_text?.RegisterDirtyVerticesCallback(OnTextChanged);
    }

    void OnTextChanged()
    {
        // Setting the text notifies again; that pass finds no space.
        if (m_text != null && m_text.text.Contains(' ')) m_text.text = m_text.text.Replace(" ", no_breaking_space, StringComparison.Ordinal);
    }

    protected override void OnDestroy() => m_text?.UnregisterDirtyVerticesCallback(OnTextChanged);
}
