// Channel count, frequency and sample frames of WAV (RIFF chunks), OGG Vorbis (NVorbis) and MP3 (NLayer).
namespace Plume.Engine;

static class AudioHeaders
{
    public static (int channels, int frequency, long samples) Wav(byte[] b)
    {
        var layout = WavLayout.Read(b);
        return (layout.Channels, layout.Frequency, layout.Frames);
    }

    public static (int channels, int frequency, long samples) Ogg(byte[] b)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(b, false), true);
            if (reader.Channels <= 0 || reader.SampleRate <= 0) throw new InvalidDataException("no Vorbis stream found");
            return (reader.Channels, reader.SampleRate, Math.Max(0, reader.TotalSamples));
        }
        catch (Exception ex) when (ex is not InvalidDataException) { throw new InvalidDataException($"not a readable OGG Vorbis file ({ex.Message})", ex); }
    }

    public static (int channels, int frequency, long samples) Mp3(byte[] b)
    {
        try
        {
            using var mp3 = new NLayer.MpegFile(new MemoryStream(b, false));
            if (mp3.SampleRate <= 0 || mp3.Channels <= 0) throw new InvalidDataException("no MPEG audio frames found");
            // Length counts decoded float samples over all channels, in bytes.
            return (mp3.Channels, mp3.SampleRate, mp3.Length / (sizeof(float) * mp3.Channels));
        }
        catch (Exception ex) when (ex is not InvalidDataException) { throw new InvalidDataException($"not a readable MP3 file ({ex.Message})", ex); }
    }
}
