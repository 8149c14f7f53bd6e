// Channel count, frequency and sample frames of WAV (RIFF chunks), OGG Vorbis (NVorbis) and MP3 (NLayer).
using System.Buffers.Binary;

namespace Plume.Engine;

/// <summary>
/// Reads the channel count, sampling rate and frame count out of encoded WAV, OGG or MP3 bytes,
/// which AudioClip.Read stores in the clip beside the untouched bytes. The three readers share no
/// state and return the same tuple, in which one frame covers all channels together. WAV chunks are
/// walked by hand, while the other two formats are opened with a decoder library. Failures inside
/// those libraries are rewrapped as InvalidDataException, the type AudioClip.Read documents for a
/// damaged file.
/// </summary>
static class AudioHeaders
{
    public static (int channels, int frequency, long samples) Wav(byte[] b)
    {
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, frequency = 0, blockAlign = 0;
        for (int pos = 12; pos + 8 <= b.Length;)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (Tag(b, pos, "fmt "))
            {
                if (size < 16 || body + 16 > b.Length) throw new InvalidDataException("WAVE format chunk is too short");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 12));
            }
            else if (Tag(b, pos, "data"))
            {
                // The format chunk has to come before the data, because its block size is the
                // divisor of the frame count below.
                if (blockAlign == 0 || channels == 0 || frequency <= 0) throw new InvalidDataException("WAVE data before a valid format chunk");
                // A declared size beyond the end of the file is cut to the bytes present. Two
                // 16-bit channels make a 4-byte block, so 1000 bytes give 250 frames.
                long available = Math.Min(size, (uint)(b.Length - body));
                return (channels, frequency, available / blockAlign);
            }
            // RIFF pads chunks to even length, so a size of 5 moves on by 6.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new InvalidDataException("WAVE file has no data chunk");
    }

    public static (int channels, int frequency, long samples) Ogg(byte[] b)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(b, false), true);
            return (reader.Channels, reader.SampleRate, reader.TotalSamples);
        }
        catch (Exception ex) when (ex is not InvalidDataException) { throw new InvalidDataException($"not a readable OGG Vorbis file ({ex.Message})", ex); }
    }

    public static (int channels, int frequency, long samples) Mp3(byte[] b)
    {
        try
        {
            using var mp3 = new NLayer.MpegFile(new MemoryStream(b, false));
            // Thrown inside the try, this passes the filter below unwrapped and keeps its own
            // message.
            if (mp3.SampleRate <= 0 || mp3.Channels <= 0) throw new InvalidDataException("no MPEG audio frames found");
            // Length counts decoded float samples over all channels, in bytes.
            return (mp3.Channels, mp3.SampleRate, mp3.Length / (sizeof(float) * mp3.Channels));
        }
        catch (Exception ex) when (ex is not InvalidDataException) { throw new InvalidDataException($"not a readable MP3 file ({ex.Message})", ex); }
    }

    static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
