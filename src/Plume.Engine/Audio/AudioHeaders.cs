// Channel count, frequency and sample frames of WAV (RIFF chunks), OGG Vorbis (NVorbis) and MP3 (NLayer).
namespace Plume.Engine;

/// <summary>
/// Gets a clip's channels, frequency and frames per channel without keeping decoded audio:
/// AudioClip.Read picks the method by format, and each works from the bytes alone, with no shared
/// state.
/// </summary>
static class AudioHeaders
{
    public static (int channels, int frequency, long samples) Wav(byte[] b)
    {
        var layout = WavLayout.Read(b);
        return (layout.Channels, layout.Frequency, layout.Frames);
    }

    public static (int channels, int frequency, long samples) Ogg(byte[] b)
    {
        (int channels, int rate, long samples) found;
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(b, false), true);
            // A negative total becomes 0, so the clip's length cannot go below zero;
            // AudioClip.Decode later replaces the count with the frames it decoded.
            found = (reader.Channels, reader.SampleRate, Math.Max(0, reader.TotalSamples));
        }
        catch (Exception ex) { throw new InvalidDataException($"not a readable OGG Vorbis file ({ex.Message})", ex); }
        // Stands outside the try so that the catch does not wrap its message a second time.
        if (found.channels <= 0 || found.rate <= 0) throw new InvalidDataException("not a readable OGG Vorbis file (no Vorbis stream found)");
        return found;
    }

    public static (int channels, int frequency, long samples) Mp3(byte[] b)
    {
        (int channels, int rate, long samples) found;
        try
        {
            // Stereo takes 4 * 2 = 8 bytes a frame, so a Length of 352800 gives 44100 frames; zero
            // channels skips the division and is rejected below.
            using var mp3 = new NLayer.MpegFile(new MemoryStream(b, false));
            // Length counts decoded float samples over all channels, in bytes.
            found = (mp3.Channels, mp3.SampleRate, mp3.Channels > 0 ? mp3.Length / (sizeof(float) * mp3.Channels) : 0);
        }
        catch (Exception ex) { throw new InvalidDataException($"not a readable MP3 file ({ex.Message})", ex); }
        if (found.channels <= 0 || found.rate <= 0) throw new InvalidDataException("not a readable MP3 file (no MPEG audio frames found)");
        return found;
    }
}
