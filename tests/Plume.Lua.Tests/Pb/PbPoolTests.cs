/*
 * Exercises PbPool, which turns serialized FileDescriptorSet bytes into message and enum types
 * that can be looked up by name. Each test makes its own pool, loads sets taken from
 * Protoc.DescriptorSet or built by hand with the Google.Protobuf reflection classes, then checks
 * lookups, error texts or an encode and decode round trip. The rules pinned down are that imports
 * must be resolvable when a file is loaded, that a refused load leaves the pool as it was, and
 * that loading a file name again replaces its types.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Plume.Lua.Pb;
using static Plume.Lua.Tests.Pb.PbValues;

namespace Plume.Lua.Tests.Pb;

public sealed class PbPoolTests
{
    /// <summary>
    /// With no defaults filled in, a decoded table holds just the fields present in the bytes, so
    /// it can be compared with the table that was encoded.
    /// </summary>
    private static readonly PbOptions Exact = new() { Defaults = PbDefaultsMode.None };

    [Fact]
    public void LaterLoadsImportFilesOfEarlierOnes()
    {
        var pool = new PbPool();
        // The false flag gives a set without the imports of the named file, so common.proto has to
        // be loaded first; the next test loads kinds3.proto without it and is refused.
        pool.Load(Protoc.DescriptorSet(false, "common.proto"));
        pool.Load(Protoc.DescriptorSet(false, "kinds3.proto"));

        var kinds = pool.FindMessage("plume.test.Kinds3")!;
        // The leading dot is optional in lookups, and both spellings give the same instance, not
        // two equal ones.
        Assert.Same(kinds, pool.FindMessage(".plume.test.Kinds3"));
        Assert.Equal(".plume.common.Point", kinds.FieldByName("f_point")!.TypeName);
        var bytes = PbEncoder.Encode(kinds, T(("f_point", T(("x", 5.0))), ("f_color", "GREEN")));
        // The expected table names its keys in another order than the encoded one; Dump sorts
        // keys, so only content counts.
        Assert.Equal(Dump(T(("f_color", "GREEN"), ("f_point", T(("x", 5.0))))), Dump(PbDecoder.Decode(kinds, bytes, Exact)));
    }

    [Fact]
    public void FailedLoadsNameTheProblemAndKeepWhatWasLoaded()
    {
        // One pool takes all the failing loads below, so the checks at the end cover their
        // combined effect on the types loaded here.
        var pool = new PbPool();
        pool.Load(Protoc.DescriptorSet(false, "kinds2.proto"));
        var fieldsBefore = pool.FindMessage("plume.test.Kinds2")!.Fields.Select(f => f.Name).ToList();

        var missingImport = Assert.Throws<PbException>(() => pool.Load(Protoc.DescriptorSet(false, "kinds3.proto")));
        Assert.Equal("'kinds3.proto' imports 'common.proto', which is not loaded", missingImport.Message);
        // 0x0a opens field 1 as length-delimited and 0x05 promises five bytes, but only one
        // follows, so parsing stops on truncated input.
        var malformed = Assert.Throws<PbException>(() => pool.Load([0x0a, 0x05, 0x01]));
        Assert.StartsWith("malformed FileDescriptorSet: ", malformed.Message);
        var unknownType = new FileDescriptorSet
        {
            File = { new FileDescriptorProto { Name = "bad.proto", Syntax = "proto3", MessageType = { new DescriptorProto
            {
                Name = "Bad",
                Field = { new FieldDescriptorProto { Name = "x", Number = 1, Type = FieldDescriptorProto.Types.Type.Message, TypeName = ".nowhere.Thing" } },
            } } } },
        };
        var invalid = Assert.Throws<PbException>(() => pool.Load(unknownType.ToByteArray()));
        Assert.Contains("nowhere.Thing", invalid.Message);
        // Fields whose kind needs a type but that name none: the builder lets a group through.
        foreach (var kind in new[] { FieldDescriptorProto.Types.Type.Group, FieldDescriptorProto.Types.Type.Message, FieldDescriptorProto.Types.Type.Enum })
        {
            var untyped = new FileDescriptorSet
            {
                File = { new FileDescriptorProto { Name = "untyped.proto", MessageType = { new DescriptorProto
                {
                    Name = "Untyped",
                    Field = { new FieldDescriptorProto { Name = "g", Number = 1, Type = kind, Label = FieldDescriptorProto.Types.Label.Optional } },
                } } } },
            };
            var refused = Assert.Throws<PbException>(() => pool.Load(untyped.ToByteArray()));
            Assert.StartsWith("invalid descriptors", refused.Message);
        }

        // Files that do not import each other are built apart: one defining a loaded type again under another file
        // name, or two extending a message with the same field, would leave two fields of one name (pb.fields looped).
        var kinds2 = FileDescriptorSet.Parser.ParseFrom(Protoc.DescriptorSet(false, "kinds2.proto")).File[0];
        // The clone keeps the package and type names and changes only the file name, which makes
        // it a second definition instead of a reload. The pattern below accepts any of the shared
        // types as the one reported.
        var copy = kinds2.Clone();
        copy.Name = "copy.proto";
        var twice = Assert.Throws<PbException>(() => pool.Load(new FileDescriptorSet { File = { copy } }.ToByteArray()));
        Assert.Matches("^'.plume.test.[A-Za-z0-9]+' is defined in both 'kinds2.proto' and 'copy.proto'$", twice.Message);
        FileDescriptorProto Extension(string file, string name) => new()
        {
            Name = file, Package = "plume.test", Syntax = "proto2", Dependency = { "kinds2.proto" },
            Extension = { new FieldDescriptorProto { Name = name, Number = 150, Extendee = ".plume.test.Kinds2",
                Type = FieldDescriptorProto.Types.Type.Int32, Label = FieldDescriptorProto.Types.Label.Optional } },
        };
        // Both files import kinds2.proto but not each other, and both claim number 150 on Kinds2
        // under different names. The error names 'e1', from the first file in the set, as the
        // field already there.
        var clash = Assert.Throws<PbException>(() => pool.Load(new FileDescriptorSet { File = { Extension("x1.proto", "e1"), Extension("x2.proto", "e2") } }.ToByteArray()));
        Assert.Contains("clashes with its field 'e1' = 150", clash.Message);

        // A default that is no number of its type (a mutated "-inf") failed every later pb.field, pb.defaults and decode.
        foreach (var (type, text) in new[] { (FieldDescriptorProto.Types.Type.Double, "-ijf"), (FieldDescriptorProto.Types.Type.Int32, "12x"),
                     (FieldDescriptorProto.Types.Type.Uint64, "-1"), (FieldDescriptorProto.Types.Type.Int64, "99999999999999999999") })
        {
            // Each text fails for its own type: "-ijf" and "12x" do not parse, "-1" is negative
            // for an unsigned type, and the twenty nines exceed the largest int64,
            // 9223372036854775807.
            var withDefault = new FileDescriptorSet { File = { new FileDescriptorProto { Name = "default.proto", Syntax = "proto2", MessageType = { new DescriptorProto
            {
                Name = "WithDefault",
                Field = { new FieldDescriptorProto { Name = "v", Number = 1, Type = type, Label = FieldDescriptorProto.Types.Label.Optional, DefaultValue = text } },
            } } } } };
            var bad = Assert.Throws<PbException>(() => pool.Load(withDefault.ToByteArray()));
            Assert.Equal($"invalid descriptors: field 'WithDefault.v' has the default '{text}', which is no {type.ToString().ToLowerInvariant()}", bad.Message);
        }

        Assert.Null(pool.FindMessage("plume.test.Kinds3"));
        Assert.Null(pool.FindMessage("Bad"));
        Assert.Null(pool.FindMessage("WithDefault"));
        Assert.NotNull(pool.FindMessage("plume.test.Kinds2"));
        // Comparing names with the list taken before the failures shows that no refused load
        // altered the message that was already there.
        Assert.Equal(fieldsBefore, pool.FindMessage("plume.test.Kinds2")!.Fields.Select(f => f.Name));
    }

    [Fact]
    public void ReloadingAFileReplacesItsTypesAndClearForgetsEverything()
    {
        var pool = new PbPool();
        pool.Load(Protoc.DescriptorSet(true, "kinds3.proto"));
        var point = new DescriptorProto
        {
            Name = "Point",
            Field = { new FieldDescriptorProto { Name = "z", Number = 9, Type = FieldDescriptorProto.Types.Type.Int32, Label = FieldDescriptorProto.Types.Label.Optional } },
        };
        var color = new EnumDescriptorProto
        {
            Name = "Color",
            Value = { new EnumValueDescriptorProto { Name = "COLOR_NONE", Number = 0 }, new EnumValueDescriptorProto { Name = "PURPLE", Number = 4 } },
        };
        // The file name matches the common.proto already loaded, which is what makes this a
        // replacement. Called without arguments it yields Point but no Color.
        FileDescriptorSet Common(params EnumDescriptorProto[] enums) => new()
        {
            File = { new FileDescriptorProto { Name = "common.proto", Package = "plume.common", Syntax = "proto3", MessageType = { point }, EnumType = { enums } } },
        };

        // Kinds3 still needs Color: a copy without it is refused and the old copy stays.
        var refused = Assert.Throws<PbException>(() => pool.Load(Common().ToByteArray()));
        Assert.Contains(".plume.common.Color", refused.Message);
        Assert.Equal(["x", "y", "label"], pool.FindMessage(".plume.common.Point")!.Fields.Select(f => f.Name));

        pool.Load(Common(color).ToByteArray());
        var replaced = pool.FindMessage(".plume.common.Point")!;
        Assert.Equal(["z"], replaced.Fields.Select(f => f.Name));
        // kinds3.proto is not in the second set, yet its field must point at the new Point;
        // otherwise it would keep using the replaced type with x, y and label.
        Assert.Same(replaced, pool.FindMessage("plume.test.Kinds3")!.FieldByName("f_point")!.MessageType);
        Assert.True(pool.FindEnum("plume.common.Color")!.TryGetNumber("PURPLE", out var purple) && purple == 4);

        pool.Clear();
        Assert.Empty(pool.Types);
        Assert.Null(pool.FindMessage("plume.test.Kinds3"));
    }

    [Fact]
    public void WellKnownImportsAreSuppliedWhenTheSetLacksThem()
    {
        // The set names timestamp.proto as a dependency without containing it, and nothing was
        // loaded before, so the pool itself has to provide that file.
        var set = new FileDescriptorSet
        {
            File = { new FileDescriptorProto
            {
                Name = "stamped.proto", Package = "wk", Syntax = "proto3", Dependency = { "google/protobuf/timestamp.proto" },
                MessageType = { new DescriptorProto
                {
                    Name = "Stamped",
                    Field = { new FieldDescriptorProto { Name = "at", Number = 1, Type = FieldDescriptorProto.Types.Type.Message, TypeName = ".google.protobuf.Timestamp", Label = FieldDescriptorProto.Types.Label.Optional } },
                } },
            } },
        };
        var pool = new PbPool();
        pool.Load(set.ToByteArray());

        var stamped = pool.FindMessage("wk.Stamped")!;
        var bytes = PbEncoder.Encode(stamped, T(("at", T(("seconds", 1700000000.0), ("nanos", 5.0)))));
        var parsed = new Google.Protobuf.WellKnownTypes.Timestamp();
        // Skips the outer tag and length, one byte each: the payload is 8 bytes (tag plus 5 for
        // seconds, tag plus 1 for nanos), and lengths below 128 fit one byte. Google's own parser
        // then checks the encoder independently of PbDecoder.
        parsed.MergeFrom(new CodedInputStream(bytes[2..]));
        Assert.Equal((1700000000L, 5), (parsed.Seconds, parsed.Nanos));
    }

    [Fact]
    public void DamagedDescriptorSetsAreRefusedWithAMessage()
    {
        var valid = Protoc.DescriptorSet(true, "kinds3.proto", "kinds2.proto");
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(99);
        var loaded = 0;
        for (var round = 0; round < 1500; round++)
        {
            var bytes = (byte[])valid.Clone();
            // The upper bound of Next is exclusive, so one or two bytes are overwritten, possibly
            // with the value they already had.
            for (var k = random.Next(1, 3); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            var pool = new PbPool();
            try
            {
                // Damage may still leave a loadable set, so success is allowed. Only PbException
                // counts as a refusal; another exception type escapes and fails the test.
                pool.Load(bytes);
                loaded++;
            }
            catch (PbException)
            {
                Assert.Empty(pool.Types);
            }
        }
        // At least one load must succeed and one must be refused, otherwise the loop would have
        // exercised just one of the two outcomes.
        Assert.InRange(loaded, 1, 1499);
    }

    [Fact]
    public void TypesListsMessagesEnumsAndMapEntriesInDeclarationOrder()
    {
        var pool = new PbPool();
        pool.Load(Protoc.DescriptorSet(true, "kinds2.proto"));
        // An object that is neither message nor enum becomes "?", which makes the comparison below
        // fail instead of being skipped.
        var names = pool.Types.Select(t => t switch { PbMessageType m => m.FullName, PbEnumType e => e.FullName, _ => "?" });
        // The whole list is compared, so an extra, missing or moved type fails; types nested in
        // Kinds2 come right after it, ahead of the next top-level message.
        Assert.Equal([".plume.test.Kinds2", ".plume.test.Kinds2.Mode", ".plume.test.Kinds2.Grp", ".plume.test.Kinds2.RGrp", ".plume.test.Holder"], names);
    }
}
