// The game's background music and sound effects. Placed once on a long-lived node, it gives that node a music
// source and an effect source; everything else is a static call from the scripts with clips they loaded. Music
// changes can fade the old track out, and the music's volume and pitch can be ramped; every ramp is a linear
// tween on the manager's node, so pausing or stopping the music cancels them all at once.
using Plume.Engine;

namespace Plume.Host;

public sealed class SoundManager : Component
{
    public static AudioSource? m_bgMusic;
    public static AudioSource? m_effectMusic;
    public static float m_fMusicVolum = 1f;
    public static float m_nAudioPosition;
    public static Node? m_gameObject;

    protected override void Awake()
    {
        m_gameObject = Node;
        m_bgMusic = Node.AddComponent<AudioSource>();
        m_bgMusic.Loop = true;
        m_bgMusic.PlayOnAwake = false;
        m_effectMusic = Node.AddComponent<AudioSource>();
        m_effectMusic.Loop = false;
        m_effectMusic.PlayOnAwake = false;
    }

    /// <summary>The music source, or the null-object error the scripts get before a manager exists.</summary>
    static AudioSource Music => m_bgMusic ?? throw new NullReferenceException("SoundManager: there is no music source (no SoundManager has been created)");

    public static float BgmVolume
    {
        get => m_fMusicVolum;
        set
        {
            float volume = FloatChecks.Finite(value, nameof(BgmVolume));
            Music.Volume = volume;
            m_fMusicVolum = volume;
        }
    }

    public static float SoundEffectVolume
    {
        get => m_effectMusic != null ? m_effectMusic.Volume : 0f;
        set
        {
            float volume = FloatChecks.Finite(value, nameof(SoundEffectVolume));
            if (m_effectMusic != null) m_effectMusic.Volume = volume;
        }
    }

    public static void PauseBgm()
    {
        CancelRamps();
        if (m_bgMusic == null) return;
        m_bgMusic.Pause();
        m_bgMusic.Volume = m_fMusicVolum;
    }

    public static void StopMusic()
    {
        CancelRamps();
        if (m_bgMusic == null) return;
        m_nAudioPosition = m_bgMusic.Time;
        m_bgMusic.Stop();
        m_bgMusic.Volume = m_fMusicVolum;
    }

    public static void ContinuePlayBgm()
    {
        if (m_bgMusic != null) m_bgMusic.Play();
    }

    public static void PlayMusic(AudioClip? musicClip, bool loop, float fadeDuration, float atTime)
    {
        var music = m_bgMusic;
        if (music == null || musicClip == null) return;
        if (ReferenceEquals(music.Clip, musicClip))
        {
            if (music.IsPlaying)
            {
                music.Loop = loop;
                return;
            }
            music.Play();
            atTime = m_nAudioPosition;
        }
        if (IsZero(fadeDuration)) Switch(music, musicClip, loop, atTime);
        else
        {
            float startVolume = music.Volume;
            Ramp(() => music.Volume, v => music.Volume = v, 0f, fadeDuration).OnComplete(() =>
            {
                music.Volume = startVolume;
                Switch(music, musicClip, loop, atTime);
            });
        }
        m_nAudioPosition = 0f;
    }

    static void Switch(AudioSource music, AudioClip clip, bool loop, float atTime)
    {
        music.Clip = clip;
        music.Loop = loop;
        music.Time = atTime;
        music.Play();
    }

    public static void PlaySoundEffect(AudioClip? audioClip, bool defAudio = true, float volume = 1f)
    {
        if (audioClip == null) return;
        if (defAudio)
        {
            if (m_effectMusic != null) m_effectMusic.PlayOneShot(audioClip, volume);
            return;
        }
        var camera = Camera.Main;
        AudioSource.PlayClipAtPoint(audioClip, camera != null ? camera.Transform.Position : default, volume);
    }

    public static void PlaySound(AudioClip? soundClip, float volume) => Music.PlayOneShot(soundClip, volume);

    public static void SetAudioPitch(float pitch, float duration, Action? onComplete)
    {
        var music = Music;
        if (IsZero(duration))
        {
            music.Pitch = pitch;
            onComplete?.Invoke();
            return;
        }
        Ramp(() => music.Pitch, v => music.Pitch = v, pitch, duration).OnComplete(onComplete);
    }

    public static void SetAudioVolume(float fPercent, float duration, Action? onComplete)
    {
        float target = Math.Max(0f, fPercent) * m_fMusicVolum;
        if (IsZero(duration))
        {
            onComplete?.Invoke();
            Music.Volume = target;
            return;
        }
        var music = Music;
        Ramp(() => music.Volume, v => music.Volume = v, target, duration).OnComplete(onComplete);
    }

    // The engine's approximate float comparison: within 8 times the smallest positive float.
    static bool IsZero(float duration) => Math.Abs(duration) < 8f * float.Epsilon;

    static Tween Ramp(Func<float> getter, Action<float> setter, float end, float duration) =>
        TweenRunner.Current.To(getter, setter, end, duration).SetEase(Ease.Linear).SetTarget(m_gameObject);

    static void CancelRamps()
    {
        if (m_gameObject != null) TweenRunner.Current.Kill(m_gameObject);
    }
}
