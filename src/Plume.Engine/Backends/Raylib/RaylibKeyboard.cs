// The window's keyboard: key presses and typed characters from the window's event queue (so a key tapped between two
// frames still counts as pressed), or raylib's sampled state when there is no queue; scripted keys are added in.
using Raylib_cs;

namespace Plume.Engine;

sealed class RaylibKeyboard : IKeyboard
{
    const int Codes = 512;
    static readonly Dictionary<Key, KeyboardKey> s_map = BuildMap();
    readonly System.Text.StringBuilder m_typed = new();
    readonly bool[] m_down = new bool[Codes], m_pressed = new bool[Codes];
    readonly List<int> m_pressedCodes = new();
    readonly ScriptedKeyboard m_scripted;
    string m_text = "";
    bool m_queued;

    public RaylibKeyboard(ScriptedKeyboard scripted) => m_scripted = scripted;

    public bool IsDown(Key key) => m_scripted.IsDown(key) || (s_map.TryGetValue(key, out var k) && (m_queued
        ? m_down[(int)k] || m_pressed[(int)k]
        : (bool)Raylib.IsKeyDown(k)));

    public bool WasPressed(Key key) => m_scripted.WasPressed(key) || (s_map.TryGetValue(key, out var k) && (m_queued
        ? m_pressed[(int)k]
        : (bool)Raylib.IsKeyPressed(k)));

    public string TypedText => m_text;

    /// <summary>Starts a frame; the queued key and character events of the frame follow.</summary>
    public void BeginFrame(bool queued)
    {
        m_queued = queued;
        foreach (int code in m_pressedCodes) m_pressed[code] = false;
        m_pressedCodes.Clear();
        m_typed.Clear();
        m_scripted.NextFrame();
    }

    public void OnKey(int code, int action)
    {
        if ((uint)code >= Codes) return;
        if (action == 0) { m_down[code] = false; return; }
        m_down[code] = true;
        if (action == 1 && !m_pressed[code])
        {
            m_pressed[code] = true;
            m_pressedCodes.Add(code);
        }
    }

    public void OnChar(int codepoint)
    {
        if (codepoint is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) m_typed.Append(char.ConvertFromUtf32(codepoint));
    }

    /// <summary>Ends the frame's reading: characters come from raylib's own queue when there is no event queue.</summary>
    public void EndFrame()
    {
        if (!m_queued)
            for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) OnChar(c);
        string scripted = m_scripted.TypedText;
        m_text = m_typed.Length == 0 ? scripted : m_typed.ToString() + scripted;
    }

    static Dictionary<Key, KeyboardKey> BuildMap()
    {
        var map = new Dictionary<Key, KeyboardKey>
        {
            [Key.Escape] = KeyboardKey.Escape, [Key.Enter] = KeyboardKey.Enter, [Key.Backspace] = KeyboardKey.Backspace,
            [Key.Tab] = KeyboardKey.Tab, [Key.Space] = KeyboardKey.Space, [Key.Left] = KeyboardKey.Left,
            [Key.Right] = KeyboardKey.Right, [Key.Up] = KeyboardKey.Up, [Key.Down] = KeyboardKey.Down,
            [Key.Delete] = KeyboardKey.Delete, [Key.Home] = KeyboardKey.Home, [Key.End] = KeyboardKey.End,
            [Key.PageUp] = KeyboardKey.PageUp, [Key.PageDown] = KeyboardKey.PageDown,
            [Key.LeftShift] = KeyboardKey.LeftShift, [Key.RightShift] = KeyboardKey.RightShift,
            [Key.LeftControl] = KeyboardKey.LeftControl, [Key.RightControl] = KeyboardKey.RightControl,
            [Key.LeftAlt] = KeyboardKey.LeftAlt, [Key.RightAlt] = KeyboardKey.RightAlt,
        };
        // The three loops need both enums to list these keys consecutively and in the same order:
        // i = 2 pairs Key.C with KeyboardKey.C. A member inserted inside one of Key's runs would
        // shift the later pairs without an error.
        for (int i = 0; i < 26; i++) map[Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[Key.F1 + i] = KeyboardKey.F1 + i;
        return map;
    }
}
