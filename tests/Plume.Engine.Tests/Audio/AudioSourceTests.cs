// Sources through the mixer, checked on the recorded stream: volume, pitch as resampling, loops, one-shots,
// seeking, streamed clips against their samples, ends and removal, and bad values.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests;

public class AudioSourceTests
{
    const int Rate = AudioSystem.SampleRate;
    // One headless frame mixes 1/60 s.
    const int FrameFrames = Rate / 60;

    static EngineFixture Recording(out string wav)
    {
        string path = Path.Combine(Path.GetTempPath(), "plume-audio-" + Guid.NewGuid().ToString("N") + ".wav");
        wav = path;
        return new EngineFixture(configure: o => o.AudioOutPath = path);
    }

    static AudioSource Source(AudioClip clip, float volume = 1f)
    {
        var source = new Node("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        return source;
    }

    [Fact]
    public void TheClipIsHeardAtItsVolumeAndEndsWithTheTimeItTook()
    {
        string wav;
        using (var t = Recording(out wav))
        {
            var clip = SoundFiles.Clip("dc", Rate / 2, Rate, _ => 0.5f);
            var source = Source(clip, 0.5f);
            Assert.Equal((false, 0f), (source.IsPlaying, source.Time));
            source.Play();
            Assert.True(source.IsPlaying);
            t.Frames(15);
            Assert.Equal(0.25f, source.Time, 3);
            t.Frames(16);
            Assert.Equal((false, 0f), (source.IsPlaying, source.Time));
            t.Frames(4);
        }
        var (left, right) = SoundFiles.ReadRecording(wav);
        File.Delete(wav);
        Assert.Equal(35 * FrameFrames, left.Length);
        // Play before the first frame: heard from the first mixed frame, for exactly the clip's length.
        Assert.All(left[..(Rate / 2)], v => Assert.Equal(0.25f, v, 6));
        Assert.All(left[(Rate / 2)..], v => Assert.Equal(0f, v));
        Assert.Equal(left, right);
    }

    [Fact]
    public void PitchResamplesLoopsWrapAndOneShotsMixOverTheClip()
    {
        string wav;
        float timeAfterLoops;
        using (var t = Recording(out wav))
        {
            // A ramp tells where the clip is: its value at t seconds is t / 10.
            var ramp = SoundFiles.Clip("ramp", 8000, 8000, i => i / 80000f);
            var source = Source(ramp);
            source.Loop = true;
            source.Pitch = 2f;
            source.Play();
            t.Frames(45);                   // 0.75 s at pitch 2 is 1.5 s of the 1 s clip: once round and half
            timeAfterLoops = source.Time;
            source.Pitch = 1f;
            var blip = SoundFiles.Clip("blip", 1600, 8000, _ => 0.25f);
            source.PlayOneShot(blip, 0.5f);
            source.PlayOneShot(blip, 1f);
            Assert.Same(ramp, source.Clip);
            t.Frames(30);
        }
        var (left, _) = SoundFiles.ReadRecording(wav);
        File.Delete(wav);
        Assert.Equal(0.5f, timeAfterLoops, 3);
        // At pitch 2 the 8 kHz ramp rises 2 × 0.1 per second of output, and wraps every half second.
        for (int k = 1; k < 30; k++)
        {
            if (k == 20) continue;
            double clipSeconds = (k / 40.0 * 2) % 1.0;
            float heard = left[k * Rate / 40];
            Assert.True(Math.Abs(heard - clipSeconds / 10) < 2e-4, $"output {k / 40.0:0.000} s: {heard}, wanted {clipSeconds / 10}");
        }
        // From 0.75 s the clip goes on at pitch 1 from 0.5 s, and the two one-shots add 0.25 × (0.5 + 1) for 0.2 s.
        Assert.Equal(0.05f + 0.01f + 0.375f, left[(int)(0.85 * Rate)], 3);
        Assert.Equal(0.05f + 0.025f, left[Rate], 3);
    }

    [Fact]
    public void SeekingPlayingPausingAndStoppingMoveTheTimeAsScriptsExpect()
    {
        using var t = new EngineFixture();
        var clip = SoundFiles.Clip("tone", 4 * 8000, 8000, _ => 0.1f);
        var source = Source(clip);
        source.Time = 1.5f;
        Assert.Equal(1.5f, source.Time);
        source.Play();
        t.Frames(30);
        Assert.Equal(2f, source.Time, 3);
        source.Pause();
        t.Frames(30);
        Assert.Equal((false, 2f), (source.IsPlaying, (float)Math.Round(source.Time, 3)));
        source.Play();                       // resumes
        t.Frames(6);
        Assert.Equal(2.1f, source.Time, 3);
        source.Time = 3.5f;                  // seeks while playing
        t.Frames(6);
        Assert.Equal(3.6f, source.Time, 3);
        source.Time = 99f;                   // clamped to the length: ends at the next mix
        t.Frames(1);
        Assert.False(source.IsPlaying);
        source.Play();
        source.Play();                       // playing: starts again from the top
        t.Frames(3);
        Assert.Equal(0.05f, source.Time, 3);
        source.Stop();
        Assert.Equal((false, 0f), (source.IsPlaying, source.Time));
    }

    [Fact]
    public void StreamedClipsPlayTheirSamplesSeekAndLoopLikeClipsInMemory()
    {
        string wav;
        using (var t = Recording(out wav))
        {
            // 12 s of WAV at 8 kHz streams; its value at t seconds is t / 20.
            var ramp = SoundFiles.Clip("ramp", 12 * 8000, 8000, i => i / 160000f);
            var bytes = SoundFiles.Wav(Enumerable.Range(0, 12 * 8000).Select(i => i / 160000f).ToArray(), 1, 8000, 32, tag: 3);
            var streamed = AudioClip.Read(bytes, AudioFormat.Wav, "streamed");
            Assert.True(streamed.Streams);
            var source = Source(streamed);
            source.Loop = true;
            source.Time = 10f;
            source.Play();
            t.Frames(150);                   // 2.5 s: round the end to 0.5 s
            Assert.Equal(0.5f, source.Time, 3);
            source.Time = 6f;
            t.Frames(60);
            Assert.Equal(7f, source.Time, 3);
            GC.KeepAlive(ramp);
        }
        var (left, _) = SoundFiles.ReadRecording(wav);
        File.Delete(wav);
        (double output, double clip)[] heard = { (0.5, 10.5), (1.9, 11.9), (2.1, 0.1), (2.4, 0.4), (2.6, 6.1), (3.4, 6.9) };
        foreach (var (output, clip) in heard)
            Assert.True(Math.Abs(left[(int)(output * Rate)] - clip / 20) < 1e-4, $"at {output} s heard {left[(int)(output * Rate)]}, wanted {clip / 20}");
    }

    [Fact]
    public void StreamedOggAndMp3PlayTheirToneFromWhereTheySeekAndWrap()
    {
        foreach (var (file, format) in new[] { ("sine440-12s.ogg", AudioFormat.Ogg), ("sine440-12s.mp3", AudioFormat.Mp3) })
        {
            string wav;
            double seeked;
            float afterSecond, afterWrap;
            using (var t = Recording(out wav))
            {
                var clip = AudioClip.Read(File.ReadAllBytes(SoundFiles.Fixture(file)), format, file);
                Assert.True(clip.Streams, file);
                var source = Source(clip);
                source.Loop = true;
                source.Time = 6f;
                source.Play();
                seeked = t.Engine.Audio.MixedSeconds;
                t.Frames(60);
                afterSecond = source.Time;
                source.Time = clip.Length - 0.25f;
                t.Frames(30);                     // 0.25 s to the end, then 0.25 s from the top
                afterWrap = source.Time;
                Assert.True(source.IsPlaying, file);
            }
            var (left, _) = SoundFiles.ReadRecording(wav);
            File.Delete(wav);
            Assert.InRange(afterSecond, 6.99f, 7.01f);
            // An MP3 header's length is an estimate (frames of padding), so the wrap may come a little early.
            float slack = format == AudioFormat.Mp3 ? 0.05f : 0.01f;
            Assert.True(Math.Abs(afterWrap - 0.25f) < slack, $"{file}: {afterWrap} after the wrap");
            var second = left.AsSpan((int)(seeked * Rate) + 2400, Rate - 4800);
            Assert.InRange(SoundFiles.Frequency(second, Rate), 437, 443);
            Assert.InRange(SoundFiles.Rms(second), 0.32, 0.38);
        }
    }

    [Fact]
    public void DestroyingOrDisablingStopsAndPlayAtPointRemovesItsNode()
    {
        using var t = new EngineFixture();
        var clip = SoundFiles.Clip("tone", 8000, 8000, _ => 0.1f);
        var a = Source(clip);
        a.Loop = true;
        a.Play();
        a.PlayOneShot(clip);
        a.Enabled = false;
        Assert.False(a.IsPlaying);
        a.Enabled = true;                   // plays on enable, as it plays on creation
        Assert.True(a.IsPlaying);
        EngineObject.Destroy(a.Node);
        t.Frames(1);
        Assert.Equal(0, t.Engine.Audio.Mixer.VoiceCount);

        var temp = AudioSource.PlayClipAtPoint(clip, new Vector3(1, 2, 3), 0.5f)!;
        Assert.Equal((AudioSource.OneShotNodeName, new Vector3(1, 2, 3), 0.5f), (temp.Node.Name, temp.Transform.Position, temp.Volume));
        t.Frames(59);
        Assert.False(temp.IsDestroyed);
        t.Frames(3);
        Assert.True(temp.IsDestroyed);
        Assert.Null(AudioSource.PlayClipAtPoint(null, Vector3.Zero));
    }

    [Fact]
    public void BadValuesAreRefusedOrClampedAndTheOtherVoicesPlayOn()
    {
        string wav;
        double brokenEnd;
        using (var t = Recording(out wav))
        {
            var s = Source(SoundFiles.Clip("x", 800, 8000, _ => 0.5f), 0.5f);
            Assert.Throws<ArgumentException>(() => s.Volume = float.NaN);
            Assert.Throws<ArgumentException>(() => s.Pitch = float.NaN);
            Assert.Throws<ArgumentException>(() => s.Time = float.NaN);
            Assert.Equal(0.5f, s.Volume);
            s.Volume = 7f;
            Assert.Equal(1f, s.Volume);
            s.Volume = -1f;
            Assert.Equal(0f, s.Volume);
            s.Pitch = -2f;
            Assert.Equal(0f, s.Pitch);
            s.Pitch = 10f;
            Assert.Equal(AudioSource.MaxPitch, s.Pitch);

            // Pitch 0 stands still, silent, and still counts as playing.
            s.Volume = 1f;
            s.Pitch = 0f;
            s.Play();
            t.Frames(6);
            Assert.Equal((true, 0f), (s.IsPlaying, s.Time));

            // A clip with no frames ends at once, looping or not.
            var empty = Source(AudioClip.Read(SoundFiles.Wav(Array.Empty<float>(), 1, 8000, 16), AudioFormat.Wav, "empty"));
            empty.Loop = true;
            empty.Play();
            t.Frames(1);
            Assert.False(empty.IsPlaying);

            // A streamed clip damaged in the middle (its header and last page intact): an error naming it, the end
            // of that voice, and the others play on.
            var ogg = File.ReadAllBytes(SoundFiles.Fixture("sine440-12s.ogg"));
            for (int i = ogg.Length / 3; i < ogg.Length * 2 / 3; i += 7) ogg[i] ^= 0x5A;
            var broken = Source(AudioClip.Read(ogg, AudioFormat.Ogg, "broken-music"));
            Assert.True(broken.Clip!.Streams);
            var steady = Source(SoundFiles.Clip("steady", 20 * 8000, 8000, _ => 0.25f));
            broken.Play();
            steady.Play();
            t.RunUntil(() => !broken.IsPlaying);
            t.Frames(2);
            Assert.True(steady.IsPlaying);
            Assert.Contains(t.Logged, e => e.Message.Contains("audio clip 'broken-music'"));
            steady.Stop();
            brokenEnd = t.Engine.Audio.MixedSeconds;
            t.Frames(1);
        }
        var (left, _) = SoundFiles.ReadRecording(wav);
        File.Delete(wav);
        // After the broken voice ended the steady one is heard alone, to the frame it was stopped.
        int end = (int)(brokenEnd * Rate);
        Assert.All(left[(end - FrameFrames)..end], v => Assert.Equal(0.25f, v, 5));
    }

    /// <summary>A device that takes its blocks slowly and in bursts, as a sound card's thread would.</summary>
    sealed class SlowDevice : IAudioOutput
    {
        public readonly List<float> Taken = new();
        public string Name => "slow";
        public void Write(float[] block, int frames)
        {
            Thread.Sleep(frames % 3);
            Taken.AddRange(block.AsSpan(0, frames * 2));
        }
        public void Dispose() { }
    }

    [Fact]
    public void WhatScriptsObserveIsTheSameWhateverTheOutput()
    {
        (string output, List<(bool, float)> seen, List<float> heard) Run(Func<IAudioOutput>? output)
        {
            string path = Path.Combine(Path.GetTempPath(), "plume-audio-" + Guid.NewGuid().ToString("N") + ".wav");
            var seen = new List<(bool, float)>();
            string name;
            using (var t = new EngineFixture(configure: o => { o.AudioOutPath = path; o.AudioOutput = output; }))
            {
                var s = Source(SoundFiles.Clip("ramp", 4000, 8000, i => i / 8000f));
                s.Pitch = 1.25f;
                s.Play();
                for (int f = 0; f < 30; f++)
                {
                    t.Frames(1);
                    seen.Add((s.IsPlaying, s.Time));
                }
                name = t.Engine.Audio.OutputName!;
            }
            var (left, _) = SoundFiles.ReadRecording(path);
            File.Delete(path);
            return (name, seen, left.ToList());
        }
        var device = new SlowDevice();
        var plain = Run(null);
        var slow = Run(() => device);
        Assert.Equal(("null", "slow"), (plain.output, slow.output));
        Assert.Equal(plain.seen, slow.seen);
        Assert.Equal(plain.heard, slow.heard);
        // The device got exactly what was recorded, left and right.
        Assert.Equal(plain.heard, device.Taken.Where((_, i) => i % 2 == 0));
        Assert.Contains((false, 0f), plain.seen);
    }
}
