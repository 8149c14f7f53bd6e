// Writes the mixed stream to a WAV file (32-bit float, stereo) as it is produced. The header's sizes are brought
// up to date after every block, so the file is complete at any moment: a test can read it while the game runs,
// and a run that is killed still leaves a playable file.
using System.Buffers.Binary;

namespace Plume.Engine;

public sealed class WavRecorder : IDisposable
{
    // RIFF header, an 18-byte float format chunk, a fact chunk (frames) and the data chunk's header.
    const int HeaderBytes = 58, FramesAt = 46, DataSizeAt = 54;
    readonly FileStream m_file;
    readonly byte[] m_bytes = new byte[AudioSystem.BlockFrames * AudioMixer.Channels * sizeof(float)];
    readonly byte[] m_size = new byte[4];
    long m_dataBytes;

    /// <summary>Creates (or replaces) the file; an unwritable path throws IOException or UnauthorizedAccessException.</summary>
    public WavRecorder(string path, int sampleRate)
    {
        Path = System.IO.Path.GetFullPath(path);
        m_file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        var h = new byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(16), 18);
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(20), 3);   // IEEE float
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(22), AudioMixer.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(28), sampleRate * AudioMixer.Channels * sizeof(float));
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(32), AudioMixer.Channels * sizeof(float));
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(34), 32);
        "fact"u8.CopyTo(h.AsSpan(38));
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(42), 4);
        "data"u8.CopyTo(h.AsSpan(50));
        m_file.Write(h);
        UpdateSizes();
    }

    public string Path { get; }
    /// <summary>Stereo frames written so far.</summary>
    public long Frames => m_dataBytes / (AudioMixer.Channels * sizeof(float));

    public void Write(float[] block, int frames)
    {
        int bytes = frames * AudioMixer.Channels * sizeof(float);
        for (int i = 0; i < frames * AudioMixer.Channels; i++) BinaryPrimitives.WriteSingleLittleEndian(m_bytes.AsSpan(i * 4), block[i]);
        m_file.Write(m_bytes, 0, bytes);
        m_dataBytes += bytes;
        UpdateSizes();
    }

    void UpdateSizes()
    {
        long end = m_file.Position;
        WriteSizeAt(4, HeaderBytes - 8 + m_dataBytes);
        WriteSizeAt(FramesAt, Frames);
        WriteSizeAt(DataSizeAt, m_dataBytes);
        m_file.Position = end;
        m_file.Flush();
    }

    void WriteSizeAt(long at, long value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(m_size, (uint)Math.Min(value, uint.MaxValue));
        m_file.Position = at;
        m_file.Write(m_size);
    }

    public void Dispose() => m_file.Dispose();
}
