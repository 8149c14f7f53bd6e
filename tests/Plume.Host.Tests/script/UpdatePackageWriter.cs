// Writes update packages for tests and benchmarks, well-formed or deliberately broken.
using System.Text;

namespace Plume.Host.Tests;

sealed class UpdatePackageWriter
{
    readonly MemoryStream m_bytes = new();

    /// <summary>
    /// Both lengths count bytes: ok.txt with the text first becomes 06ok.txt00000005first.
    /// </summary>
    public UpdatePackageWriter Add(string name, byte[] data) => Raw(NameLength(name) + name + data.Length.ToString("X8")).Raw(data);

    public UpdatePackageWriter Add(string name, string text) => Add(name, Encoding.UTF8.GetBytes(text));

    public UpdatePackageWriter Raw(string ascii) => Raw(Encoding.UTF8.GetBytes(ascii));

    /// <summary>
    /// Appends without any check, which lets tests write broken records.
    /// </summary>
    public UpdatePackageWriter Raw(byte[] bytes)
    {
        m_bytes.Write(bytes);
        return this;
    }

    /// <summary>
    /// Two digits hold up to 255 bytes; a longer name gives three and breaks the layout.
    /// </summary>
    static string NameLength(string name) => Encoding.UTF8.GetByteCount(name).ToString("x2");

    public byte[] ToArray() => m_bytes.ToArray();

    public string Save(string path)
    {
        File.WriteAllBytes(path, ToArray());
        return path;
    }
}
