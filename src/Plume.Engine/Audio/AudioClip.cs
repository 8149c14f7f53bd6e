// A sound: its length, channels and frequency, read from the WAV, OGG or MP3 header, and its samples. Short clips
// are decoded once, on their first play, and kept as floats; music-length clips are decoded while they play
// (StreamFeed), so minutes of music never sit in memory as PCM. Clips made by scripts hold their samples from the start.
namespace Plume.Engine;

public enum AudioFormat { Wav, Ogg, Mp3, Pcm }

public sealed class AudioClip : EngineObject
{
    /// <summary>Encoded clips longer than this are decoded while they play instead of all at once.</summary>
    public const float StreamAboveSeconds = 10f;
    /// <summary>Frames past the end the decoded samples carry (copies of the last), so interpolation needs no bounds test.</summary>
    internal const int PadFrames = 2;

    float[]? m_pcm;
    int m_pcmFrames;
    bool m_decodeFailed, m_reportedShort;

    public AudioClip(string name, AudioFormat format, int channels, int frequency, long samples, byte[] encoded)
    {
        Name = name;
        Format = format;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
        EncodedData = encoded;
    }

    public AudioFormat Format { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Sample frames (one per channel set).</summary>
    public long Samples { get; private set; }
    /// <summary>Length in seconds.</summary>
    public float Length => Frequency == 0 ? 0 : (float)((double)Samples / Frequency);
    /// <summary>The file as stored (empty for a clip made from samples).</summary>
    public byte[] EncodedData { get; }
    /// <summary>Decoded while playing rather than held as samples.</summary>
    public bool Streams => Format != AudioFormat.Pcm && Length > StreamAboveSeconds;

    /// <summary>Reads the header of WAV, OGG Vorbis or MP3 bytes; a damaged file is an InvalidDataException.</summary>
    public static AudioClip Read(byte[] bytes, AudioFormat format, string name = "")
    {
        var (channels, frequency, samples) = format switch
        {
            AudioFormat.Wav => AudioHeaders.Wav(bytes),
            AudioFormat.Ogg => AudioHeaders.Ogg(bytes),
            AudioFormat.Mp3 => AudioHeaders.Mp3(bytes),
            _ => throw new ArgumentException("raw samples have no header to read; use AudioClip.Create", nameof(format)),
        };
        return new AudioClip(name, format, channels, frequency, samples, bytes);
    }

    /// <summary>A silent clip of the given frames that scripts fill with SetData.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "a clip cannot have fewer than 0 frames");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 to 8 channels");
        if (frequency is < 1000 or > 192_000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a clip's frequency is 1000 to 192000 Hz");
        var clip = new AudioClip(name, AudioFormat.Pcm, channels, frequency, lengthSamples, Array.Empty<byte>())
        {
            m_pcm = new float[((long)lengthSamples + PadFrames) * channels],
            m_pcmFrames = lengthSamples,
        };
        return clip;
    }

    /// <summary>Writes interleaved samples from the frame offsetSamples on; values are clamped to -1..1 (NaN is 0).</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        var pcm = RequirePcm();
        if (offsetSamples < 0 || offsetSamples > m_pcmFrames) throw new ArgumentOutOfRangeException(nameof(offsetSamples), offsetSamples, $"the clip has {m_pcmFrames} frames");
        int n = Math.Min(data.Length, (m_pcmFrames - offsetSamples) * Channels);
        for (int i = 0; i < n; i++)
        {
            float v = data[i];
            pcm[offsetSamples * Channels + i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
        Pad(pcm, m_pcmFrames, Channels);
        return true;
    }

    /// <summary>Reads interleaved samples from the frame offsetSamples on into data (as much as fits).</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        var pcm = RequirePcm();
        if (offsetSamples < 0 || offsetSamples > m_pcmFrames) throw new ArgumentOutOfRangeException(nameof(offsetSamples), offsetSamples, $"the clip has {m_pcmFrames} frames");
        int n = Math.Min(data.Length, (m_pcmFrames - offsetSamples) * Channels);
        Array.Copy(pcm, offsetSamples * Channels, data, 0, n);
        return true;
    }

    float[] RequirePcm() =>
        Streams ? throw new InvalidOperationException($"clip '{Name}' is decoded while it plays; its samples cannot be read or written")
        : TryGetPcm(out var pcm, out _) ? pcm
        : throw new InvalidDataException($"audio clip '{Name}' cannot be decoded");

    /// <summary>The decoded samples (padded past the end), decoding them on first need. False when nothing at all
    /// could be decoded; a clip damaged part way keeps what came before the damage. Errors are logged once.</summary>
    internal bool TryGetPcm(out float[] pcm, out int frames)
    {
        if (m_pcm == null && !m_decodeFailed) Decode();
        pcm = m_pcm!;
        frames = m_pcmFrames;
        return m_pcm != null;
    }

    void Decode()
    {
        int channels = Channels;
        var buffer = new float[(Math.Max(0, Samples) + PadFrames) * channels];
        int frames = 0;
        try
        {
            using var decoder = ClipDecoder.Open(this);
            while (true)
            {
                if ((frames + PadFrames + 4096) * channels > buffer.Length) Array.Resize(ref buffer, (frames + PadFrames + 4096) * channels * 2);
                int n = decoder.Read(buffer, frames * channels, 4096);
                if (n <= 0) break;
                frames += n;
            }
        }
        catch (InvalidDataException ex)
        {
            Log.Error($"audio clip '{Name}': {ex.Message}{(frames > 0 ? $" (playing the first {frames / (double)Frequency:0.###} s)" : "")}");
            if (frames == 0)
            {
                m_decodeFailed = true;
                return;
            }
        }
        NoteDecodedEnd(frames);
        if (buffer.Length != (frames + PadFrames) * channels) Array.Resize(ref buffer, (frames + PadFrames) * channels);
        Pad(buffer, frames, channels);
        m_pcm = buffer;
        m_pcmFrames = frames;
        // Headers of compressed files only estimate the length; the decoded frames are the truth.
        Samples = frames;
    }

    /// <summary>Where decoding found the end: well short of what the header gives means a cut or damaged file
    /// (damaged pages of an OGG file are skipped without an error), which is logged once.</summary>
    internal void NoteDecodedEnd(long frames)
    {
        if (m_reportedShort || Format == AudioFormat.Pcm || frames >= Samples - Frequency / 10) return;
        m_reportedShort = true;
        Log.Error($"audio clip '{Name}': its data ends at {frames / (double)Frequency:0.###} s, before the {Length:0.###} s its header gives (cut or damaged)");
    }

    static void Pad(float[] pcm, int frames, int channels)
    {
        for (int p = 0; p < PadFrames; p++)
            for (int c = 0; c < channels; c++)
                pcm[(frames + p) * channels + c] = frames > 0 ? pcm[(frames - 1) * channels + c] : 0f;
    }

    protected internal override void OnObjectDestroyed() => m_pcm = null;
}
