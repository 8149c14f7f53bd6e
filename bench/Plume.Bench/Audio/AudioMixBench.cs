// The mixer with 32 voices at 48 kHz stereo: the demo's music streamed from OGG Vorbis (decoded while it plays)
// and 31 looping effects (16 stereo, 15 mono), all at pitch 1, mixed in 1024-frame blocks. Baseline: a plain loop
// that only adds the same samples, already decoded (the music too), into the same blocks at the same gains.
// Measured in process CPU time, so the music's decoding on its worker counts; ours and the baseline take turns.
using Plume.Cli;
using Plume.Engine;

namespace Plume.Bench;

/// <summary>
/// Builds one set of 32 clips and feeds it to two mixers: the engine's, through playing AudioSource
/// components, and PlainMix, through arrays of decoded floats. Run starts the sources, then times
/// both sides over the same number of blocks, taking turns. Both sides keep their playing positions
/// from one timed turn to the next, so looping goes on as in real playback. A second, untimed pass
/// of the engine's mixer counts allocated bytes, split between this thread and the others.
/// </summary>
sealed class AudioMixBench : IBenchmark
{
    const int Voices = 32;
    const int Block = AudioSystem.BlockFrames;
    const double Seconds = 20;
    public string Name => "audio";

    public IEnumerable<BenchResult> Run()
    {
        var home = Path.Combine(Path.GetTempPath(), "plume-bench-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        using var engine = new Plume.Engine.Engine(new EngineOptions { Headless = true, AppHome = home, WritePlayerLog = false });
        string musicPath = Path.Combine(RepoPaths.Find("samples/demo/assets/audio") ?? throw new InvalidOperationException("no samples/demo/assets/audio"), "music.ogg");
        var music = AudioClip.Read(File.ReadAllBytes(musicPath), AudioFormat.Ogg, "music");
        if (!music.Streams || music.Channels != 2 || music.Frequency != AudioSystem.SampleRate) throw new InvalidOperationException("the music should be a streamed 48 kHz stereo clip");

        var clips = new AudioClip[Voices];
        clips[0] = music;
        // Voices 1 to 16 are stereo and 17 to 31 mono, from 0.55 s at 240 Hz up to 2.05 s at 1,440
        // Hz, so the loops wrap at different times.
        for (int v = 1; v < Voices; v++) clips[v] = Tone($"effect{v}", 0.5 + v * 0.05, 200 + 40 * v, v <= 16 ? 2 : 1);
        var gains = new float[Voices];
        for (int v = 0; v < Voices; v++)
        {
            var source = new Node("voice" + v).AddComponent<AudioSource>();
            source.Clip = clips[v];
            source.Loop = true;
            // The chained assignment gives the source and the baseline the same float, from 0.02
            // for voice 0 to 0.051 for voice 31.
            source.Volume = gains[v] = 0.02f + v * 0.001f;
            source.Play();
        }
        var mixer = engine.Audio.Mixer;
        var block = new float[Block * AudioMixer.Channels];
        // The cast drops a part block: 960,000 frames / 1,024 = 937.5 gives 937. Both speeds below
        // divide the full Seconds, so their ratio is unaffected.
        int blocks = (int)(Seconds * AudioSystem.SampleRate / Block);
        void Ours() { for (int b = 0; b < blocks; b++) mixer.Mix(block, Block); }

        // The baseline's samples: every clip decoded whole, interleaved as stored.
        var pcm = new float[Voices][];
        pcm[0] = DecodeWhole(musicPath);
        for (int v = 1; v < Voices; v++)
        {
            pcm[v] = new float[clips[v].Samples * clips[v].Channels];
            clips[v].GetData(pcm[v], 0);
        }
        var channels = clips.Select(c => c.Channels).ToArray();
        var positions = new int[Voices];
        var plain = new float[Block * 2];
        void Baseline() { for (int b = 0; b < blocks; b++) PlainMix(plain, pcm, channels, gains, positions); }

        var best = Measure.BestCpuInTurns(11, Ours, Baseline);
        double ours = best[0], baseline = best[1];
        // A voice that stopped would make our side cheaper, so the result's note says when the
        // count has dropped.
        bool allPlaying = mixer.VoiceCount == Voices;

        long thread = GC.GetAllocatedBytesForCurrentThread(), total = GC.GetTotalAllocatedBytes(true);
        for (int b = 0; b < 2000; b++) mixer.Mix(block, Block);
        double perBlock = (GC.GetAllocatedBytesForCurrentThread() - thread) / 2000.0;
        // What all threads allocated, less this thread's share, is put down to the decoding
        // worker.
        double decoderPerBlock = (GC.GetTotalAllocatedBytes(true) - total) / 2000.0 - perBlock;
        Log.ConsoleEnabled = true;

        // A ratio of 0.5 means our mixer may use up to twice the baseline's CPU time.
        yield return new BenchResult("audio seconds mixed per CPU second, 32 voices at 48 kHz", Seconds / ours, Seconds / baseline, "s/s", 0.5,
            LowerIsBetter: false, Note: "baseline: plain loop adding the same samples already decoded" + (allPlaying ? "" : "; SOME VOICES ENDED"));
        // One is added to both sides to avoid dividing by zero; with a goal of 1.0, even half a
        // byte per block (ratio 1.5) misses.
        yield return new BenchResult("managed bytes per mixed block on the mixing thread", perBlock + 1, 1, "bytes (+1)", 1.0,
            Note: $"0 allocations gives a ratio of 1; the OGG decoder library allocates {decoderPerBlock:0} bytes per block on its worker");
    }

    static AudioClip Tone(string name, double seconds, double hz, int channels)
    {
        int frames = (int)(seconds * AudioSystem.SampleRate);
        var clip = AudioClip.Create(name, frames, channels, AudioSystem.SampleRate);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) data[i * channels + c] = 0.5f * (float)Math.Sin(2 * Math.PI * hz * i / AudioSystem.SampleRate);
        clip.SetData(data, 0);
        return clip;
    }

    static float[] DecodeWhole(string path)
    {
        using var reader = new NVorbis.VorbisReader(path);
        var all = new List<float>();
        // The last read may fill only part of this, so just the n floats returned are appended.
        var buffer = new float[8192];
        int n;
        while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) all.AddRange(buffer.AsSpan(0, n));
        return all.ToArray();
    }

    // Adds each voice's next block of samples at its gain, in runs up to the clip's end, where it wraps.
    static void PlainMix(float[] block, float[][] pcm, int[] channels, float[] gains, int[] positions)
    {
        Array.Clear(block);
        for (int v = 0; v < pcm.Length; v++)
        {
            var src = pcm[v];
            float g = gains[v];
            // Positions, o and left count frames, not floats; a stereo frame is two floats. A clip
            // needs at least one frame, or left would never shrink.
            int p = positions[v], frames = src.Length / channels[v], o = 0, left = Block;
            while (left > 0)
            {
                // With 26,400 frames and p at 25,600, the first run is 800 frames, then p wraps to
                // 0 and a second run adds the other 224.
                int run = Math.Min(left, frames - p);
                if (channels[v] == 2)
                    for (int i = 0; i < run; i++)
                    {
                        block[2 * (o + i)] += src[2 * (p + i)] * g;
                        block[2 * (o + i) + 1] += src[2 * (p + i) + 1] * g;
                    }
                else
                    for (int i = 0; i < run; i++)
                    {
                        // A mono sample goes to both sides at the full gain.
                        float s = src[p + i] * g;
                        block[2 * (o + i)] += s;
                        block[2 * (o + i) + 1] += s;
                    }
                o += run;
                p += run;
                left -= run;
                if (p == frames) p = 0;
            }
            positions[v] = p;
        }
    }
}
