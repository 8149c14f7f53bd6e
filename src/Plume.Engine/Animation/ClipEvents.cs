// Plays a clip's timeline in game time and, as it passes each event's time, calls the event's method on the
// components of this node with the event record (or with nothing, for a method taking no argument).
namespace Plume.Engine;

public sealed class ClipEvents : Component
{
    readonly List<ClipEvent> m_order = new();
    float m_time;
    Func<bool>? m_going;
    bool m_playing, m_atStart;

    /// <summary>The clip's length in seconds.</summary>
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Playback rate; zero or less holds the clip where it is.</summary>
    public float Speed { get; set; } = 1f;
    public bool PlayOnStart { get; set; } = true;
    public List<ClipEvent> Events { get; } = new();

    public float Time => m_time;
    public bool IsPlaying => m_playing;

    /// <summary>Plays from the given time; events at exactly that time fire on the next tick.</summary>
    public void Play(float from = 0f)
    {
        m_time = Math.Clamp(from, 0f, Math.Max(0f, Length));
        m_playing = true;
        m_atStart = true;
    }

    public void Stop() => m_playing = false;

    protected internal override void Start()
    {
        if (PlayOnStart && !m_playing) Play();
    }

    protected internal override void Update()
    {
        if (!m_playing || Speed <= 0f) return;
        float next = m_time + Engine.Require().TimeState.DeltaTime * Speed;
        if (Length <= 0f)
        {
            Fire(0f, 0f, true);
            m_playing = false;
            return;
        }
        while (m_playing && next >= Length)
        {
            Fire(m_time, Length, m_atStart);
            if (!Loop)
            {
                m_time = Length;
                m_playing = false;
                return;
            }
            next -= Length;
            m_time = 0f;
            m_atStart = true;
        }
        if (!m_playing) return;
        Fire(m_time, next, m_atStart);
        m_time = next;
        m_atStart = false;
    }

    /// <summary>Raises the events in (from, to], or [from, to] when the window starts the playback or a loop.</summary>
    void Fire(float from, float to, bool includeFrom)
    {
        m_going ??= () => m_playing && !IsDestroyed;
        ClipEventDispatch.Fire(Node, Events, m_order, from, to, includeFrom, m_going, $"'{Name}'");
    }
}
