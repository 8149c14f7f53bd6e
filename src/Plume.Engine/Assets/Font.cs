// A TrueType or OpenType font asset kept as its file bytes; the text renderer rasterises from them.
namespace Plume.Engine;

public sealed class Font : EngineObject
{
    Font(byte[] data, string name)
    {
        Data = data;
        Name = name;
    }

    public byte[] Data { get; }

    /// <summary>A font from TTF/OTF bytes; anything else is a FormatException naming the source.</summary>
    public static Font FromBytes(byte[] data, string name)
    {
        if (!LooksLikeFont(data)) throw new FormatException($"'{name}' is not a TrueType or OpenType font");
        return new Font(data, name);
    }

    static bool LooksLikeFont(byte[] d) => d.Length >= 12 && (
        (d[0] == 0 && d[1] == 1 && d[2] == 0 && d[3] == 0) || Tag(d, "OTTO") || Tag(d, "true"));

    static bool Tag(byte[] d, string t) => d[0] == t[0] && d[1] == t[1] && d[2] == t[2] && d[3] == t[3];
}
