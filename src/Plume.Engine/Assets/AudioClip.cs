// A sound's encoded bytes with its length, channels and frequency, read from the WAV, OGG or MP3 header.
namespace Plume.Engine;

public enum AudioFormat { Wav, Ogg, Mp3 }

public sealed class AudioClip : EngineObject
{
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
    public long Samples { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Frequency == 0 ? 0 : (float)((double)Samples / Frequency);
    /// <summary>The file as stored; the audio device decodes it when it plays.</summary>
    public byte[] EncodedData { get; }

    /// <summary>Reads the header of WAV, OGG Vorbis or MP3 bytes; a damaged file is an InvalidDataException.</summary>
    public static AudioClip Read(byte[] bytes, AudioFormat format, string name = "")
    {
        var (channels, frequency, samples) = format switch
        {
            AudioFormat.Wav => AudioHeaders.Wav(bytes),
            AudioFormat.Ogg => AudioHeaders.Ogg(bytes),
            _ => AudioHeaders.Mp3(bytes),
        };
        return new AudioClip(name, format, channels, frequency, samples, bytes);
    }
}
