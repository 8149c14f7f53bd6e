using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;

namespace Plume.Lua.Pb;

/// <summary>
/// The types of every FileDescriptorSet loaded so far. A later set may import files of an earlier one, and a file
/// loaded again under the same name replaces the older copy. The well-known google/protobuf files are supplied
/// when a set imports them without carrying them. A failed load leaves the pool as it was.
/// </summary>
public sealed class PbPool
{
    private static readonly Dictionary<string, FileDescriptor> WellKnown = new[]
    {
        AnyReflection.Descriptor, ApiReflection.Descriptor, DurationReflection.Descriptor, EmptyReflection.Descriptor,
        FieldMaskReflection.Descriptor, SourceContextReflection.Descriptor, StructReflection.Descriptor,
        TimestampReflection.Descriptor, TypeReflection.Descriptor, WrappersReflection.Descriptor,
        DescriptorReflection.Descriptor,
    }.ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>
    /// Starts building the protobuf library's own descriptors (and this class's table of them) on a worker: their
    /// first use costs tens of milliseconds, which a state that opens pb would otherwise pay at its first load.
    /// Only the first call does anything.
    /// </summary>
    public static void WarmUpInBackground()
    {
        // The flag lives outside this class: touching a static of it would build the table here and now.
        if (Interlocked.Exchange(ref WarmUpStarted.Value, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            // Whatever fails here fails again, and is reported, where the pool is used.
            try { _ = Build([("warm-up.proto", WarmUpFile())]); }
            catch (Exception) { }
        }, null);
    }

    private static class WarmUpStarted { public static int Value; }

    // A message with an enum field, importing a well-known file: the paths a game's first load goes through.
    private static FileDescriptorProto WarmUpFile() => new()
    {
        Name = "warm-up.proto",
        Package = "warmup",
        Dependency = { EmptyReflection.Descriptor.Name },
        EnumType = { new EnumDescriptorProto { Name = "E", Value = { new EnumValueDescriptorProto { Name = "E0", Number = 0 } } } },
        MessageType =
        {
            new DescriptorProto
            {
                Name = "M",
                Field =
                {
                    new FieldDescriptorProto
                    {
                        Name = "e", Number = 1, Label = FieldDescriptorProto.Types.Label.Optional,
                        Type = FieldDescriptorProto.Types.Type.Enum, TypeName = ".warmup.E",
                    },
                },
            },
        },
    };

    // Loaded files by name, in the order they first arrived.
    private readonly List<(string Name, FileDescriptorProto Proto)> _files = [];
    private Dictionary<string, PbMessageType> _messages = new(StringComparer.Ordinal);
    private Dictionary<string, PbEnumType> _enums = new(StringComparer.Ordinal);
    private List<object> _types = [];

    /// <summary>Message and enum types (map entry types included) in declaration order of their files.</summary>
    public IReadOnlyList<object> Types => _types;

    /// <summary>Adds the files of a serialised FileDescriptorSet; throws <see cref="PbException"/> and changes nothing on failure.</summary>
    public void Load(byte[] bytes)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(bytes);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new PbException("malformed FileDescriptorSet: " + e.Message);
        }
        var files = new List<(string Name, FileDescriptorProto Proto)>(_files);
        foreach (var proto in set.File)
        {
            if (string.IsNullOrEmpty(proto.Name)) throw new PbException("FileDescriptorSet holds a file without a name");
            var at = files.FindIndex(f => f.Name == proto.Name);
            if (at >= 0) files[at] = (proto.Name, proto);
            else files.Add((proto.Name, proto));
        }
        var built = Build(files);
        Index(built);
        _files.Clear();
        _files.AddRange(files);
    }

    public void Clear()
    {
        _files.Clear();
        Index([]);
    }

    /// <summary>Forgets one type until its file is loaded again; false when there is no such type.</summary>
    public bool Remove(string name)
    {
        var type = (object?)FindMessage(name) ?? FindEnum(name);
        if (type is null) return false;
        var full = type is PbMessageType m ? m.FullName : ((PbEnumType)type).FullName;
        foreach (var key in new[] { full, full[1..] })
        {
            _messages.Remove(key);
            _enums.Remove(key);
        }
        return _types.Remove(type);
    }

    /// <summary>A message type by full name, with or without the leading dot.</summary>
    public PbMessageType? FindMessage(string name) => _messages.GetValueOrDefault(name);

    public PbEnumType? FindEnum(string name) => _enums.GetValueOrDefault(name);

    private static IReadOnlyList<FileDescriptor> Build(List<(string Name, FileDescriptorProto Proto)> files)
    {
        var byName = files.ToDictionary(f => f.Name, f => f.Proto, StringComparer.Ordinal);
        var ordered = new List<ByteString>();
        var state = new Dictionary<string, bool>(StringComparer.Ordinal); // false: in progress, true: done
        void Visit(string name, string? importer)
        {
            if (state.TryGetValue(name, out var done))
            {
                if (!done) throw new PbException($"'{name}' imports itself through '{importer}'");
                return;
            }
            if (!byName.TryGetValue(name, out var proto))
            {
                if (WellKnown.TryGetValue(name, out var known))
                {
                    state[name] = true;
                    ordered.Add(known.SerializedData);
                    return;
                }
                throw new PbException($"'{importer}' imports '{name}', which is not loaded");
            }
            state[name] = false;
            foreach (var dep in proto.Dependency) Visit(dep, name);
            state[name] = true;
            ordered.Add(proto.ToByteString());
        }
        foreach (var f in files) Visit(f.Name, null);
        try
        {
            return FileDescriptor.BuildFromByteStrings(ordered);
        }
        // The builder validates; whatever it throws means the descriptors are unusable, not that the pool is broken.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new PbException("invalid descriptors: " + e.Message);
        }
    }

    private static PbException Untyped(FieldDescriptor d, string what) =>
        new($"invalid descriptors: field '{d.FullName}' ({d.FieldType}) has no {what}");

    // Files are built each with its own imports, so two that do not import each other may define the same name, or
    // extend a message with the same field: such a set is refused, as the pool keeps one type per name.
    // Builds the whole index before replacing the old one, so a failure leaves the pool as it was.
    private void Index(IReadOnlyList<FileDescriptor> files)
    {
        var messages = new Dictionary<string, PbMessageType>(StringComparer.Ordinal);
        var enums = new Dictionary<string, PbEnumType>(StringComparer.Ordinal);
        var types = new List<object>();
        var definedIn = new Dictionary<string, string>(StringComparer.Ordinal);
        void Claim(string fullName, FileDescriptor file)
        {
            if (!definedIn.TryAdd(fullName, file.Name))
                throw new PbException($"'.{fullName}' is defined in both '{definedIn[fullName]}' and '{file.Name}'");
        }
        // Each type is found under its name with and without the leading dot, so lookups build no strings.
        void AddEnum(EnumDescriptor d)
        {
            Claim(d.FullName, d.File);
            var e = new PbEnumType(d);
            enums[e.FullName] = enums[d.FullName] = e;
            types.Add(e);
        }
        var extensions = new List<FieldDescriptor>();
        void AddMessage(MessageDescriptor d)
        {
            Claim(d.FullName, d.File);
            var m = new PbMessageType(d);
            messages[m.FullName] = messages[d.FullName] = m;
            types.Add(m);
            extensions.AddRange(d.Extensions.UnorderedExtensions);
            foreach (var e in d.EnumTypes) AddEnum(e);
            foreach (var n in d.NestedTypes) AddMessage(n);
        }
        foreach (var file in files)
        {
            extensions.AddRange(file.Extensions.UnorderedExtensions);
            foreach (var e in file.EnumTypes) AddEnum(e);
            foreach (var m in file.MessageTypes) AddMessage(m);
        }
        // The builder lets some damage through (a group or enum field without a type name): such a field has no type.
        foreach (var x in extensions)
        {
            var extendee = messages["." + (x.ExtendeeType ?? throw Untyped(x, "extendee")).FullName];
            if (extendee.FieldByName(x.Name) is { } same || (same = extendee.FieldByNumber(x.FieldNumber)) is not null)
                throw new PbException($"'{x.File.Name}' extends '{extendee.FullName}' with '{x.Name}' = {x.FieldNumber}, which clashes with its field '{same.Name}' = {same.Number}");
            extendee.AddExtension(new PbField(x));
        }
        foreach (var f in types.OfType<PbMessageType>().SelectMany(m => m.Fields))
        {
            var d = f.Descriptor;
            if (d.FieldType is FieldType.Message or FieldType.Group) f.MessageType = messages["." + (d.MessageType ?? throw Untyped(d, "type name")).FullName];
            if (d.FieldType is FieldType.Enum) f.EnumType = enums["." + (d.EnumType ?? throw Untyped(d, "type name")).FullName];
        }
        // A default the builder let through unparsed would fail every later call that reads it.
        foreach (var f in types.OfType<PbMessageType>().SelectMany(m => m.Fields))
        {
            if (f.DefaultText is null || f.Type is FieldType.Message or FieldType.Group) continue;
            try { PbDefaultText.Parse(f); }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw new PbException($"invalid descriptors: field '{f.Descriptor.FullName}' has the default '{f.DefaultText}', which is no {f.Type.ToString().ToLowerInvariant()}");
            }
        }
        _messages = messages;
        _enums = enums;
        _types = types;
    }
}
