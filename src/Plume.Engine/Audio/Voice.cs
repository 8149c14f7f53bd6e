// One sound playing in the mixer: a clip (its decoded samples, or a streamed window of them), a position in
// frames, a loop flag and the gain it had at the end of the last block. Pitch is resampling: the position moves
// by pitch × clip rate / output rate per output frame, read with linear interpolation. Gain changes are spread
// over the block, so a volume ramp set once a frame is heard as a straight line, not as steps.
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Plume.Engine;

sealed class Voice
{
    AudioClip m_clip = null!;
    float[] m_window = Array.Empty<float>();
    // Streamed clips keep a private window (carry frame, chunk, padding); in-memory clips use the clip's samples.
    float[] m_ownWindow = Array.Empty<float>();
    long m_winStart;
    int m_winFrames, m_channels;
    bool m_final, m_wrapped;
    StreamFeed? m_feed;
    double m_pos;
    float m_lastGain;
    bool m_started;
    bool m_loop;

    public AudioSource Owner { get; private set; } = null!;
    public bool OneShot { get; private set; }
    public float VolumeScale { get; private set; }
    public AudioClip Clip => m_clip;
    public bool Paused { get; set; }
    public bool Ended { get; private set; }

    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (m_feed != null) m_feed.Loop = value;
        }
    }

    /// <summary>Position in seconds of the clip.</summary>
    public double Time => m_pos / m_clip.Frequency;

    public void Start(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale, long startFrame, bool loop)
    {
        Owner = owner;
        m_clip = clip;
        OneShot = oneShot;
        VolumeScale = volumeScale;
        m_loop = loop;
        Paused = false;
        Ended = false;
        m_started = false;
        m_wrapped = false;
        m_channels = clip.Channels;
        if (clip.Streams)
        {
            try { m_feed = new StreamFeed(clip, startFrame, loop); }
            catch (InvalidDataException ex)
            {
                Log.Error($"audio clip '{clip.Name}': {ex.Message}");
                Ended = true;
                return;
            }
            int need = (StreamFeed.ChunkFrames + 1 + AudioClip.PadFrames + 1) * m_channels;
            if (m_ownWindow.Length < need) m_ownWindow = new float[need];
            m_window = m_ownWindow;
            ResetWindow(startFrame);
            m_pos = startFrame;
        }
        else if (clip.TryGetPcm(out var pcm, out int frames))
        {
            m_window = pcm;
            m_winStart = 0;
            m_winFrames = frames;
            m_final = true;
            m_pos = Math.Clamp(startFrame, 0, frames);
        }
        else Ended = true;
    }

    public void Seek(double frame)
    {
        frame = Math.Max(0, frame);
        if (m_feed != null)
        {
            m_feed.Seek((long)frame);
            ResetWindow((long)frame);
        }
        else frame = Math.Min(frame, m_winFrames);
        m_pos = frame;
    }

    public void Stop()
    {
        Ended = true;
        m_feed?.Close();
        m_feed = null;
    }

    void ResetWindow(long start)
    {
        m_winStart = start;
        m_winFrames = 0;
        m_final = false;
    }

    /// <summary>Adds this voice into the stereo block at the gain (reached by the block's end) and pitch.</summary>
    public void Mix(float[] block, int frames, int outputRate, float gain, float pitch)
    {
        if (Ended) return;
        if (Paused)
        {
            // Nothing is heard meanwhile, so a resumed voice starts at the gain of its time, not with a slide to it.
            m_started = false;
            return;
        }
        if (!m_started)
        {
            m_started = true;
            m_lastGain = gain;
        }
        double step = pitch * m_clip.Frequency / outputRate;
        float g = m_lastGain, dg = (gain - m_lastGain) / frames;
        m_lastGain = gain;
        // Pitch 0 holds the sound where it is, silent.
        if (step <= 0) return;
        int i = 0;
        while (i < frames)
        {
            double local = m_pos - m_winStart;
            int limit = m_final ? m_winFrames : m_winFrames - 1;
            if (local >= limit)
            {
                if (!m_final) { Refill(); continue; }
                if (m_loop && m_winStart + m_winFrames > 0 && !(m_wrapped && m_winFrames == 0))
                {
                    Wrap();
                    continue;
                }
                Stop();
                return;
            }
            m_wrapped = false;
            int n = (int)Math.Min(frames - i, Math.Max(1, Math.Ceiling((limit - local) / step)));
            MixRun(block, i, n, local, step, g + dg * i, dg);
            i += n;
            m_pos += n * step;
        }
    }

    void Wrap()
    {
        long length = m_winStart + m_winFrames;
        m_pos -= length;
        m_wrapped = true;
        if (m_feed == null) return;
        ResetWindow(0);
    }

    void Refill()
    {
        var feed = m_feed!;
        int offset = 0;
        long expected = m_winStart + m_winFrames;
        // The window's last frame stays in front of the next chunk, for the interpolation between them.
        if (m_winFrames > 0)
        {
            Array.Copy(m_window, (m_winFrames - 1) * m_channels, m_window, 0, m_channels);
            offset = m_channels;
        }
        int n = feed.Take(m_window, offset, out long start, out bool ends);
        if (n == 0 && m_winFrames == 0 && m_wrapped)
        {
            // The worker stopped at the end before the loop was switched on: start it again from the top.
            feed.Seek(0);
            n = feed.Take(m_window, offset, out start, out ends);
        }
        if (n == 0)
        {
            if (feed.Error is { } error) Log.Error($"audio clip '{m_clip.Name}': {error}");
            else m_clip.NoteDecodedEnd(m_winStart + m_winFrames);
            m_final = true;
            Pad(m_winFrames);
            return;
        }
        if (start != expected || offset == 0)
        {
            // After a seek the chunk starts a window of its own.
            if (offset != 0) Array.Copy(m_window, offset, m_window, 0, n * m_channels);
            m_winStart = start;
            m_winFrames = n;
        }
        else
        {
            m_winStart = expected - 1;
            m_winFrames = n + 1;
        }
        if (ends)
        {
            m_final = true;
            Pad(m_winFrames);
            m_clip.NoteDecodedEnd(m_winStart + m_winFrames);
        }
    }

    void Pad(int frames)
    {
        for (int p = 0; p < AudioClip.PadFrames; p++)
            for (int c = 0; c < m_channels; c++)
                m_window[(frames + p) * m_channels + c] = frames > 0 ? m_window[(frames - 1) * m_channels + c] : 0f;
    }

    void MixRun(float[] block, int at, int n, double local, double step, float g, float dg)
    {
        var w = m_window;
        int ch = m_channels;
        int o = at * 2;
        if (step == 1.0 && local == Math.Floor(local))
        {
            int idx = (int)local;
            if (ch == 2 && dg == 0f)
            {
                AddScaled(MemoryMarshal.CreateSpan(ref block[o], n * 2), MemoryMarshal.CreateReadOnlySpan(ref w[idx * 2], n * 2), g);
                return;
            }
            if (ch == 1 && dg == 0f)
            {
                AddMonoScaled(MemoryMarshal.CreateSpan(ref block[o], n * 2), MemoryMarshal.CreateReadOnlySpan(ref w[idx], n), g);
                return;
            }
            for (int k = 0; k < n; k++, idx++, o += 2, g += dg)
            {
                float l = w[idx * ch], r = ch == 1 ? l : w[idx * ch + 1];
                block[o] += l * g;
                block[o + 1] += r * g;
            }
            return;
        }
        double p = local;
        for (int k = 0; k < n; k++, o += 2, g += dg, p += step)
        {
            int idx = (int)p;
            float f = (float)(p - idx);
            int a = idx * ch, b = a + ch;
            float l = w[a] + (w[b] - w[a]) * f;
            float r = ch == 1 ? l : w[a + 1] + (w[b + 1] - w[a + 1]) * f;
            block[o] += l * g;
            block[o + 1] += r * g;
        }
    }

    // Mono into both channels: four samples at a time, each doubled into its left and right slot.
    static void AddMonoScaled(Span<float> dst, ReadOnlySpan<float> src, float g)
    {
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var gv = Vector128.Create(g);
            var low = Vector128.Create(0, 0, 1, 1);
            var high = Vector128.Create(2, 2, 3, 3);
            ref float d = ref MemoryMarshal.GetReference(dst);
            ref float s = ref MemoryMarshal.GetReference(src);
            for (; i + 4 <= src.Length; i += 4)
            {
                var v = Vector128.LoadUnsafe(ref s, (nuint)i) * gv;
                (Vector128.LoadUnsafe(ref d, (nuint)(2 * i)) + Vector128.Shuffle(v, low)).StoreUnsafe(ref d, (nuint)(2 * i));
                (Vector128.LoadUnsafe(ref d, (nuint)(2 * i + 4)) + Vector128.Shuffle(v, high)).StoreUnsafe(ref d, (nuint)(2 * i + 4));
            }
        }
        for (; i < src.Length; i++)
        {
            float v = src[i] * g;
            dst[2 * i] += v;
            dst[2 * i + 1] += v;
        }
    }

    static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float g)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var gv = new Vector<float>(g);
            var d = MemoryMarshal.Cast<float, Vector<float>>(dst);
            var s = MemoryMarshal.Cast<float, Vector<float>>(src);
            for (int v = 0; v < d.Length; v++) d[v] += s[v] * gv;
            i = d.Length * Vector<float>.Count;
        }
        for (; i < dst.Length; i++) dst[i] += src[i] * g;
    }
}
