using Google.Protobuf.Reflection;

namespace Plume.Lua.Pb;

/// <summary>A message type of the loaded descriptors with its fields in field-number order.</summary>
public sealed class PbMessageType
{
    private readonly Dictionary<string, PbField> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, PbField> _byNumber = new();

    internal PbMessageType(MessageDescriptor descriptor)
    {
        Descriptor = descriptor;
        FullName = "." + descriptor.FullName;
        Name = descriptor.Name;
        IsMapEntry = descriptor.GetOptions()?.MapEntry == true;
        Fields = descriptor.Fields.InFieldNumberOrder().Select(f => new PbField(f)).ToArray();
        foreach (var f in Fields)
        {
            _byName[f.Name] = f;
            _byNumber[f.Number] = f;
        }
    }

    internal MessageDescriptor Descriptor { get; }

    /// <summary>The name with a leading dot, as scripts see it (".pkg.Msg").</summary>
    public string FullName { get; }

    public string Name { get; }

    /// <summary>The synthetic key/value type behind a map field.</summary>
    public bool IsMapEntry { get; }

    public IReadOnlyList<PbField> Fields { get; }

    public PbField? FieldByName(string name) => _byName.GetValueOrDefault(name);

    public PbField? FieldByNumber(int number) => _byNumber.GetValueOrDefault(number);
}
