// Text or raw bytes from a bundle or the player data (.txt, .bytes, .xml, .json, Lua scripts).
using System.Text;

namespace Plume.Engine;

public sealed class TextAsset : EngineObject
{
    readonly byte[] m_bytes;
    string? m_text;

    public TextAsset(byte[] bytes, string name = "")
    {
        m_bytes = bytes;
        Name = name;
    }

    /// <summary>The stored bytes, unchanged (scripts hand them to the Lua state as they are).</summary>
    public byte[] Bytes => m_bytes;

    /// <summary>The bytes read as UTF-8, without a byte-order mark.</summary>
    public string Text => m_text ??= new UTF8Encoding(false).GetString(HasBom(m_bytes) ? m_bytes.AsSpan(3) : m_bytes);

    static bool HasBom(byte[] b) => b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF;

    public override string ToString() => Text;
}
