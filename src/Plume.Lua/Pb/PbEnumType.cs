using System.Text;
using Google.Protobuf.Reflection;

namespace Plume.Lua.Pb;

/// <summary>An enum of the loaded descriptors, with its values both ways. Aliases map to the first name declared.</summary>
public sealed class PbEnumType
{
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, byte[]> _byNumber = new();

    internal PbEnumType(EnumDescriptor descriptor)
    {
        FullName = "." + descriptor.FullName;
        Name = descriptor.Name;
        foreach (var v in descriptor.Values)
        {
            _byName[v.Name] = v.Number;
            _byNumber.TryAdd(v.Number, Encoding.UTF8.GetBytes(v.Name));
        }
        FirstNumber = descriptor.Values.Count > 0 ? descriptor.Values[0].Number : 0;
    }

    /// <summary>The name with a leading dot, as scripts see it (".pkg.Color").</summary>
    public string FullName { get; }

    public string Name { get; }

    /// <summary>The first declared value, which is what an absent field reads as.</summary>
    public int FirstNumber { get; }

    public bool TryGetNumber(string name, out int number) => _byName.TryGetValue(name, out number);

    /// <summary>The name of a number as UTF-8 bytes, or null when the enum has no such value.</summary>
    public byte[]? NameOf(int number) => _byNumber.GetValueOrDefault(number);

    /// <summary>The Lua value of a number under the enum option: its name when known and wanted, else the number.</summary>
    public object ToLuaValue(int number, bool asName) => asName && NameOf(number) is { } name ? name : (double)number;
}
