// The one pointer (mouse, or a scripted finger), in screen pixels from the top-left. A frame holds every state the
// pointer went through since the last one, in arrival order, so a press and release between two frames both count.
using System.Numerics;

namespace Plume.Engine;

/// <summary>The pointer after one input event: where it was, whether the button was down, the wheel turned.</summary>
public readonly record struct PointerSample(Vector2 Position, bool Down, Vector2 Scroll);

public sealed class PointerState
{
    PointerSample[] m_samples = new PointerSample[16];
    int m_count;
    Vector2 m_frameStart;
    bool m_downAtStart, m_presentAtStart;

    public Vector2 Position { get; private set; }
    /// <summary>Movement over the whole frame.</summary>
    public Vector2 Delta { get; private set; }
    public bool IsDown { get; private set; }
    /// <summary>True when the button went down at least once this frame.</summary>
    public bool WentDown { get; private set; }
    /// <summary>True when the button came up at least once this frame.</summary>
    public bool WentUp { get; private set; }
    /// <summary>Wheel notches this frame, summed.</summary>
    public Vector2 Scroll { get; private set; }
    public bool IsPresent { get; private set; }

    /// <summary>The states of this frame, oldest first; none when nothing happened.</summary>
    public int SampleCount => m_count;
    public PointerSample Sample(int index) => m_samples[index];
    /// <summary>Whether the button was down before the sample (for telling presses and releases apart).</summary>
    public bool DownBefore(int index) => index == 0 ? m_downAtStart : m_samples[index - 1].Down;

    /// <summary>Starts a frame: the pointer keeps its state until samples arrive.</summary>
    public void BeginFrame(bool present)
    {
        m_frameStart = Position;
        m_downAtStart = IsDown;
        m_presentAtStart = IsPresent;
        m_count = 0;
        WentDown = WentUp = false;
        Scroll = Vector2.Zero;
        Delta = Vector2.Zero;
        IsPresent = present;
    }

    /// <summary>Adds the pointer's state after one event of this frame.</summary>
    public void Add(Vector2 position, bool down, Vector2 scroll)
    {
        if (m_count == m_samples.Length) Array.Resize(ref m_samples, m_count * 2);
        m_samples[m_count++] = new PointerSample(position, down, scroll);
        if (down && !IsDown) WentDown = true;
        if (!down && IsDown) WentUp = true;
        Position = position;
        IsDown = down;
        Scroll += scroll;
        Delta = m_presentAtStart ? position - m_frameStart : Vector2.Zero;
    }

    /// <summary>A frame with one state (a backend that samples instead of queueing).</summary>
    public void Update(Vector2 position, bool down, Vector2 scroll, bool present = true)
    {
        BeginFrame(present);
        Add(position, down, scroll);
    }
}
