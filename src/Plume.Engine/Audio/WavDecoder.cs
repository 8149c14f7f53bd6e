// WAV samples straight from the file's bytes: unsigned 8-bit, signed 16/24/32-bit PCM and 32/64-bit float to
// floats in -1..1. Nothing is copied up front, so a long WAV streams from the bytes already loaded.
using System.Buffers.Binary;

namespace Plume.Engine;

sealed class WavDecoder : ClipDecoder
{
    readonly byte[] m_bytes;
    readonly WavLayout m_layout;
    long m_frame;

    public WavDecoder(byte[] bytes) : this(bytes, WavLayout.Read(bytes)) { }

    WavDecoder(byte[] bytes, WavLayout layout) : base(layout.Channels)
    {
        m_bytes = bytes;
        m_layout = layout;
    }

    public override int Read(float[] dest, int offset, int frames)
    {
        int n = (int)Math.Min(frames, m_layout.Frames - m_frame);
        if (n <= 0) return 0;
        int samples = n * Channels;
        var src = m_bytes.AsSpan(m_layout.DataOffset + (int)(m_frame * m_layout.BlockAlign), n * m_layout.BlockAlign);
        var dst = dest.AsSpan(offset, samples);
        switch (m_layout.BitsPerSample, m_layout.IsFloat)
        {
            case (8, false):
                for (int i = 0; i < samples; i++) dst[i] = (src[i] - 128) * (1f / 128);
                break;
            case (16, false):
                for (int i = 0; i < samples; i++) dst[i] = BinaryPrimitives.ReadInt16LittleEndian(src[(i * 2)..]) * (1f / 32768);
                break;
            case (24, false):
                for (int i = 0; i < samples; i++)
                {
                    int at = i * 3;
                    dst[i] = ((src[at] | src[at + 1] << 8 | src[at + 2] << 16) << 8 >> 8) * (1f / 8388608);
                }
                break;
            case (32, false):
                for (int i = 0; i < samples; i++) dst[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(src[(i * 4)..]) * (1.0 / 2147483648));
                break;
            case (32, true):
                for (int i = 0; i < samples; i++) dst[i] = Finite(BinaryPrimitives.ReadSingleLittleEndian(src[(i * 4)..]));
                break;
            default:
                for (int i = 0; i < samples; i++) dst[i] = Finite((float)BinaryPrimitives.ReadDoubleLittleEndian(src[(i * 8)..]));
                break;
        }
        m_frame += n;
        return n;
    }

    // A NaN or infinity in a float file would poison every voice it is summed with.
    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    public override void Seek(long frame) => m_frame = Math.Clamp(frame, 0, m_layout.Frames);
}
