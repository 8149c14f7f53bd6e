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
        foreach (var f in descriptor.Fields.InFieldNumberOrder()) Add(new PbField(f));
    }

    /// <summary>Adds a field of this message that an extension declares elsewhere.</summary>
    internal void AddExtension(PbField field)
    {
        Add(field);
        _fields.Sort((a, b) => a.Number.CompareTo(b.Number));
    }

    private void Add(PbField f)
    {
        _fields.Add(f);
        _byName[f.Name] = f;
        _byNumber[f.Number] = f;
    }

    internal MessageDescriptor Descriptor { get; }

    /// <summary>The name with a leading dot, as scripts see it (".pkg.Msg").</summary>
    public string FullName { get; }

    public string Name { get; }

    /// <summary>The synthetic key/value type behind a map field.</summary>
    public bool IsMapEntry { get; }

    public IReadOnlyList<PbField> Fields => _fields;

    private readonly List<PbField> _fields = [];

    public PbField? FieldByName(string name) => _byName.GetValueOrDefault(name);

    public PbField? FieldByNumber(int number) => _byNumber.GetValueOrDefault(number);
}
