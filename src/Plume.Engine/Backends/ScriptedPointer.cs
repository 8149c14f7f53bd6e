// Pointer actions queued by tests and scripts, in pointer pixels (from the top-left); each step is one frame, and a
// click puts its press and release into the same frame, as a quick real click arrives.
using System.Numerics;

namespace Plume.Engine;

public sealed class ScriptedPointer
{
    // A move or a wait is one step over its frames: one entry per frame let Wait(2^31 - 1) from a script queue two billion.
    readonly record struct Step(Vector2 From, Vector2 To, int Frames, bool Down, Vector2 Scroll, bool EndsFrame);

    readonly Queue<Step> m_steps = new();
    int m_framesDone;   // of the first step
    Vector2 m_lastPosition = new(-1, -1);
    bool m_lastDown, m_present;

    public bool Pending => m_steps.Count > 0;

    /// <summary>Presses at the point in the next free frame.</summary>
    public ScriptedPointer Press(float x, float y) => Enqueue(new Vector2(x, y), true, default);

    public ScriptedPointer Release() => Enqueue(m_lastPosition, false, default);

    /// <summary>Presses and releases at the point within one frame.</summary>
    public ScriptedPointer Click(float x, float y)
    {
        var at = new Vector2(x, y);
        Enqueue(at, true, default, endsFrame: false);
        return Enqueue(at, false, default);
    }

    /// <summary>Presses at the start, moves to the end over the given frames, and releases there.</summary>
    public ScriptedPointer Drag(float fromX, float fromY, float toX, float toY, int frames = 10) =>
        MoveTo(fromX, fromY).Press(fromX, fromY).MoveTo(toX, toY, frames).Release();

    /// <summary>Moves to the point over the given frames in equal steps, keeping the button state.</summary>
    public ScriptedPointer MoveTo(float x, float y, int frames = 1) => Enqueue(new Vector2(x, y), m_lastDown, default, frames: Math.Max(1, frames));

    public ScriptedPointer Scroll(float dx, float dy) => Enqueue(m_lastPosition, m_lastDown, new Vector2(dx, dy));

    /// <summary>Holds the current state for the given number of frames.</summary>
    public ScriptedPointer Wait(int frames) => frames <= 0 ? this : Enqueue(m_lastPosition, m_lastDown, default, frames: frames);

    ScriptedPointer Enqueue(Vector2 pos, bool down, Vector2 scroll, bool endsFrame = true, int frames = 1)
    {
        m_steps.Enqueue(new Step(m_lastPosition, pos, frames, down, scroll, endsFrame));
        m_lastPosition = pos;
        m_lastDown = down;
        return this;
    }

    /// <summary>Plays the next frame's steps into the pointer; a frame without steps keeps the last state.</summary>
    public void Apply(PointerState state)
    {
        if (m_steps.Count > 0) m_present = true;
        state.BeginFrame(m_present);
        while (m_steps.TryPeek(out var step))
        {
            bool last = ++m_framesDone == step.Frames;
            state.Add(last ? step.To : Vector2.Lerp(step.From, step.To, m_framesDone / (float)step.Frames), step.Down, step.Scroll);
            if (last)
            {
                m_steps.Dequeue();
                m_framesDone = 0;
            }
            if (step.EndsFrame) break;
        }
    }
}
