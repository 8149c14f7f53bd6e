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

/// <summary>Pointer actions queued by tests, one step applied per frame.</summary>
public sealed class ScriptedPointer
{
    readonly Queue<(Vector2 pos, bool down, Vector2 scroll)> m_steps = new();
    Vector2 m_position = new(-1, -1);
    bool m_down, m_present;

    public bool Pending => m_steps.Count > 0;

    /// <summary>Presses at the point in the next free frame.</summary>
    public ScriptedPointer Press(float x, float y) => Enqueue(new Vector2(x, y), true, default);

    public ScriptedPointer Release() => Enqueue(Last.pos, false, default);

    /// <summary>Moves to the point over the given frames in equal steps, keeping the button state.</summary>
    public ScriptedPointer MoveTo(float x, float y, int frames = 1)
    {
        var start = Last.pos;
        var target = new Vector2(x, y);
        for (int i = 1; i <= Math.Max(1, frames); i++)
            Enqueue(Vector2.Lerp(start, target, i / (float)Math.Max(1, frames)), Last.down, default);
        return this;
    }

    public ScriptedPointer Scroll(float dx, float dy) => Enqueue(Last.pos, Last.down, new Vector2(dx, dy));

    /// <summary>Holds the current state for the given number of frames.</summary>
    public ScriptedPointer Wait(int frames)
    {
        for (int i = 0; i < frames; i++) Enqueue(Last.pos, Last.down, default);
        return this;
    }

    (Vector2 pos, bool down) Last
    {
        get
        {
            if (m_steps.Count == 0) return (m_position, m_down);
            var last = m_steps.Last();
            return (last.pos, last.down);
        }
    }

    ScriptedPointer Enqueue(Vector2 pos, bool down, Vector2 scroll)
    {
        m_steps.Enqueue((pos, down, scroll));
        return this;
    }

    internal void Apply(PointerState state)
    {
        Vector2 scroll = default;
        if (m_steps.TryDequeue(out var step))
        {
            m_position = step.pos;
            m_down = step.down;
            scroll = step.scroll;
            m_present = true;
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
