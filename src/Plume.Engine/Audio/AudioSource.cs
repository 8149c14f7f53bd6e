// A component that plays a clip through the engine's mixer: its own clip (play, pause, stop, seek by time) and
// any number of one-shots on top, which share its volume, pitch and mute. Times and ends advance as the mixer
// mixes, once a frame, whatever the output is. Disabling or destroying the source stops it.
using System.Numerics;

namespace Plume.Engine;

public sealed class AudioSource : Component
{
    /// <summary>The name of the node PlayClipAtPoint makes.</summary>
    public const string OneShotNodeName = "One shot audio";

    AudioClip? m_clip;
    Voice? m_voice;
    readonly List<Voice> m_oneShots = new();
    double m_startTime;
    float m_volume = 1f, m_pitch = 1f;
    bool m_loop, m_paused, m_removeNodeAtEnd;

    public AudioClip? Clip
    {
        get => m_clip;
        set
        {
            // A new clip (or the same one again) stops what the source's own clip was doing.
            StopOwn();
            m_clip = value;
            m_startTime = 0;
        }
    }

    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (m_voice != null) m_voice.Loop = value;
        }
    }

    /// <summary>Plays the clip when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0..1; values outside are clamped, NaN is refused.</summary>
    public float Volume
    {
        get => m_volume;
        set => m_volume = Math.Clamp(Checked(value, nameof(Volume)), 0f, 1f);
    }

    /// <summary>Playback speed as resampling: 1 as recorded, 2 an octave up. Clamped to 0..3; at 0 the sound
    /// stands still and is silent. NaN is refused.</summary>
    public float Pitch
    {
        get => m_pitch;
        set => m_pitch = Math.Clamp(Checked(value, nameof(Pitch)), 0f, MaxPitch);
    }

    public const float MaxPitch = 3f;

    public bool Mute { get; set; }

    /// <summary>Seconds into the clip: where it plays, where it was paused, or where the next Play starts.
    /// Setting it seeks; values are clamped to the clip's length.</summary>
    public float Time
    {
        get => m_voice != null ? (float)m_voice.Time : (float)m_startTime;
        set
        {
            double t = Math.Clamp(Checked(value, nameof(Time)), 0f, m_clip?.Length ?? 0f);
            if (m_voice != null) m_voice.Seek(t * m_clip!.Frequency);
            else m_startTime = t;
        }
    }

    /// <summary>The clip or a one-shot is playing and not paused.</summary>
    public bool IsPlaying => !m_paused && (m_voice != null || m_oneShots.Count > 0);

    static AudioMixer Mixer => Engine.Require().Audio.Mixer;

    static float Checked(float value, string what) =>
        float.IsNaN(value) ? throw new ArgumentException($"AudioSource.{what} cannot be NaN", what.ToLowerInvariant()) : value;

    /// <summary>Plays the clip: resumes it when paused, starts it again from the top when playing, and from
    /// Time when stopped.</summary>
    public void Play()
    {
        if (m_paused)
        {
            UnPause();
            if (m_voice != null) return;
        }
        if (m_clip == null || IsDestroyed || !IsActiveAndEnabled) return;
        double start = m_startTime;
        if (m_voice != null)
        {
            Mixer.Stop(m_voice);
            start = 0;
        }
        m_voice = Mixer.Start(this, m_clip, false, 1f, (long)(start * m_clip.Frequency), m_loop);
        m_startTime = 0;
    }

    public void Pause()
    {
        if (m_voice == null && m_oneShots.Count == 0) return;
        m_paused = true;
        SetPaused(true);
    }

    public void UnPause()
    {
        if (!m_paused) return;
        m_paused = false;
        SetPaused(false);
    }

    void SetPaused(bool paused)
    {
        if (m_voice != null) m_voice.Paused = paused;
        foreach (var v in m_oneShots) v.Paused = paused;
    }

    /// <summary>Stops the clip and every one-shot; the next Play starts from the top.</summary>
    public void Stop()
    {
        StopOwn();
        foreach (var v in m_oneShots) Mixer.Stop(v);
        m_oneShots.Clear();
        m_paused = false;
        m_startTime = 0;
    }

    void StopOwn()
    {
        if (m_voice == null) return;
        Mixer.Stop(m_voice);
        m_voice = null;
        if (m_oneShots.Count == 0) m_paused = false;
    }

    /// <summary>Plays the clip once over whatever the source plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"AudioSource.PlayOneShot on '{Name}' was given no clip");
            return;
        }
        float scale = Math.Clamp(Checked(volumeScale, "volumeScale"), 0f, 1f);
        if (IsDestroyed || !IsActiveAndEnabled) return;
        var v = Mixer.Start(this, clip, true, scale, 0, false);
        v.Paused = m_paused;
        m_oneShots.Add(v);
    }

    /// <summary>Plays the clip once on a new node at the point; the node is removed when the clip ends.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return null;
        var node = new Node(OneShotNodeName);
        node.Transform.Position = position;
        var source = node.AddComponent<AudioSource>();
        source.m_removeNodeAtEnd = true;
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        if (source.m_voice == null) EngineObject.Destroy(node);
        return source;
    }

    internal void OnVoiceEnded(Voice v)
    {
        if (ReferenceEquals(v, m_voice))
        {
            m_voice = null;
            m_startTime = 0;
        }
        else m_oneShots.Remove(v);
        if (m_voice == null && m_oneShots.Count == 0)
        {
            m_paused = false;
            if (m_removeNodeAtEnd) EngineObject.Destroy(Node);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && m_clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
