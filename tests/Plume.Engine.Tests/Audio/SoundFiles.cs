// What the audio tests build and read: WAV files of any stored format from float samples, the committed
// compressed fixtures, and the mixer's stream as the engine recorded it.
using System.Buffers.Binary;
using Plume.Engine;

namespace Plume.Engine.Tests;

static class SoundFiles
{
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "fixtures", name);

    /// <summary>A WAV file of the interleaved samples stored as tag (1 PCM, 3 float, 0xFFFE extensible PCM) and bits.</summary>
    public static byte[] Wav(float[] samples, int channels, int rate, int bits, ushort tag = 1, int? claimedDataBytes = null)
    {
        bool isFloat = tag == 3;
        int block = channels * bits / 8;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        int fmtSize = tag == 0xFFFE ? 40 : 16;
        w.Write("fmt "u8); w.Write(fmtSize); w.Write(tag); w.Write((short)channels); w.Write(rate); w.Write(rate * block); w.Write((short)block); w.Write((short)bits);
        if (tag == 0xFFFE)
        {
            w.Write((short)22); w.Write((short)bits); w.Write(0);
            w.Write((ushort)1); w.Write(new byte[14]);   // sub-format: PCM
        }
        int dataBytes = samples.Length * bits / 8;
        w.Write("data"u8); w.Write(claimedDataBytes ?? dataBytes);
        foreach (var f in samples)
        {
            double v = Math.Clamp(f, -1f, 1f);
            switch (bits, isFloat)
            {
                case (8, false): w.Write((byte)Math.Round(v * 127 + 128)); break;
                case (16, false): w.Write((short)Math.Round(v * 32767)); break;
                case (24, false):
                    int i24 = (int)Math.Round(v * 8388607);
                    w.Write((byte)i24); w.Write((byte)(i24 >> 8)); w.Write((byte)(i24 >> 16));
                    break;
                case (32, false): w.Write((int)Math.Round(v * 2147483647)); break;
                case (32, true): w.Write((float)v); break;
                default: w.Write(v); break;
            }
        }
        return ms.ToArray();
    }

    public static float[] Sine(int frames, int rate, double hz, float level, int channels = 1)
    {
        var s = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] = level * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return s;
    }

    /// <summary>A mono clip in memory whose sample at frame i is value(i).</summary>
    public static AudioClip Clip(string name, int frames, int rate, Func<int, float> value)
    {
        var clip = AudioClip.Create(name, frames, 1, rate);
        clip.SetData(Enumerable.Range(0, frames).Select(value).ToArray(), 0);
        return clip;
    }

    /// <summary>The left and right channels of a WAV file the engine recorded.</summary>
    public static (float[] left, float[] right) ReadRecording(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var layout = (channels: BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)), format: BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal((2, 3), ((int)layout.channels, (int)layout.format));
        int data = bytes.AsSpan().IndexOf("data"u8) + 8;
        int frames = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(data - 4)) / 8;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(data + i * 8));
            right[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(data + i * 8 + 4));
        }
        return (left, right);
    }

    /// <summary>How often the signal rises from below -0.1 to above 0.1 per second: a tone's frequency, not fooled
    /// by the small ripples of a lossy codec around zero.</summary>
    public static double Frequency(ReadOnlySpan<float> s, int rate)
    {
        int ups = 0;
        bool low = false;
        foreach (var v in s)
        {
            if (v < -0.1f) low = true;
            else if (v > 0.1f && low)
            {
                ups++;
                low = false;
            }
        }
        return ups * (double)rate / s.Length;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * (double)v;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }
}
