// One running tween: timing (duration, delay, loops, clock), ease, callbacks and its playing/complete state.
// Settings return the tween so they chain; the value it moves is the subclass's.
namespace Plume.Engine;

public abstract class Tween
{
    enum State : byte { Playing, Complete, Killed }

    readonly TweenRunner m_runner;
    readonly float m_duration;
    float m_delayLeft;
    double m_position;
    long m_finishedRounds;
    int m_rounds = 1;
    State m_state;
    bool m_started;
    Action? m_onUpdate, m_onComplete;
    // The target when it is an engine object, kept apart so the per-frame check needs no type test.
    EngineObject? m_owner;
    internal readonly int m_createdFrame;

    private protected Tween(TweenRunner runner, float duration)
    {
        m_runner = runner;
        m_duration = Math.Max(0f, FloatChecks.Finite(duration, "a tween's duration"));
        Ease = runner.DefaultEase;
        m_createdFrame = runner.FrameCount;
    }

    public float Duration => m_duration;
    public Ease Ease { get; private set; }
    public bool Snapping { get; private set; }
    /// <summary>Rounds to play; -1 repeats until killed.</summary>
    public int Loops => m_rounds;
    public LoopMode LoopMode { get; private set; }
    /// <summary>Advances by real (unscaled) frame time, so it runs on while the time scale is 0.</summary>
    public bool UsesRealTime { get; private set; }
    /// <summary>What the tween belongs to: killing by target finds it, and a destroyed engine object stops it.</summary>
    public object? Target { get; private set; }

    /// <summary>Running or waiting out its delay: neither complete nor killed.</summary>
    public bool IsPlaying => m_state == State.Playing;
    /// <summary>Reached its end, by itself or through Kill(complete: true).</summary>
    public bool IsComplete => m_state == State.Complete;

    public override string ToString() => $"Tween {m_duration}s {Ease} ({m_state.ToString().ToLowerInvariant()})";

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Seconds to wait before starting; the start value is read when the delay is over.</summary>
    public Tween SetDelay(float seconds)
    {
        seconds = FloatChecks.Finite(seconds, "a tween's delay");
        if (!m_started) m_delayLeft = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Rounds every value set to whole units.</summary>
    public Tween SetSnapping(bool snapping = true) { Snapping = snapping; return this; }

    /// <summary>Plays the given number of rounds (-1 for ever; 0 plays once) in the given mode.</summary>
    public Tween SetLoops(int loops, LoopMode mode = LoopMode.Restart)
    {
        m_rounds = loops < 0 ? -1 : Math.Max(1, loops);
        LoopMode = mode;
        return this;
    }

    public Tween SetRealTime(bool realTime = true) { UsesRealTime = realTime; return this; }

    public Tween SetTarget(object? target)
    {
        Target = target;
        m_owner = target as EngineObject;
        return this;
    }

    /// <summary>Called after every value the tween sets.</summary>
    public Tween OnUpdate(Action? callback) { m_onUpdate = callback; return this; }

    /// <summary>Called once when the tween reaches its end; never when it is killed without completing.</summary>
    public Tween OnComplete(Action? callback) { m_onComplete = callback; return this; }

    /// <summary>Stops the tween. With complete, it first jumps to its final value and raises its callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (m_state != State.Playing) return;
        if (!complete)
        {
            Stop(State.Killed);
            return;
        }
        StartIfNeeded();
        Finish();
    }

    /// <summary>Reads the start value from the target.</summary>
    private protected abstract void Begin();

    /// <summary>Sets the value at the given eased progress (0 start, 1 end).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Moves the tween on by dt seconds of its clock; false once it has ended.</summary>
    internal bool Advance(float dt)
    {
        if (m_owner is { IsDestroyed: true })
        {
            Stop(State.Killed);
            return false;
        }
        if (m_delayLeft > 0f)
        {
            m_delayLeft -= dt;
            if (m_delayLeft > 0f) return true;
            dt = -m_delayLeft;
            m_delayLeft = 0f;
        }
        StartIfNeeded();
        m_position += dt;
        if (m_position >= m_duration)
        {
            // A zero-length tween ends at once, even when set to loop for ever.
            long wraps = m_duration > 0f ? (long)(m_position / m_duration) : 0;
            if (m_duration <= 0f || (m_rounds >= 0 && wraps >= m_rounds - m_finishedRounds))
            {
                Finish();
                return false;
            }
            m_finishedRounds += wraps;
            m_position -= wraps * (double)m_duration;
        }
        float t = (float)(m_position / m_duration);
        Apply(Easing.Evaluate(Ease, IsBackward(m_finishedRounds) ? 1f - t : t));
        m_onUpdate?.Invoke();
        return true;
    }

    /// <summary>Ends the tween after a failure in its setter or callbacks, so it does not fail every frame.</summary>
    internal void Abort()
    {
        if (m_state == State.Playing) Stop(State.Killed);
    }

    bool IsBackward(long round) => LoopMode == LoopMode.Yoyo && (round & 1) == 1;

    void StartIfNeeded()
    {
        if (m_started) return;
        m_started = true;
        Begin();
    }

    void Finish()
    {
        // The final value is the end, or the start when the last round of a yoyo runs backwards.
        long lastRound = m_rounds < 0 ? m_finishedRounds : m_rounds - 1;
        // Marked complete before the callbacks run, so a callback that kills or inspects it sees the end.
        Stop(State.Complete);
        Apply(IsBackward(lastRound) ? 0f : 1f);
        m_onUpdate?.Invoke();
        m_onComplete?.Invoke();
    }

    void Stop(State state)
    {
        m_state = state;
        m_runner.NoteEnded();
    }
}
