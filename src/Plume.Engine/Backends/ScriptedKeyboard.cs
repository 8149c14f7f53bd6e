// Keys pressed by tests and scripts, played into the next frame.
namespace Plume.Engine;

/// <summary>Keys pressed by tests; a pressed key is down for one frame unless held.</summary>
public sealed class ScriptedKeyboard : IKeyboard
{
    readonly HashSet<Key> m_held = new(), m_pressed = new(), m_pending = new();
    string m_typed = "", m_pendingText = "";

    public void Tap(Key key) => m_pending.Add(key);
    public void Hold(Key key) { m_held.Add(key); m_pending.Add(key); }
    public void Lift(Key key) => m_held.Remove(key);
    public void Type(string text) => m_pendingText += text;

    public bool IsDown(Key key) => m_held.Contains(key) || m_pressed.Contains(key);
    public bool WasPressed(Key key) => m_pressed.Contains(key);
    public string TypedText => m_typed;

    internal void NextFrame()
    {
        m_pressed.Clear();
        foreach (var k in m_pending) m_pressed.Add(k);
        m_pending.Clear();
        m_typed = m_pendingText;
        m_pendingText = "";
    }
}
