// Sums every playing voice into one interleaved stereo block at the output rate. Voices come from a pool and
// go back to it when they end, so steady mixing allocates nothing; sources hear of their voices' ends after
// the block is mixed.
namespace Plume.Engine;

public sealed class AudioMixer
{
    public const int Channels = 2;

    readonly List<Voice> m_voices = new(64);
    readonly List<Voice> m_ended = new(16);
    readonly Stack<Voice> m_pool = new();

    public AudioMixer(int sampleRate) => SampleRate = sampleRate;

    public int SampleRate { get; }
    public int VoiceCount => m_voices.Count;
    /// <summary>Scales everything (the listener's volume).</summary>
    public float MasterVolume { get; set; } = 1f;
    /// <summary>While set, nothing advances and the output is silent (the listener's pause).</summary>
    public bool Paused { get; set; }

    internal Voice Start(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale, long startFrame, bool loop)
    {
        var v = m_pool.Count > 0 ? m_pool.Pop() : new Voice();
        v.Start(owner, clip, oneShot, volumeScale, startFrame, loop);
        m_voices.Add(v);
        return v;
    }

    /// <summary>Ends a voice at once; its source is not told (it asked).</summary>
    internal void Stop(Voice v)
    {
        v.Stop();
        if (m_voices.Remove(v)) m_pool.Push(v);
    }

    /// <summary>Mixes frames of stereo into block (cleared first).</summary>
    public void Mix(float[] block, int frames)
    {
        Array.Clear(block, 0, frames * Channels);
        if (Paused) return;
        var voices = m_voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            var s = v.Owner;
            float gain = s.Mute ? 0f : s.Volume * v.VolumeScale * MasterVolume;
            v.Mix(block, frames, SampleRate, gain, s.Pitch);
            if (v.Ended) m_ended.Add(v);
        }
        if (m_ended.Count == 0) return;
        voices.RemoveAll(static v => v.Ended);
        // Sources may start new voices when told; the list is settled by then.
        for (int i = 0; i < m_ended.Count; i++)
        {
            var v = m_ended[i];
            v.Owner.OnVoiceEnded(v);
            m_pool.Push(v);
        }
        m_ended.Clear();
    }

    /// <summary>Ends every voice (the engine is closing).</summary>
    internal void StopAll()
    {
        foreach (var v in m_voices) v.Stop();
        m_voices.Clear();
    }
}
