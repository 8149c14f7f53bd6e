// No window and no GL: fixed frame time, scripted pointer input, an in-memory clipboard.
using System.Numerics;

namespace Plume.Engine;

public sealed class HeadlessBackend : IBackend, IWorldBackend
{
    readonly double m_frameTime;
    int m_width, m_height;
    int m_frame;

    public HeadlessBackend(EngineOptions options)
    {
        m_frameTime = options.FrameTime;
        m_width = options.Width;
        m_height = options.Height;
    }

    public bool IsHeadless => true;
    public int Width => m_width;
    public int Height => m_height;
    public float Dpi { get; set; } = 96f;
    public bool ShouldClose { get; set; }
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public double Now => m_frame * m_frameTime;
    public double? FixedFrameTime => m_frameTime;
    public PointerState Pointer { get; } = new();
    public ScriptedKeyboard ScriptedKeys { get; } = new();
    public IKeyboard Keyboard => ScriptedKeys;
    public string ClipboardText { get; set; } = "";
    public ScriptedPointer Input { get; } = new();

    /// <summary>Tests may plug in a renderer that records what would be drawn.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Keeps meshes, render targets and passes; draws nothing.</summary>
    public HeadlessWorldRenderer World { get; } = new();
    public IWorldRenderer? WorldRenderer => World;

    public void SetTitle(string title) { }
    /// <summary>Headless frames take their fixed time and never wait.</summary>
    public void SetFrameRate(int cap, bool vsync) { }
    public void SetSize(int width, int height)
    {
        m_width = width;
        m_height = height;
    }

    public void BeginFrame()
    {
        m_frame++;
        Input.Apply(Pointer);
        ScriptedKeys.NextFrame();
    }

    public void BeginDraw(Color32 clear) => World.ResetFrame();
    public void FinishDraw() { }
    public byte[]? ReadFrame(out int width, out int height)
    {
        width = m_width;
        height = m_height;
        return null;
    }
    public void Present() { }
    public void Dispose() { }
}

/// <summary>Pointer actions queued by tests, one frame of them applied per frame.</summary>
public sealed class ScriptedPointer
{
    // A step spans its frames (a move, a wait) instead of one queue entry per frame: Wait(2^31 - 1) queued two billion.
    readonly record struct Step(Vector2 From, Vector2 To, int Frames, bool Down, Vector2 Scroll);

    readonly Queue<Step> m_steps = new();
    int m_framesDone;   // of the first step
    Vector2 m_position = new(-1, -1), m_lastPosition;
    bool m_down, m_present, m_lastDown;

    public bool Pending => m_steps.Count > 0;

    /// <summary>Presses at the point in the next free frame.</summary>
    public ScriptedPointer Press(float x, float y) => Enqueue(new Vector2(x, y), new Vector2(x, y), 1, true, default);

    public ScriptedPointer Release() => Enqueue(Last.pos, Last.pos, 1, false, default);

    /// <summary>Moves to the point over the given frames in equal steps, keeping the button state.</summary>
    public ScriptedPointer MoveTo(float x, float y, int frames = 1) => Enqueue(Last.pos, new Vector2(x, y), Math.Max(1, frames), Last.down, default);

    public ScriptedPointer Scroll(float dx, float dy) => Enqueue(Last.pos, Last.pos, 1, Last.down, new Vector2(dx, dy));

    /// <summary>Holds the current state for the given number of frames.</summary>
    public ScriptedPointer Wait(int frames) => frames <= 0 ? this : Enqueue(Last.pos, Last.pos, frames, Last.down, default);

    (Vector2 pos, bool down) Last => m_steps.Count == 0 ? (m_position, m_down) : (m_lastPosition, m_lastDown);

    ScriptedPointer Enqueue(Vector2 from, Vector2 to, int frames, bool down, Vector2 scroll)
    {
        m_steps.Enqueue(new Step(from, to, frames, down, scroll));
        (m_lastPosition, m_lastDown) = (to, down);
        return this;
    }

    internal void Apply(PointerState state)
    {
        Vector2 scroll = default;
        if (m_steps.TryPeek(out var step))
        {
            m_framesDone++;
            m_position = m_framesDone == step.Frames ? step.To : Vector2.Lerp(step.From, step.To, m_framesDone / (float)step.Frames);
            m_down = step.Down;
            scroll = step.Scroll;
            m_present = true;
            if (m_framesDone == step.Frames)
            {
                m_steps.Dequeue();
                m_framesDone = 0;
            }
        }
        state.Update(m_position, m_down, scroll, m_present);
    }
}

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
