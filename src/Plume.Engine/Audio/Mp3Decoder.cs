// MP3 through NLayer.
namespace Plume.Engine;

sealed class Mp3Decoder : ClipDecoder
{
    readonly NLayer.MpegFile m_file;

    public Mp3Decoder(byte[] bytes) : this(Guard(() => new NLayer.MpegFile(new MemoryStream(bytes, false)), "not a readable MP3 file")) { }

    Mp3Decoder(NLayer.MpegFile file) : base(Math.Max(1, file.Channels)) => m_file = file;

    public override int Read(float[] dest, int offset, int frames)
    {
        try { return m_file.ReadSamples(dest, offset, frames * Channels) / Channels; }
        catch (Exception ex) { throw new InvalidDataException($"damaged MP3 data: {ex.Message}", ex); }
    }

    // The file's position counts decoded float samples in bytes.
    public override void Seek(long frame) => Guard(() => m_file.Position = Math.Max(0, frame) * Channels * sizeof(float), "cannot seek in the MP3 data");

    public override void Dispose() => m_file.Dispose();
}
