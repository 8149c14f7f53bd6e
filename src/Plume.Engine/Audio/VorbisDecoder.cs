// OGG Vorbis through NVorbis.
namespace Plume.Engine;

sealed class VorbisDecoder : ClipDecoder
{
    readonly byte[] m_bytes;
    NVorbis.VorbisReader m_reader;

    public VorbisDecoder(byte[] bytes) : this(bytes, Open(bytes)) { }

    VorbisDecoder(byte[] bytes, NVorbis.VorbisReader reader) : base(reader.Channels)
    {
        m_bytes = bytes;
        m_reader = reader;
    }

    static NVorbis.VorbisReader Open(byte[] bytes)
    {
        var reader = Guard(() => new NVorbis.VorbisReader(new MemoryStream(bytes, false), true), "not a readable OGG Vorbis file");
        // The mixer takes samples beyond ±1 as they are (the sum is what may need limiting), so skip the clamp.
        reader.ClipSamples = false;
        return reader;
    }

    public override int Read(float[] dest, int offset, int frames)
    {
        try { return m_reader.ReadSamples(dest, offset, frames * Channels) / Channels; }
        catch (Exception ex) { throw new InvalidDataException($"damaged OGG Vorbis data: {ex.Message}", ex); }
    }

    public override void Seek(long frame)
    {
        frame = Math.Max(0, frame);
        try
        {
            m_reader.SeekTo(frame);
            return;
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentOutOfRangeException)
        {
            // NVorbis cannot seek into the last pages of some encoders' files ("GranulePos mismatch"), which play
            // well from the start: decode from the top up to the frame instead.
        }
        m_reader.Dispose();
        m_reader = Open(m_bytes);
        Skip(frame);
    }

    public override void Dispose() => m_reader.Dispose();
}
