using System.Text;
using System.Runtime.InteropServices;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Plume.Lua.Pb;

/// <summary>
/// Wire bytes to a <see cref="PbTable"/>. Nested messages, groups and packed runs are read through
/// <see cref="CodedInputStream"/>'s own length limits and nesting limit by handing it small <see cref="IMessage"/>
/// sinks. Unknown fields, and known fields arriving with a wire type they cannot have, are skipped as protobuf
/// parsers do; a oneof member that arrives clears the other members and sets the oneof's name to its own.
/// </summary>
public static class PbDecoder
{
    /// <summary>Decodes <paramref name="data"/> into <paramref name="into"/> (or a new table); throws <see cref="PbException"/> on malformed input.</summary>
    public static PbTable Decode(PbMessageType type, byte[] data, PbOptions options, PbTable? into = null)
    {
        var table = into ?? new PbTable();
        var input = new CodedInputStream(data);
        try
        {
            ReadFields(input, type, table, options, inGroup: false);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new PbException($"malformed {type.FullName}: {e.Message}");
        }
        return table;
    }

    private static void ReadFields(CodedInputStream input, PbMessageType type, PbTable table, PbOptions options, bool inGroup)
    {
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            var wire = WireFormat.GetTagWireType(tag);
            if (wire > WireFormat.WireType.Fixed32) throw new PbException($"malformed {type.FullName}: invalid wire type {(int)wire}");
            if (wire == WireFormat.WireType.EndGroup)
            {
                // The stream checks that it closes the group that was opened.
                if (inGroup) break;
                throw new PbException($"malformed {type.FullName}: end-group tag outside a group");
            }
            var field = type.FieldByNumber(WireFormat.GetTagFieldNumber(tag));
            if (field is null || !Accepts(field, wire))
            {
                input.SkipLastField();
                continue;
            }
            ReadField(input, type, field, wire, table, options);
        }
        FillDefaults(type, table, options);
    }

    private static bool Accepts(PbField f, WireFormat.WireType wire) =>
        wire == f.ValueWireType || (f.IsRepeated && PbField.IsPackable(f.Type) && wire == WireFormat.WireType.LengthDelimited);

    private static void ReadField(CodedInputStream input, PbMessageType type, PbField f, WireFormat.WireType wire, PbTable table, PbOptions options)
    {
        if (f.IsMap)
        {
            var map = SubTable(table, f.Key);
            var entry = new PbTable();
            input.ReadMessage(new Sink(f.MessageType!, entry, options, inGroup: false));
            var keyField = f.MessageType!.Fields[0];
            var valueField = f.MessageType.Fields[1];
            var key = entry[keyField.Key] ?? keyField.DefaultValue(options)!;
            map[key] = entry[valueField.Key] ?? valueField.DefaultValue(options) ?? Empty(valueField.MessageType!, options);
            return;
        }
        if (f.IsRepeated)
        {
            var list = SubTable(table, f.Key);
            if (wire == WireFormat.WireType.LengthDelimited && PbField.IsPackable(f.Type))
                input.ReadMessage(new PackedSink(f, list, options));
            else
                list.Append(ReadValue(input, f, null, options));
            return;
        }
        if (f.OneofKey is not null) SelectOneofMember(type, table, f);
        table[f.Key] = ReadValue(input, f, table[f.Key] as PbTable, options);
    }

    // A message field that occurs twice merges, as protobuf specifies; scalars keep the last value.
    private static object ReadValue(CodedInputStream input, PbField f, PbTable? existing, PbOptions options)
    {
        switch (f.Type)
        {
            case FieldType.Double: return input.ReadDouble();
            case FieldType.Float: return (double)input.ReadFloat();
            case FieldType.Int32: return (double)input.ReadInt32();
            case FieldType.SInt32: return (double)input.ReadSInt32();
            case FieldType.SFixed32: return (double)input.ReadSFixed32();
            case FieldType.UInt32: return (double)input.ReadUInt32();
            case FieldType.Fixed32: return (double)input.ReadFixed32();
            case FieldType.Int64: return PbInteger.ToLuaValue(input.ReadInt64(), options.Int64);
            case FieldType.SInt64: return PbInteger.ToLuaValue(input.ReadSInt64(), options.Int64);
            case FieldType.SFixed64: return PbInteger.ToLuaValue(input.ReadSFixed64(), options.Int64);
            case FieldType.UInt64: return PbInteger.ToLuaValue(input.ReadUInt64(), options.Int64);
            case FieldType.Fixed64: return PbInteger.ToLuaValue(input.ReadFixed64(), options.Int64);
            case FieldType.Bool: return input.ReadBool();
            case FieldType.String or FieldType.Bytes: return Bytes(input.ReadBytes());
            case FieldType.Enum: return f.EnumType!.ToLuaValue(input.ReadEnum(), options.EnumAsName);
            case FieldType.Message:
            {
                var t = existing ?? new PbTable();
                input.ReadMessage(new Sink(f.MessageType!, t, options, inGroup: false));
                return t;
            }
            case FieldType.Group:
            {
                var t = existing ?? new PbTable();
                input.ReadGroup(new Sink(f.MessageType!, t, options, inGroup: true));
                return t;
            }
            default:
                throw new PbException($"field {f.Name} has an unsupported type {f.Type}");
        }
    }

    // ReadBytes hands over a fresh array of its own; taking it saves a second copy.
    private static byte[] Bytes(ByteString s) =>
        MemoryMarshal.TryGetArray(s.Memory, out var segment) && segment.Offset == 0 && segment.Count == segment.Array!.Length
            ? segment.Array
            : s.ToByteArray();

    private static void SelectOneofMember(PbMessageType type, PbTable table, PbField f)
    {
        if (table[f.OneofKey!] is byte[] previous && type.FieldByName(Encoding.UTF8.GetString(previous)) is { } other
            && other != f && other.Oneof == f.Oneof)
            table[other.Key] = null;
        table[f.OneofKey!] = f.Key;
    }

    private static PbTable SubTable(PbTable table, byte[] key)
    {
        if (table[key] is PbTable t) return t;
        t = new PbTable();
        table[key] = t;
        return t;
    }

    private static PbTable Empty(PbMessageType type, PbOptions options)
    {
        var t = new PbTable();
        FillDefaults(type, t, options);
        return t;
    }

    /// <summary>Gives absent fields their defaults as the options say (see <see cref="PbDefaultsMode"/>).</summary>
    public static void FillDefaults(PbMessageType type, PbTable table, PbOptions options)
    {
        if (options.Defaults == PbDefaultsMode.None || type.IsMapEntry) return;
        foreach (var f in type.Fields)
        {
            if (f.IsRepeated || f.Oneof is not null || table.ContainsKey(f.Key)) continue;
            if (options.Defaults == PbDefaultsMode.Auto && f.HasPresence) continue;
            if (f.DefaultValue(options) is { } v) table[f.Key] = v;
        }
    }

    /// <summary>Lets <see cref="CodedInputStream.ReadMessage"/> and ReadGroup drive the reading of one nested message.</summary>
    private sealed class Sink(PbMessageType type, PbTable table, PbOptions options, bool inGroup) : IMessage
    {
        public void MergeFrom(CodedInputStream input) => ReadFields(input, type, table, options, inGroup);

        public MessageDescriptor Descriptor => type.Descriptor;

        public void WriteTo(CodedOutputStream output) => throw new NotSupportedException();

        public int CalculateSize() => throw new NotSupportedException();
    }

    /// <summary>Reads one packed run: values until the run's length limit.</summary>
    private sealed class PackedSink(PbField packed, PbTable list, PbOptions options) : IMessage
    {
        public void MergeFrom(CodedInputStream input)
        {
            while (!input.IsAtEnd) list.Append(ReadValue(input, packed, null, options));
            // Reading the tag at the limit marks the run as cleanly ended for the stream.
            input.ReadTag();
        }

        public MessageDescriptor Descriptor => throw new NotSupportedException();

        public void WriteTo(CodedOutputStream output) => throw new NotSupportedException();

        public int CalculateSize() => throw new NotSupportedException();
    }
}
