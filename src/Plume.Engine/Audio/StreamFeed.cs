// Decoding ahead for a streamed clip: a thread-pool worker fills a small ring of chunks from the clip's decoder
// while the mixer takes them in order. The mixer waits for a chunk it needs rather than playing a gap, so what is
// heard, and every position scripts read, is the same however fast the machine is. Seeks start a new generation;
// chunks of an older one are dropped. Nothing is allocated per chunk (the decoder library may allocate inside).
namespace Plume.Engine;

sealed class StreamFeed : IThreadPoolWorkItem
{
    public const int ChunkFrames = 4096;
    const int ChunkCount = 4;
    static readonly TimeSpan s_patience = TimeSpan.FromSeconds(10);

    readonly object m_lock = new();
    readonly AudioClip m_clip;
    readonly ClipDecoder m_decoder;
    readonly float[][] m_chunks = new float[ChunkCount][];
    readonly long[] m_starts = new long[ChunkCount];
    readonly int[] m_frames = new int[ChunkCount];
    readonly bool[] m_ends = new bool[ChunkCount];
    int m_head, m_count, m_generation;
    long m_seekTo;
    bool m_working, m_closed, m_parked;
    // Worker side: where the decoder stands.
    long m_decoderFrame;
    volatile bool m_loop;

    public StreamFeed(AudioClip clip, long startFrame, bool loop)
    {
        m_clip = clip;
        m_decoder = ClipDecoder.Open(clip);
        Channels = m_decoder.Channels;
        for (int i = 0; i < ChunkCount; i++) m_chunks[i] = new float[ChunkFrames * Channels];
        m_seekTo = startFrame;
        m_loop = loop;
        lock (m_lock) Schedule();
    }

    public int Channels { get; }

    /// <summary>Whether the worker goes on from the start when it reaches the end.</summary>
    public bool Loop { set => m_loop = value; }

    /// <summary>A decoding error the worker met, once; the feed then ends where it was.</summary>
    public string? Error { get; private set; }

    /// <summary>Drops what was decoded and goes on from the frame.</summary>
    public void Seek(long frame)
    {
        lock (m_lock)
        {
            m_generation++;
            m_seekTo = Math.Max(0, frame);
            m_head = (m_head + m_count) % ChunkCount;
            m_count = 0;
            m_parked = false;
            Schedule();
        }
    }

    /// <summary>
    /// Copies the next chunk into dest at offset (floats); returns its frames with its first frame and whether the
    /// clip ends after it, or 0 when the clip has ended (or the decoder failed) with nothing more to come.
    /// </summary>
    public int Take(float[] dest, int offset, out long start, out bool ends)
    {
        lock (m_lock)
        {
            while (m_count == 0 && !m_parked && !m_closed)
                if (!Monitor.Wait(m_lock, s_patience))
                {
                    Error ??= $"decoding fell {s_patience.TotalSeconds:0} s behind";
                    m_parked = true;
                }
            if (m_count == 0)
            {
                start = 0;
                ends = true;
                return 0;
            }
            int slot = m_head;
            int frames = m_frames[slot];
            Array.Copy(m_chunks[slot], 0, dest, offset, frames * Channels);
            start = m_starts[slot];
            ends = m_ends[slot];
            m_head = (m_head + 1) % ChunkCount;
            m_count--;
            Schedule();
            return frames;
        }
    }

    public void Close()
    {
        lock (m_lock)
        {
            m_closed = true;
            if (!m_working) m_decoder.Dispose();
            Monitor.PulseAll(m_lock);
        }
    }

    // Under the lock.
    void Schedule()
    {
        if (m_working || m_closed || m_parked || m_count == ChunkCount) return;
        m_working = true;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            int slot, generation;
            long seek;
            lock (m_lock)
            {
                if (m_closed) { m_working = false; m_decoder.Dispose(); return; }
                if (m_parked || m_count == ChunkCount) { m_working = false; return; }
                slot = (m_head + m_count) % ChunkCount;
                generation = m_generation;
                seek = m_seekTo;
                m_seekTo = -1;
            }
            int frames = 0;
            bool ends = false, failed = false;
            long start = 0;
            try
            {
                // A fresh decoder stands at the start already (and seeking in a damaged file may fail where reading would not).
                if (seek >= 0 && seek != m_decoderFrame)
                {
                    m_decoder.Seek(seek);
                    m_decoderFrame = seek;
                }
                start = m_decoderFrame;
                var chunk = m_chunks[slot];
                while (frames < ChunkFrames)
                {
                    int n = m_decoder.Read(chunk, frames * Channels, ChunkFrames - frames);
                    if (n <= 0) { ends = true; break; }
                    frames += n;
                }
                m_decoderFrame += frames;
                // Looping goes on from the start at once, so the wrap is as seamless as the rest.
                if (ends && m_loop)
                {
                    m_decoder.Seek(0);
                    m_decoderFrame = 0;
                }
            }
            catch (InvalidDataException ex)
            {
                failed = true;
                ends = true;
                Error ??= ex.Message;
            }
            lock (m_lock)
            {
                if (generation != m_generation) continue;
                if (frames > 0 || ends)
                {
                    m_starts[slot] = start;
                    m_frames[slot] = frames;
                    m_ends[slot] = ends;
                    m_count++;
                }
                if (failed || (ends && !m_loop)) m_parked = true;
                Monitor.PulseAll(m_lock);
            }
        }
    }

    public override string ToString() => $"stream of '{m_clip.Name}'";
}
