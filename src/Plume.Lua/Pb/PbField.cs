using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Plume.Lua.Pb;

/// <summary>A field of a loaded message type, resolved once at load so that the codec does no lookups by name.</summary>
public sealed class PbField
{
    internal PbField(FieldDescriptor d)
    {
        Descriptor = d;
        Name = d.Name;
        Key = Encoding.UTF8.GetBytes(d.Name);
        Number = d.FieldNumber;
        Type = d.FieldType;
        IsRepeated = d.IsRepeated;
        IsMap = d.IsMap;
        IsPacked = d.IsRepeated && d.IsPacked && IsPackable(d.FieldType);
        HasPresence = d.HasPresence;
        Oneof = d.RealContainingOneof?.Name;
        OneofKey = Oneof is null ? null : Encoding.UTF8.GetBytes(Oneof);
        IsRequired = d.IsRequired;
        DefaultText = d.ToProto() is { HasDefaultValue: true } p ? p.DefaultValue : null;
    }

    internal FieldDescriptor Descriptor { get; }

    /// <summary>The field's own name; an extension is keyed by its name too, as if declared in the message it extends.</summary>
    public string Name { get; }

    /// <summary>The name as the byte-string key it has in Lua tables.</summary>
    public byte[] Key { get; }

    public int Number { get; }

    public FieldType Type { get; }

    public bool IsRepeated { get; }

    public bool IsMap { get; }

    public bool IsPacked { get; }

    /// <summary>Whether "absent" and "zero" differ for the field (proto2 singular, proto3 optional, messages, oneofs).</summary>
    public bool HasPresence { get; }

    /// <summary>The name of the oneof the field belongs to, or null (proto3 optional fields count as no oneof).</summary>
    public string? Oneof { get; }

    public byte[]? OneofKey { get; }

    /// <summary>The [default = ...] text of a proto2 field, or null.</summary>
    public string? DefaultText { get; }

    /// <summary>The message type of message, group and map fields (for maps: the entry type).</summary>
    public PbMessageType? MessageType { get; internal set; }

    public PbEnumType? EnumType { get; internal set; }

    /// <summary>The type as scripts see it: a scalar's name ("int32") or a message or enum's full name (".pkg.Msg").</summary>
    public string TypeName => MessageType?.FullName ?? EnumType?.FullName ?? ScalarName(Type);

    public bool IsRequired { get; }

    public string Label => IsRepeated ? (IsPacked ? "packed" : "repeated") : IsRequired ? "required" : "optional";

    /// <summary>
    /// The value an absent singular scalar or enum field reads as, in Lua form under the options: the declared
    /// default, else zero, false, the empty string or the enum's first value. Null for messages and repeated fields.
    /// </summary>
    public object? DefaultValue(PbOptions options)
    {
        if (IsRepeated || Type is FieldType.Message or FieldType.Group) return null;
        _default ??= PbDefaultText.Parse(this);
        return _default switch
        {
            long l => PbInteger.ToLuaValue(l, options.Int64),
            ulong u => PbInteger.ToLuaValue(u, options.Int64),
            int n when EnumType is not null => EnumType.ToLuaValue(n, options.EnumAsName),
            _ => _default,
        };
    }

    private object? _default;

    /// <summary>The wire type of one value (a packed run is always length-delimited).</summary>
    public WireFormat.WireType ValueWireType => Type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };

    public static bool IsPackable(FieldType t) =>
        t is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);

    public static string ScalarName(FieldType t) => t switch
    {
        FieldType.Double => "double",
        FieldType.Float => "float",
        FieldType.Int64 => "int64",
        FieldType.UInt64 => "uint64",
        FieldType.Int32 => "int32",
        FieldType.Fixed64 => "fixed64",
        FieldType.Fixed32 => "fixed32",
        FieldType.Bool => "bool",
        FieldType.String => "string",
        FieldType.Bytes => "bytes",
        FieldType.UInt32 => "uint32",
        FieldType.SFixed32 => "sfixed32",
        FieldType.SFixed64 => "sfixed64",
        FieldType.SInt32 => "sint32",
        FieldType.SInt64 => "sint64",
        FieldType.Enum => "enum",
        FieldType.Group => "group",
        _ => "message",
    };
}
