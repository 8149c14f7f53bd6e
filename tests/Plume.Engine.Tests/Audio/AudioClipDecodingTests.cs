// Clips from their files: every stored WAV format decodes to the same samples, the compressed fixtures to their
// tone, and damaged or lying files give a clear error or what they really hold.
using Plume.Engine;

namespace Plume.Engine.Tests;

/// <summary>
/// Each test feeds AudioClip.Read a byte array, either built by SoundFiles.Wav or loaded from a
/// fixture, and checks the clip's shape before its samples, copied out with GetData. Exact
/// comparison is kept for WAV data; lossy audio is judged by frequency and RMS over a window away
/// from the ends. The last test takes the same decoding through a bundle, where a failure becomes a
/// log line or an operation's error instead of an exception.
/// </summary>
public class AudioClipDecodingTests
{
    [Fact]
    public void EveryWavFormatDecodesToTheSameSamples()
    {
        using var t = new EngineFixture();
        var samples = SoundFiles.Sine(200, 8000, 440, 0.8f, channels: 2);
        // Tolerances follow what SoundFiles.Wav loses in rounding: 8-bit steps are 1/127, so 1/64
        // allows about two, and 16-bit steps are about 3e-5, so 1e-4 allows about three. 32-bit
        // float is stored unrounded and must match exactly.
        var cases = new (int bits, ushort tag, float tolerance)[]
        {
            (8, 1, 1f / 64), (16, 1, 1e-4f), (24, 1, 1e-6f), (32, 1, 1e-6f), (32, 3, 0f), (64, 3, 1e-7f), (16, 0xFFFE, 1e-4f),
        };
        foreach (var (bits, tag, tolerance) in cases)
        {
            var clip = AudioClip.Read(SoundFiles.Wav(samples, 2, 8000, bits, tag), AudioFormat.Wav, $"{bits}-{tag}");
            // Samples counts frames per channel: the 400 interleaved floats are 200 frames.
            Assert.Equal((2, 8000, 200L), (clip.Channels, clip.Frequency, clip.Samples));
            var back = new float[samples.Length];
            clip.GetData(back, 0);
            for (int i = 0; i < samples.Length; i++)
                Assert.True(Math.Abs(back[i] - samples[i]) <= tolerance, $"{bits}-bit format {tag}: sample {i} is {back[i]}, wanted {samples[i]}");
        }
    }

    [Fact]
    public void CompressedFixturesDecodeToTheirToneAndLongOnesStream()
    {
        using var t = new EngineFixture();
        var mp3 = AudioClip.Read(File.ReadAllBytes(SoundFiles.Fixture("sine440-1s.mp3")), AudioFormat.Mp3, "mp3");
        Assert.Equal((1, 22050, false), (mp3.Channels, mp3.Frequency, mp3.Streams));
        var pcm = new float[22050];
        mp3.GetData(pcm, 0);
        Assert.InRange(mp3.Length, 1f, 1.1f);
        // Skips about 0.09 s at each end of the second, where a codec may pad or ramp. One rise
        // more or less in 18000 samples shifts the result by 22050 / 18000, about 1.2 Hz.
        Assert.InRange(SoundFiles.Frequency(pcm.AsSpan(2000, 18000), 22050), 436, 444);
        // A sine of peak 0.5 has an RMS of 0.5 / √2, about 0.354.
        Assert.InRange(SoundFiles.Rms(pcm.AsSpan(2000, 18000)), 0.33, 0.37);

        var ogg = AudioClip.Read(File.ReadAllBytes(SoundFiles.Fixture("sine440-12s.ogg")), AudioFormat.Ogg, "ogg");
        Assert.Equal((2, 44100, true), (ogg.Channels, ogg.Frequency, ogg.Streams));
        Assert.InRange(ogg.Length, 11.99f, 12.01f);
        // A clip that streams refuses GetData, so its tone can't be checked here.
        Assert.Throws<InvalidOperationException>(() => ogg.GetData(new float[10], 0));
    }

    [Fact]
    public void BadFilesAreClearErrorsOrWhatTheyReallyHold()
    {
        using var t = new EngineFixture();
        var tone = SoundFiles.Sine(800, 8000, 440, 0.5f);
        var wav = SoundFiles.Wav(tone, 1, 8000, 16);
        var ogg = File.ReadAllBytes(SoundFiles.Fixture("sine440-12s.ogg"));
        // The patched offsets follow the header SoundFiles.Wav writes: the format chunk's body
        // starts at byte 20 with the tag, and the bit depth is at byte 34. Cutting at 30 leaves 10
        // of that body's 16 bytes.
        var errors = new (string what, byte[] bytes, AudioFormat format, string message)[]
        {
            ("a WAV named .ogg", wav, AudioFormat.Ogg, "OGG Vorbis"),
            ("an OGG named .wav", ogg, AudioFormat.Wav, "not a RIFF WAVE"),
            ("a WAV cut inside its format chunk", wav[..30], AudioFormat.Wav, "format chunk is too short"),
            ("12-bit PCM", SoundFiles.Wav(tone, 1, 8000, 16)[..44].Select((b, i) => i == 34 ? (byte)12 : b).ToArray(), AudioFormat.Wav, "12 bits"),
            ("a compressed WAV", wav.Select((b, i) => i == 20 ? (byte)2 : b).ToArray(), AudioFormat.Wav, "format 2"),
            ("random bytes as MP3", new byte[300], AudioFormat.Mp3, "MP3"),
        };
        foreach (var (what, bytes, format, message) in errors)
        {
            var ex = Assert.Throws<InvalidDataException>(() => AudioClip.Read(bytes, format, "x"));
            Assert.True(ex.Message.Contains(message), $"{what}: '{ex.Message}' lacks '{message}'");
        }

        // A header that claims more than the file holds: the whole frames present count.
        var lying = AudioClip.Read(SoundFiles.Wav(tone, 1, 8000, 16, claimedDataBytes: 1_000_000), AudioFormat.Wav, "lying");
        // 800 mono 16-bit samples are 1600 bytes, so the count comes from those and not from the
        // claimed 1,000,000.
        Assert.Equal(800, lying.Samples);
        // Half a frame at the end is not a frame.
        Assert.Equal(799, AudioClip.Read(wav[..^1], AudioFormat.Wav).Samples);
        var empty = AudioClip.Read(SoundFiles.Wav(Array.Empty<float>(), 2, 44100, 16), AudioFormat.Wav, "empty");
        Assert.Equal((0L, 0f), (empty.Samples, empty.Length));
        // An OGG file cut short reads as the part that is there (its last page gives the length) and decodes to it.
        var cut = AudioClip.Read(ogg[..(ogg.Length / 4)], AudioFormat.Ogg, "cut");
        // A quarter of the bytes of 12 s is roughly 3 s; the range is wide because Vorbis doesn't
        // spend bytes evenly over time.
        Assert.InRange(cut.Length, 1f, 4f);
        // Must hold before GetData below, which throws on a streamed clip.
        Assert.False(cut.Streams);
        var decoded = new float[cut.Samples * cut.Channels];
        cut.GetData(decoded, 0);
        Assert.InRange(SoundFiles.Rms(decoded.AsSpan(decoded.Length / 4, decoded.Length / 2)), 0.33, 0.37);
    }

    [Fact]
    public void AnUnreadableSoundInABundleIsALogLineNamingItAndNoClip()
    {
        using var t = new EngineFixture();
        var wav = SoundFiles.Wav(SoundFiles.Sine(800, 8000, 440, 0.5f), 1, 8000, 16);
        // Both entries hold the same valid WAV bytes, so only the .ogg name makes the second
        // unreadable.
        var contents = new Dictionary<string, byte[]> { ["assets/a/click.wav"] = wav, ["assets/a/music.ogg"] = wav };
        var header = new BundleHeader("sounds", false, contents.Keys.Order(StringComparer.Ordinal)
            .Select(p => new BundleAsset(p, AssetPaths.KindOf(p), null, null, null)).ToList());
        var path = Path.Combine(t.Home, "sounds");
        File.WriteAllBytes(path, BundleWriter.Write(header, contents, true));
        var bundle = Bundle.LoadFromFile(path, 8)!;

        Assert.Null(bundle.LoadAsset<AudioClip>("music.ogg"));
        Assert.Contains(t.Logged, e => e.Level == LogLevel.Error && e.Message.StartsWith("assets/a/music.ogg: not a readable OGG Vorbis file"));
        Assert.Equal(800, bundle.LoadAsset<AudioClip>("click")!.Samples);
        // The asynchronous load reports the failure in op.Error, and frames have to run until it
        // is done.
        var op = bundle.LoadAssetAsync("music.ogg", typeof(AudioClip));
        t.RunUntil(() => op.IsDone);
        Assert.Null(op.Asset);
        Assert.StartsWith("assets/a/music.ogg: ", op.Error);
        bundle.Unload(true);
    }
}
