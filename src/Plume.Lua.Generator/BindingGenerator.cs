// Reads each binding area's declarations ([LuaClass], [LuaEnum], [LuaCallback] on a static partial class) and writes
// its Register method plus one [UnmanagedCallersOnly] wrapper per member: argument checks, the call, pushed results.
using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Plume.Lua.Generator;

/// <summary>
/// Turns each attributed partial class into one generated source file. A cheap syntax filter picks
/// candidates, Build resolves the symbol and hands its attributes to AreaWriter, and the result
/// travels as an Output to the last step, which reports errors and adds the source. Build returns
/// null for a class that is no binding area, and such results are dropped.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingGenerator : IIncrementalGenerator
{
    static readonly DiagnosticDescriptor s_error = new(
        "PLUA001", "Lua binding declaration", "{0}", "Plume.Lua", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var areas = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax c && c.AttributeLists.Count > 0 && c.Modifiers.Any(SyntaxKind.PartialKeyword),
                static (ctx, ct) => Build(ctx, ct))
            .Where(static r => r != null);
        context.RegisterSourceOutput(areas, static (spc, r) =>
        {
            // Errors carry no source location, so the text itself has to say which area it
            // concerns; Build puts the area's name in front of a BindingError's message.
            foreach (var e in r!.Errors) spc.ReportDiagnostic(Diagnostic.Create(s_error, Location.None, e));
            if (r.Source.Length > 0) spc.AddSource(r.HintName, r.Source);
        });
    }

    sealed class Output
    {
        public string HintName = "", Source = "";
        public List<string> Errors = new();
    }

    static Output? Build(GeneratorSyntaxContext ctx, CancellationToken ct)
    {
        if (ctx.SemanticModel.GetDeclaredSymbol(ctx.Node, ct) is not INamedTypeSymbol area) return null;
        // A partial class declared in several files is generated once, from its first part.
        if (area.DeclaringSyntaxReferences.Length > 1 && area.DeclaringSyntaxReferences[0].GetSyntax(ct) != ctx.Node) return null;
        var attrs = area.GetAttributes().Where(a => a.AttributeClass?.ContainingNamespace?.ToDisplayString() == "Plume.Lua"
            && a.AttributeClass.Name is "LuaClassAttribute" or "LuaEnumAttribute" or "LuaCallbackAttribute").ToList();
        if (attrs.Count == 0) return null;
        // The hint name must be unique within the generator: Plume.Host.ShellBindings gives
        // Plume.Host.ShellBindings.Lua.g.cs. Angle brackets of a generic type are replaced by
        // underscores.
        var output = new Output { HintName = area.ToDisplayString().Replace('<', '_').Replace('>', '_') + ".Lua.g.cs" };
        try
        {
            output.Source = new AreaWriter(area, attrs, output.Errors).Write();
        }
        catch (BindingError e)
        {
            // One BindingError gives up the whole area: the empty source is skipped at
            // registration, so the error is reported without a half-written file.
            output.Errors.Add($"{area.Name}: {e.Message}");
            output.Source = "";
        }
        return output;
    }
}

sealed class BindingError(string message) : System.Exception(message);
