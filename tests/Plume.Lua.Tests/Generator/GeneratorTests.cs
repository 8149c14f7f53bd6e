// The binding generator run on small declarations compiled here: its errors point at the faulty entry (file, line,
// column), and each namespace's areas come out as one list in a fixed order.
using System.Reflection;
using System.Runtime.Loader;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Plume.Lua.Generator;

namespace Plume.Lua.Tests;

/// <summary>
/// Compiles small probe sources in memory, runs BindingGenerator over them and checks what it
/// reports or emits. Both tests go through Generate, which puts the declarations after a fixed
/// prelude and returns the updated compilation with the generator's errors. The error cases read
/// only the diagnostics. The ordering test goes on to emit the compilation, load the assembly and
/// read the generated list by reflection.
/// </summary>
public class GeneratorTests
{
    // LuaJIT (and the room for its machine code, kept near it) is loaded before the compiler's assemblies are mapped:
    // loaded after them, the room could be too small for the tests that check LuaJIT compiles.
    static GeneratorTests() => _ = Native.LuaJitLibrary.Handle;

    /// <summary>
    /// The empty last line matters: it ends the Face line with a line break, so the declarations
    /// start on a line of their own. Adding or removing a line here shifts the line numbers the
    /// error cases expect.
    /// </summary>
    const string Classes = """
        namespace Probe;
        public class Dice { public Dice(int sides) { } public int Roll(int n) => n; public int Sides { get; set; } }
        public static class Helpers { public static int Twice(int n) => 2 * n; }
        public enum Face { One, Two }

        """;

    static (Compilation Output, IReadOnlyList<Diagnostic> Errors) Generate(string declarations)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        var tree = CSharpSyntaxTree.ParseText("using Plume.Lua;\n" + Classes + declarations, parse, path: "ProbeBindings.cs");
        var refs = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p)).Append(MetadataReference.CreateFromFile(typeof(LuaState).Assembly.Location));
        var compilation = CSharpCompilation.Create("Probe", [tree], refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        // Drivers are immutable, so the call is chained on the returned one. Sharing the parse
        // options keeps the generated trees on the language version of the probe tree, as Roslyn
        // refuses a compilation that mixes versions.
        CSharpGeneratorDriver.Create(new BindingGenerator()).WithUpdatedParseOptions(parse)
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        // These are the generator's own diagnostics. Compile errors in the code it produced are
        // not among them and surface only when the output is emitted.
        return (output, diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error).ToList());
    }

    // Line 1 is the using, lines 2 to 5 the classes: declarations start on line 6.
    [Theory]
    [InlineData("[LuaClass(typeof(Dice), \"Roll\",\n    \"Rol\")]\npublic static partial class DiceBindings;", 7, 5, "Probe.Dice has no public member 'Rol'")]
    [InlineData("[LuaClass(typeof(Dice), \"Roll\", \"Sides\",\n    ReadOnly = new[] { \"Side\" })]\npublic static partial class DiceBindings;", 7, 5, "ReadOnly names 'Side'")]
    [InlineData("[LuaClass(typeof(Helpers), \"Twice\", Constructible = true)]\npublic static partial class HelperBindings;", 6, 37, "cannot be constructible")]
    [InlineData("[LuaClass(typeof(Dice), \"Roll\")]\n[LuaEnum(typeof(Dice))]\npublic static partial class DiceBindings;", 7, 2, "Dice is not an enum")]
    [InlineData("[LuaCallback(typeof(System.Action), \"Tick\", Outer = typeof(Dice))]\npublic static partial class TickBindings;", 6, 45, "Outer = Dice is not bound by this area")]
    public void ErrorsPointAtTheirEntry(string declarations, int line, int column, string message)
    {
        var (_, errors) = Generate(declarations);
        // Exactly one error is accepted, so a second one caused by the same faulty entry fails the
        // case too.
        var error = Assert.Single(errors);
        Assert.Equal("PLUA001", error.Id);
        Assert.Contains(message, error.GetMessage());
        var where = error.Location.GetLineSpan();
        Assert.Equal("ProbeBindings.cs", where.Path);
        // Roslyn counts lines and characters from 0, the expected values from 1: an entry after
        // four spaces has character 4 and column 5.
        Assert.Equal((line, column), (where.StartLinePosition.Line + 1, where.StartLinePosition.Character + 1));
    }

    [Fact]
    public void EachNamespaceListsItsAreasInOrdinalOrder()
    {
        var (output, errors) = Generate("""
            [LuaClass(typeof(Helpers), "Twice")]
            public static partial class ZetaBindings;
            [LuaClass(typeof(Dice), "Roll", "Sides", Constructible = true)]
            [LuaEnum(typeof(Face))]
            public static partial class AlphaBindings;
            """);
        Assert.Empty(errors);
        using var image = new MemoryStream();
        var emitted = output.Emit(image);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        // Emit leaves the image stream at its end, so loading reads a fresh stream over the bytes.
        // Plume.Lua itself resolves to the copy the tests already run on, which is what lets the
        // cast to Action<LuaState>[] succeed.
        var assembly = new AssemblyLoadContext("probe", isCollectible: true).LoadFromStream(new MemoryStream(image.ToArray()));
        var declared = (Action<LuaState>[])assembly.GetType("Probe.ScriptBindingAreas")!.GetField("Declared")!.GetValue(null)!;
        Assert.Equal(["AlphaBindings", "ZetaBindings"], declared.Select(a => a.Method.DeclaringType!.Name));
    }
}
