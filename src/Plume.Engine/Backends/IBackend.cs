// What the engine needs of a platform: a surface (or none), input, a clock and a clipboard.
namespace Plume.Engine;

public interface IBackend : IDisposable
{
    bool IsHeadless { get; }
    int Width { get; }
    int Height { get; }
    float Dpi { get; }
    bool ShouldClose { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }

    /// <summary>Seconds since the backend started; headless backends count frames instead.</summary>
    double Now { get; }

    /// <summary>The frame time to use this frame, or null to measure it from the clock.</summary>
    double? FixedFrameTime { get; }

    PointerState Pointer { get; }
    IKeyboard Keyboard { get; }
    /// <summary>Pointer steps queued by scripts and tests; played when the real pointer is still.</summary>
    ScriptedPointer ScriptedPointer { get; }
    /// <summary>Keys queued by scripts and tests, added to the real keyboard's.</summary>
    ScriptedKeyboard ScriptedKeys { get; }
    string ClipboardText { get; set; }

    /// <summary>Drawing for this frame, or null when nothing is drawn.</summary>
    IRenderer? Renderer { get; }

    void SetTitle(string title);

    /// <summary>Caps the frames shown per second (0: uncapped) and waits for the display's refresh or not.</summary>
    void SetFrameRate(int cap, bool vsync);
    void SetSize(int width, int height);

    /// <summary>Start of a frame: read input gathered since the last one.</summary>
    void BeginFrame();

    /// <summary>Before the draw phase: the frame's surface is ready to receive triangles.</summary>
    void BeginDraw(Color32 clear);

    /// <summary>After drawing, before presenting: the finished frame can be read back.</summary>
    void FinishDraw();

    /// <summary>The finished frame as RGBA rows from the top, or null when there is none.</summary>
    byte[]? ReadFrame(out int width, out int height);

    /// <summary>Shows the frame and waits for the frame cap.</summary>
    void Present();
}

public interface IKeyboard
{
    bool IsDown(Key key);
    /// <summary>True in the frame the key went down.</summary>
    bool WasPressed(Key key);
    /// <summary>Characters typed since the last frame.</summary>
    string TypedText { get; }
}

public enum Key
{
    None, Escape, Enter, Backspace, Tab, Space, Left, Right, Up, Down, Delete, Home, End, PageUp, PageDown,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
}
