// Where a WAV file's samples are and how they are stored: RIFF chunks, the format chunk (PCM 8/16/24/32-bit,
// IEEE float 32/64-bit, plain or extensible) and the data chunk, cut to what the file really holds.
using System.Buffers.Binary;

namespace Plume.Engine;

readonly record struct WavLayout(int Channels, int Frequency, int BitsPerSample, bool IsFloat, int DataOffset, long Frames)
{
    const ushort Pcm = 1, IeeeFloat = 3, Extensible = 0xFFFE;

    public int BlockAlign => Channels * BitsPerSample / 8;

    public static WavLayout Read(byte[] b)
    {
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, frequency = 0, bits = 0;
        bool isFloat = false, haveFormat = false;
        for (int pos = 12; pos + 8 <= b.Length;)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (Tag(b, pos, "fmt "))
            {
                if (size < 16 || body + 16 > b.Length) throw new InvalidDataException("WAVE format chunk is too short");
                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                // Extensible files name the real format in the first two bytes of their sub-format GUID.
                if (tag == Extensible && size >= 40 && body + 26 <= b.Length) tag = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
                isFloat = tag == IeeeFloat;
                if (tag != Pcm && tag != IeeeFloat) throw new InvalidDataException($"WAVE format {tag} is not supported (PCM or IEEE float only)");
                bool bitsOk = isFloat ? bits is 32 or 64 : bits is 8 or 16 or 24 or 32;
                if (!bitsOk) throw new InvalidDataException($"WAVE {(isFloat ? "float" : "PCM")} with {bits} bits per sample is not supported");
                if (channels == 0 || frequency <= 0) throw new InvalidDataException($"WAVE format chunk says {channels} channels at {frequency} Hz");
                if (blockAlign != channels * bits / 8) throw new InvalidDataException($"WAVE block size {blockAlign} does not fit {channels} channels of {bits} bits");
                haveFormat = true;
            }
            else if (Tag(b, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException("WAVE data before a format chunk");
                // A header may claim more than the file holds (a cut download): only whole frames present count.
                long available = Math.Min(size, (uint)(b.Length - body));
                return new WavLayout(channels, frequency, bits, isFloat, body, available / (channels * bits / 8));
            }
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new InvalidDataException("WAVE file has no data chunk");
    }

    static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
