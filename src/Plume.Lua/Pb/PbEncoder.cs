using System.Globalization;
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Plume.Lua.Pb;

/// <summary>
/// A <see cref="PbTable"/> to wire bytes, fields in number order. Keys that name no field are ignored. Fields
/// without presence (proto3 singular scalars) are left out when they hold their zero value, as protobuf writers do.
/// A value of the wrong kind fails with the path of the field, for example "items[2].id: int32 expects an integer".
/// </summary>
public static class PbEncoder
{
    // Tables from scripts may refer to themselves; deeper nesting than protobuf parsers accept is refused.
    private const int MaxDepth = 100;

    // Kept between calls on each thread, so that encoding small messages allocates little more than the result.
    [ThreadStatic] private static Levels? t_levels;

    public static byte[] Encode(PbMessageType type, PbTable table)
    {
        var levels = t_levels ?? new Levels();
        t_levels = null;
        try
        {
            var output = levels.Begin(0);
            WriteFields(output, type, table, 0, levels);
            return levels.End(0).ToArray();
        }
        catch (FieldError e)
        {
            throw new PbException($"encoding {type.FullName}: {e.Path}: {e.Message}");
        }
        finally
        {
            levels.Trim();
            t_levels = levels;
        }
    }

    private static void WriteFields(CodedOutputStream output, PbMessageType type, PbTable table, int depth, Levels levels)
    {
        if (depth >= MaxDepth) throw new FieldError("", $"nested deeper than {MaxDepth} levels (does a table contain itself?)");
        foreach (var f in type.Fields)
        {
            var value = table[f.Key];
            if (value is null) continue;
            try
            {
                WriteField(output, f, value, depth, levels);
            }
            catch (FieldError e)
            {
                throw e.Within(f.Name);
            }
            catch (PbException e)
            {
                throw new FieldError(f.Name, e.Message);
            }
        }
    }

    private static void WriteField(CodedOutputStream output, PbField f, object value, int depth, Levels levels)
    {
        if (f.IsMap)
        {
            WriteMap(output, f, Table(value, "map"), depth, levels);
            return;
        }
        if (f.IsRepeated)
        {
            var list = Table(value, "array");
            var n = list.ArrayLength;
            if (f.IsPacked)
            {
                if (n == 0) return;
                var packed = levels.Begin(depth + 1);
                for (var i = 1; i <= n; i++) WriteElement(packed, f, list[(double)i]!, i, depth, levels, tagged: false);
                output.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
                output.WriteBytes(UnsafeByteOperations.UnsafeWrap(levels.End(depth + 1)));
            }
            else
            {
                for (var i = 1; i <= n; i++) WriteElement(output, f, list[(double)i]!, i, depth, levels, tagged: true);
            }
            return;
        }
        if (!f.HasPresence && IsZero(f, value)) return;
        WriteValue(output, f, value, depth, levels, tagged: true);
    }

    private static void WriteElement(CodedOutputStream output, PbField f, object value, int index, int depth, Levels levels, bool tagged)
    {
        try
        {
            WriteValue(output, f, value, depth, levels, tagged);
        }
        catch (FieldError e)
        {
            throw e.Within($"[{index}]");
        }
        catch (PbException e)
        {
            throw new FieldError($"[{index}]", e.Message);
        }
    }

    private static void WriteMap(CodedOutputStream output, PbField f, PbTable map, int depth, Levels levels)
    {
        var entryType = f.MessageType!;
        var keyField = entryType.Fields[0];
        var valueField = entryType.Fields[1];
        foreach (var (key, value) in map)
        {
            var entry = levels.Begin(depth + 1);
            try
            {
                WriteValue(entry, keyField, key, depth + 1, levels, tagged: true);
                WriteValue(entry, valueField, value, depth + 1, levels, tagged: true);
            }
            catch (FieldError error)
            {
                throw error.Within("[" + PbInteger.Show(key) + "]");
            }
            catch (PbException error)
            {
                throw new FieldError("[" + PbInteger.Show(key) + "]", error.Message);
            }
            output.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(UnsafeByteOperations.UnsafeWrap(levels.End(depth + 1)));
        }
    }

    private static void WriteValue(CodedOutputStream output, PbField f, object value, int depth, Levels levels, bool tagged)
    {
        if (tagged) output.WriteTag(f.Number, f.ValueWireType);
        switch (f.Type)
        {
            case FieldType.Double: output.WriteDouble(Number(value, "double")); break;
            case FieldType.Float: output.WriteFloat((float)Number(value, "float")); break;
            case FieldType.Int32: output.WriteInt32((int)PbInteger.ReadSigned(value, int.MinValue, int.MaxValue, "int32")); break;
            case FieldType.SInt32: output.WriteSInt32((int)PbInteger.ReadSigned(value, int.MinValue, int.MaxValue, "sint32")); break;
            case FieldType.SFixed32: output.WriteSFixed32((int)PbInteger.ReadSigned(value, int.MinValue, int.MaxValue, "sfixed32")); break;
            case FieldType.UInt32: output.WriteUInt32((uint)PbInteger.ReadUnsigned(value, uint.MaxValue, "uint32")); break;
            case FieldType.Fixed32: output.WriteFixed32((uint)PbInteger.ReadUnsigned(value, uint.MaxValue, "fixed32")); break;
            case FieldType.Int64: output.WriteInt64(PbInteger.ReadSigned(value, long.MinValue, long.MaxValue, "int64")); break;
            case FieldType.SInt64: output.WriteSInt64(PbInteger.ReadSigned(value, long.MinValue, long.MaxValue, "sint64")); break;
            case FieldType.SFixed64: output.WriteSFixed64(PbInteger.ReadSigned(value, long.MinValue, long.MaxValue, "sfixed64")); break;
            case FieldType.UInt64: output.WriteUInt64(PbInteger.ReadUnsigned(value, ulong.MaxValue, "uint64")); break;
            case FieldType.Fixed64: output.WriteFixed64(PbInteger.ReadUnsigned(value, ulong.MaxValue, "fixed64")); break;
            case FieldType.Bool:
                output.WriteBool(value as bool? ?? throw new PbException($"bool expects a boolean, got {PbInteger.Show(value)}"));
                break;
            case FieldType.String or FieldType.Bytes:
                var bytes = PbTable.AsBytes(value) ?? throw new PbException($"{PbField.ScalarName(f.Type)} expects a string, got {PbInteger.Show(value)}");
                output.WriteBytes(UnsafeByteOperations.UnsafeWrap(bytes));
                break;
            case FieldType.Enum: output.WriteEnum(EnumNumber(f.EnumType!, value)); break;
            case FieldType.Message:
                var nested = levels.Begin(depth + 1);
                WriteFields(nested, f.MessageType!, Table(value, "table"), depth + 1, levels);
                output.WriteBytes(UnsafeByteOperations.UnsafeWrap(levels.End(depth + 1)));
                break;
            case FieldType.Group:
                WriteFields(output, f.MessageType!, Table(value, "table"), depth + 1, levels);
                output.WriteTag(f.Number, WireFormat.WireType.EndGroup);
                break;
            default:
                throw new PbException($"unsupported field type {f.Type}");
        }
    }

    private static PbTable Table(object value, string what) =>
        value as PbTable ?? throw new PbException($"{what} expected, got {PbInteger.Show(value)}");

    private static double Number(object value, string typeName) => value switch
    {
        double d => d,
        long l => l,
        int i => i,
        // Lua turns numeric strings into numbers where a number is expected; so does this module.
        byte[] or string when double.TryParse(Encoding.UTF8.GetString(PbTable.AsBytes(value)!),
            NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => throw new PbException($"{typeName} expects a number, got {PbInteger.Show(value)}"),
    };

    private static int EnumNumber(PbEnumType e, object value)
    {
        if (value is byte[] or string)
        {
            var name = value as string ?? Encoding.UTF8.GetString((byte[])value);
            if (e.TryGetNumber(name, out var n)) return n;
            throw new PbException($"'{name}' is not a value of {e.FullName}");
        }
        if (value is double or long or int) return (int)PbInteger.ReadSigned(value, int.MinValue, int.MaxValue, e.FullName);
        throw new PbException($"{e.FullName} expects a value name or number, got {PbInteger.Show(value)}");
    }

    // Malformed values count as non-zero here, so that writing them reports the error.
    private static bool IsZero(PbField f, object value) => f.Type switch
    {
        FieldType.Message or FieldType.Group => false,
        FieldType.String or FieldType.Bytes => PbTable.AsBytes(value) is { Length: 0 },
        FieldType.Bool => value is false,
        FieldType.Enum => value is byte[] or string ? NamesZero(f.EnumType!, value) : value is 0.0 or 0L or 0,
        FieldType.Double or FieldType.Float => value is 0.0 or 0L or 0 && !(value is double d && double.IsNegative(d)),
        _ => PbInteger.IsZero(value),
    };

    private static bool NamesZero(PbEnumType type, object name) =>
        type.TryGetNumber(name as string ?? Encoding.UTF8.GetString((byte[])name), out var n) && n == 0;

    /// <summary>
    /// One reusable output per nesting level: a nested message, packed run or map entry is written at the level below
    /// its parent's and copied into the parent before the level is used again, so no level is ever needed twice at once.
    /// </summary>
    private sealed class Levels
    {
        private const int KeptCapacity = 1 << 20;

        private readonly List<(MemoryStream Stream, CodedOutputStream Output)> _levels = [];

        public CodedOutputStream Begin(int depth)
        {
            while (_levels.Count <= depth)
            {
                var stream = new MemoryStream();
                _levels.Add((stream, new CodedOutputStream(stream, leaveOpen: true)));
            }
            var level = _levels[depth];
            // An encoding that failed may have left bytes in the output's own buffer: flush them, then drop them.
            level.Output.Flush();
            level.Stream.SetLength(0);
            return level.Output;
        }

        /// <summary>The bytes written at the level since Begin; valid until the level begins again.</summary>
        public ReadOnlyMemory<byte> End(int depth)
        {
            var (stream, output) = _levels[depth];
            output.Flush();
            return stream.GetBuffer().AsMemory(0, (int)stream.Length);
        }

        /// <summary>Drops the levels that grew large, so that one big message does not keep its buffers.</summary>
        public void Trim()
        {
            for (var i = 0; i < _levels.Count; i++)
            {
                if (_levels[i].Stream.Capacity <= KeptCapacity) continue;
                _levels.RemoveRange(i, _levels.Count - i);
                return;
            }
        }
    }

    /// <summary>An encoding failure on its way out, collecting the path of fields it passed through.</summary>
    private sealed class FieldError(string path, string message) : Exception(message)
    {
        public string Path { get; } = path;

        public FieldError Within(string outer) =>
            new(Path.Length == 0 ? outer : Path.StartsWith('[') ? outer + Path : outer + "." + Path, Message);
    }
}
