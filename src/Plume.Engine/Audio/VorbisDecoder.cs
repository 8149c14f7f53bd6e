// OGG Vorbis through NVorbis.
namespace Plume.Engine;

sealed class VorbisDecoder : ClipDecoder
{
    readonly NVorbis.VorbisReader m_reader;

    public VorbisDecoder(byte[] bytes) : this(Guard(() => new NVorbis.VorbisReader(new MemoryStream(bytes, false), true), "not a readable OGG Vorbis file")) { }

    VorbisDecoder(NVorbis.VorbisReader reader) : base(reader.Channels)
    {
        m_reader = reader;
        // The mixer takes samples beyond ±1 as they are (the sum is what may need limiting), so skip the clamp.
        m_reader.ClipSamples = false;
    }

    public override int Read(float[] dest, int offset, int frames)
    {
        try { return m_reader.ReadSamples(dest, offset, frames * Channels) / Channels; }
        catch (Exception ex) { throw new InvalidDataException($"damaged OGG Vorbis data: {ex.Message}", ex); }
    }

    public override void Seek(long frame) => Guard(() => { m_reader.SeekTo(Math.Max(0, frame)); return 0; }, "cannot seek in the OGG Vorbis data");

    public override void Dispose() => m_reader.Dispose();
}
