// Keyboard state read from raylib once per frame.
using Raylib_cs;

namespace Plume.Engine;

/// <summary>
/// Key state is asked of raylib at each call, while typed text is a snapshot that changes only in
/// Read, which the backend calls from BeginFrame.
/// </summary>
sealed class RaylibKeyboard : IKeyboard
{
    static readonly Dictionary<Key, KeyboardKey> s_map = BuildMap();
    readonly System.Text.StringBuilder m_typed = new();
    string m_text = "";

    /// <summary>
    /// A key without an entry in the map, such as Key.None, reads as up.
    /// </summary>
    public bool IsDown(Key key) => s_map.TryGetValue(key, out var k) && Raylib.IsKeyDown(k);
    public bool WasPressed(Key key) => s_map.TryGetValue(key, out var k) && Raylib.IsKeyPressed(k);
    public string TypedText => m_text;

    public void Read()
    {
        m_typed.Clear();
        // Each call takes one codepoint off raylib's queue and 0 means it is empty, so the loop
        // drains it and no character waits for a later frame. A codepoint above U+FFFF adds two
        // chars, a surrogate pair.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            m_typed.Append(char.ConvertFromUtf32(c));
        m_text = m_typed.Length == 0 ? "" : m_typed.ToString();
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
