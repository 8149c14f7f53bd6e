// Reads a clip's samples as interleaved floats from its encoded bytes, from any frame on: the one interface the
// mixer's in-memory decode and its streamed clips share. Damaged data is an InvalidDataException.
namespace Plume.Engine;

abstract class ClipDecoder : IDisposable
{
    protected ClipDecoder(int channels) => Channels = channels;

    public int Channels { get; }

    /// <summary>Up to <paramref name="frames"/> frames into dest at offset (in floats); 0 at the end of the clip.</summary>
    public abstract int Read(float[] dest, int offset, int frames);

    /// <summary>The next Read starts at this frame.</summary>
    public abstract void Seek(long frame);

    public virtual void Dispose() { }

    public static ClipDecoder Open(AudioClip clip) => clip.Format switch
    {
        AudioFormat.Wav => new WavDecoder(clip.EncodedData),
        AudioFormat.Ogg => new VorbisDecoder(clip.EncodedData),
        AudioFormat.Mp3 => new Mp3Decoder(clip.EncodedData),
        _ => throw new InvalidOperationException($"clip '{clip.Name}' has no encoded data to decode"),
    };

    /// <summary>Reads and drops frames (a seek by decoding the way there); stops early at the end.</summary>
    protected void Skip(long frames)
    {
        var scratch = new float[4096 * Channels];
        for (long left = frames; left > 0;)
        {
            int n = Read(scratch, 0, (int)Math.Min(left, 4096));
            if (n == 0) return;
            left -= n;
        }
    }

    /// <summary>Runs a library decoder's call, turning whatever it throws on bad data into InvalidDataException.</summary>
    protected static T Guard<T>(Func<T> call, string what)
    {
        try { return call(); }
        catch (Exception ex) { throw new InvalidDataException($"{what}: {ex.Message}", ex); }
    }
}
