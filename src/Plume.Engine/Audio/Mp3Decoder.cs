// MP3 through NLayer. Its own seek lands tens of milliseconds off and garbles the frames after it, so a seek decodes
// forward (from the start when going back) and drops what it passes: exact, at the cost of decoding the way there.
namespace Plume.Engine;

sealed class Mp3Decoder : ClipDecoder
{
    readonly byte[] m_bytes;
    NLayer.MpegFile m_file;
    long m_frame;

    public Mp3Decoder(byte[] bytes) : this(bytes, Open(bytes)) { }

    Mp3Decoder(byte[] bytes, NLayer.MpegFile file) : base(Math.Max(1, file.Channels))
    {
        m_bytes = bytes;
        m_file = file;
    }

    static NLayer.MpegFile Open(byte[] bytes) => Guard(() => new NLayer.MpegFile(new MemoryStream(bytes, false)), "not a readable MP3 file");

    public override int Read(float[] dest, int offset, int frames)
    {
        int n;
        try { n = m_file.ReadSamples(dest, offset, frames * Channels) / Channels; }
        catch (Exception ex) { throw new InvalidDataException($"damaged MP3 data: {ex.Message}", ex); }
        m_frame += n;
        return n;
    }

    public override void Seek(long frame)
    {
        frame = Math.Max(0, frame);
        if (frame < m_frame)
        {
            m_file.Dispose();
            m_file = Open(m_bytes);
            m_frame = 0;
        }
        Skip(frame - m_frame);
    }

    public override void Dispose() => m_file.Dispose();
}
