// A TrueType or OpenType font kept as its file bytes; the text renderer rasterises from them.
namespace Plume.Engine;

public sealed class Font : EngineObject
{
    public Font(byte[] data, string name = "")
    {
        if (!LooksLikeFont(data)) throw new InvalidDataException("not a TrueType or OpenType font");
        Data = data;
        Name = name;
    }

    public byte[] Data { get; }

    static bool LooksLikeFont(byte[] d) => d.Length >= 12 && (
        (d[0] == 0 && d[1] == 1 && d[2] == 0 && d[3] == 0) || Tag(d, "OTTO") || Tag(d, "true") || Tag(d, "ttcf"));

    static bool Tag(byte[] d, string t) => d[0] == t[0] && d[1] == t[1] && d[2] == t[2] && d[3] == t[3];
}
