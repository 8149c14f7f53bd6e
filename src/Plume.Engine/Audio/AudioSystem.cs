// The engine's sound: one mixer clocked by the frame loop. At the end of every frame it mixes exactly the frames
// that the frame's (unscaled) time calls for and hands them to the output and, when asked, to a WAV recorder.
// The output is opened on the first sound, so runs that play none never touch a device.
namespace Plume.Engine;

public sealed class AudioSystem : IDisposable
{
    public const int SampleRate = 48_000;
    /// <summary>Frames mixed at a time; a frame's share is mixed in blocks of at most this.</summary>
    public const int BlockFrames = 1024;

    readonly Engine m_engine;
    readonly Func<IAudioOutput> m_openOutput;
    readonly float[] m_block = new float[BlockFrames * AudioMixer.Channels];
    IAudioOutput? m_output;
    WavRecorder? m_recorder;
    long m_mixedFrames;

    public AudioSystem(Engine engine, Func<IAudioOutput> openOutput)
    {
        m_engine = engine;
        m_openOutput = openOutput;
        Mixer = new AudioMixer(SampleRate);
        m_mixedFrames = FramesDue();
        engine.AddSystem(FramePhase.EndOfFrame, MixFrame);
    }

    public AudioMixer Mixer { get; }

    /// <summary>Seconds of sound mixed so far: what the frame being run now is heard from.</summary>
    public double MixedSeconds => m_mixedFrames / (double)SampleRate;

    /// <summary>The output in use, or null before the first sound.</summary>
    public string? OutputName => m_output?.Name;

    /// <summary>The WAV file receiving the stream, if any.</summary>
    public WavRecorder? Recorder => m_recorder;

    /// <summary>From the next mixed frame on, everything mixed also goes to this WAV file (replacing one being written).</summary>
    public WavRecorder Record(string path)
    {
        var recorder = new WavRecorder(path, SampleRate);
        m_recorder?.Dispose();
        return m_recorder = recorder;
    }

    long FramesDue() => (long)Math.Round(m_engine.TimeState.UnscaledTime * SampleRate);

    void MixFrame()
    {
        long target = FramesDue();
        long due = target - m_mixedFrames;
        if (due <= 0) return;
        m_mixedFrames = target;
        if (Mixer.VoiceCount == 0 && m_recorder == null && m_output == null) return;
        m_output ??= OpenOutput();
        while (due > 0)
        {
            int n = (int)Math.Min(due, BlockFrames);
            Mixer.Mix(m_block, n);
            m_output.Write(m_block, n);
            if (m_recorder != null) WriteRecording(n);
            due -= n;
        }
    }

    IAudioOutput OpenOutput()
    {
        var output = m_openOutput();
        Log.Info($"audio: {SampleRate} Hz stereo to the {output.Name} output");
        return output;
    }

    void WriteRecording(int frames)
    {
        try { m_recorder!.Write(m_block, frames); }
        catch (IOException ex)
        {
            Log.Error($"audio: writing '{m_recorder!.Path}' failed, recording stopped: {ex.Message}");
            m_recorder.Dispose();
            m_recorder = null;
        }
    }

    public void Dispose()
    {
        Mixer.StopAll();
        m_output?.Dispose();
        m_output = null;
        m_recorder?.Dispose();
        m_recorder = null;
    }
}
