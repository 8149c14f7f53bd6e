// The mixer's stream to raylib's audio device: blocks wait in a ring and are handed over a buffer at a time
// whenever raylib has played one. A stall of the frame loop is heard as a gap, never as a change of timing.
using Raylib_cs;

namespace Plume.Engine;

public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    const int BufferFrames = 2048;
    readonly AudioStream m_stream;
    // Half a second of stereo; when the device falls further behind, the oldest frames are dropped.
    readonly float[] m_ring;
    readonly float[] m_buffer = new float[BufferFrames * AudioMixer.Channels];
    int m_head, m_count;

    RaylibAudioOutput(AudioStream stream, int sampleRate)
    {
        m_stream = stream;
        m_ring = new float[sampleRate / 2 * AudioMixer.Channels];
    }

    public string Name => "raylib";

    /// <summary>Opens the default device and a float stereo stream on it, or null when there is no device.</summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, AudioMixer.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream, sampleRate);
    }

    public void Write(float[] block, int frames)
    {
        int floats = frames * AudioMixer.Channels, cap = m_ring.Length;
        for (int i = 0; i < floats; i++)
        {
            if (m_count == cap)
            {
                m_head = (m_head + 1) % cap;
                m_count--;
            }
            m_ring[(m_head + m_count) % cap] = block[i];
            m_count++;
        }
        while (m_count >= m_buffer.Length && Raylib.IsAudioStreamProcessed(m_stream))
        {
            for (int i = 0; i < m_buffer.Length; i++) m_buffer[i] = m_ring[(m_head + i) % cap];
            m_head = (m_head + m_buffer.Length) % cap;
            m_count -= m_buffer.Length;
            fixed (float* p = m_buffer) Raylib.UpdateAudioStream(m_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(m_stream);
        Raylib.CloseAudioDevice();
    }
}
