// The engine's tween service: creates value tweens, advances them once per frame after the frame tick,
// and kills them one by one, by target or all at once. One per engine, found in Engine.Services.
using System.Numerics;

namespace Plume.Engine;

public sealed class TweenRunner
{
    readonly Engine m_engine;
    Tween[] m_tweens = new Tween[64];
    int m_count;
    int m_ended;

    TweenRunner(Engine engine)
    {
        m_engine = engine;
        engine.AddSystem(FramePhase.AfterFrameTick, Update);
    }

    /// <summary>The engine's runner, set up (and hooked into its frame loop) on first use.</summary>
    public static TweenRunner For(Engine engine) => engine.Services.GetOrAdd(() => new TweenRunner(engine));

    /// <summary>The runner of the current engine.</summary>
    public static TweenRunner Current => For(Engine.Require());

    /// <summary>The ease of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.Linear;

    /// <summary>Tweens still playing (a tween that ended this frame is gone by the next).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_count; i++) if (m_tweens[i].IsPlaying) n++;
            return n;
        }
    }

    internal int FrameCount => m_engine.TimeState.FrameCount;

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float, FloatValue>(this, getter, setter, end, duration));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2, Vector2Value>(this, getter, setter, end, duration));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3, Vector3Value>(this, getter, setter, end, duration));

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color, ColorValue>(this, getter, setter, end, duration));

    /// <summary>Kills every playing tween whose target is this object; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        // By index over the count at entry: completion callbacks may start new tweens, which are left alone.
        for (int i = 0, n = m_count; i < n; i++)
        {
            var t = m_tweens[i];
            if (!t.IsPlaying || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public int KillAll(bool complete = false)
    {
        int killed = 0;
        for (int i = 0, n = m_count; i < n; i++)
        {
            var t = m_tweens[i];
            if (!t.IsPlaying) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    Tween Add(Tween tween)
    {
        if (m_count == m_tweens.Length) Array.Resize(ref m_tweens, m_count * 2);
        m_tweens[m_count++] = tween;
        return tween;
    }

    internal void NoteEnded() => m_ended++;

    void Update()
    {
        var time = m_engine.TimeState;
        float scaled = time.DeltaTime, real = time.UnscaledDeltaTime;
        int frame = time.FrameCount;
        // Tweens started by callbacks during this pass land past n and wait for the next frame.
        var tweens = m_tweens;
        for (int i = 0, n = m_count; i < n; i++)
        {
            var t = tweens[i];
            // A tween made during this frame starts counting from the next one.
            if (!t.IsPlaying || t.m_createdFrame == frame) continue;
            try
            {
                t.Advance(t.UsesRealTime ? real : scaled);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, t.Target == null ? "value tween" : $"tween on {TargetName(t.Target)}");
                t.Abort();
            }
        }
        if (m_ended > 0) RemoveEnded();
    }

    static string TargetName(object target) => target is EngineObject o ? $"'{o.Name}'" : target.GetType().Name;

    void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < m_count; i++)
        {
            var t = m_tweens[i];
            if (t.IsPlaying) m_tweens[kept++] = t;
        }
        Array.Clear(m_tweens, kept, m_count - kept);
        m_count = kept;
        m_ended = 0;
    }
}
