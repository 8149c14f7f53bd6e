// How the generated code reads an argument of a C# type from the Lua stack, tests it, and pushes a result of it.
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Plume.Lua.Generator;

static class TypeCode
{
    /// <summary>
    /// Names are fully qualified, so generated code depends on no using directives:
    /// Plume.Engine.Rect becomes global::Plume.Engine.Rect.
    /// </summary>
    public static string Name(ITypeSymbol t) => t.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>The value class (Vector2, Color...) a type crosses as, or null.</summary>
    public static string? ValueClass(ITypeSymbol t) => t.ToDisplayString() switch
    {
        "System.Numerics.Vector2" => "Vector2",
        "System.Numerics.Vector3" => "Vector3",
        "System.Numerics.Vector4" => "Vector4",
        "Plume.Engine.Color" => "Color",
        "Plume.Engine.Rect" => "Rect",
        _ => null,
    };

    static string? NumberCheck(ITypeSymbol t) => t.SpecialType switch
    {
        SpecialType.System_Int32 => "CheckInt32",
        SpecialType.System_UInt32 => "CheckUInt32",
        SpecialType.System_Int16 => "CheckInt16",
        SpecialType.System_UInt16 => "CheckUInt16",
        SpecialType.System_Byte => "CheckByte",
        SpecialType.System_SByte => "CheckSByte",
        SpecialType.System_Int64 => "CheckInt64",
        SpecialType.System_UInt64 => "CheckUInt64",
        SpecialType.System_Single => "CheckSingle",
        SpecialType.System_Double => "CheckDouble",
        SpecialType.System_Char => "CheckChar",
        SpecialType.System_Decimal => "CheckDecimal",
        _ => null,
    };

    static bool IsByteArray(ITypeSymbol t) => t is IArrayTypeSymbol a && a.Rank == 1 && a.ElementType.SpecialType == SpecialType.System_Byte;

    /// <summary>ReadOnlySpan&lt;byte&gt;: a result Lua gets as a byte string, copied straight from the span (no array in between).</summary>
    public static bool IsByteSpan(ITypeSymbol t) =>
        t is INamedTypeSymbol n && n.IsGenericType && n.ConstructedFrom.ToDisplayString() == "System.ReadOnlySpan<T>"
        && n.TypeArguments[0].SpecialType == SpecialType.System_Byte;

    /// <summary>
    /// Matches List&lt;T&gt; itself; an interface such as IList&lt;T&gt; or a class derived from
    /// List&lt;T&gt; gives null and falls to the later rules.
    /// </summary>
    static ITypeSymbol? ListElement(ITypeSymbol t) =>
        t is INamedTypeSymbol n && n.IsGenericType && n.ConstructedFrom.ToDisplayString() == "System.Collections.Generic.List<T>" ? n.TypeArguments[0] : null;

    static ITypeSymbol? NullableInner(ITypeSymbol t) =>
        t is INamedTypeSymbol n && n.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T ? n.TypeArguments[0] : null;

    /// <summary>An expression of type t holding the Lua value at idx (throwing a LuaArgumentException when it does not fit).</summary>
    public static string Check(ITypeSymbol t, string idx)
    {
        if (t.SpecialType == SpecialType.System_Boolean) return $"LuaMarshal.CheckBoolean(L, {idx})";
        if (NumberCheck(t) is { } num) return $"LuaMarshal.{num}(L, {idx})";
        if (t.SpecialType == SpecialType.System_String) return $"LuaMarshal.CheckString(L, {idx})";
        if (t.SpecialType == SpecialType.System_Object) return $"lua.ToAny(L, {idx})";
        // Has to precede the general array rule, which would otherwise read byte[] through
        // CheckArray<byte>.
        if (IsByteArray(t)) return $"LuaMarshal.CheckBytes(L, {idx})";
        // A missing argument or nil becomes null, anything else must pass the inner type's check.
        // For int? at index 2 the text is (LuaApi.lua_isnoneornil(L, 2) ? (int?)null :
        // LuaMarshal.CheckInt32(L, 2)). The text of idx appears twice, so it must be free of side
        // effects.
        if (NullableInner(t) is { } inner) return $"(LuaApi.lua_isnoneornil(L, {idx}) ? ({Name(t)})null : {Check(inner, idx)})";
        if (t.TypeKind == TypeKind.Enum) return $"lua.CheckEnum<{Name(t)}>(L, {idx})";
        if (ValueClass(t) is { } vc) return $"lua.Check{vc}(L, {idx})";
        // The annotation is removed because System.Type? would not equal "System.Type". These are
        // reference types, so they must be matched before the CheckObject rule below.
        switch (t.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString())
        {
            case "Plume.Lua.LuaFunction": return $"lua.CheckFunction(L, {idx})";
            case "Plume.Lua.LuaTable": return $"lua.CheckTable(L, {idx})";
            case "System.Type": return $"lua.CheckType(L, {idx})";
        }
        if (t.TypeKind == TypeKind.Delegate) return $"lua.Delegates.CheckDelegate<{Name(t)}>(L, {idx})";
        if (t is IArrayTypeSymbol arr && arr.Rank == 1) return $"lua.CheckArray<{Name(arr.ElementType)}>(L, {idx})";
        if (ListElement(t) is { } el) return $"lua.CheckList<{Name(el)}>(L, {idx})";
        if (t.IsReferenceType) return $"lua.CheckObject<{Name(t)}>(L, {idx})";
        // Structs without a rule above, such as System.DateTime, are converted by run-time type
        // and cast back.
        return $"(({Name(t)})lua.To(L, {idx}, typeof({Name(t)})))";
    }

    /// <summary>
    /// An argument for parameter p: as <see cref="Check"/>, except that a bound class or a class table (System.Type)
    /// declared without '?' and without a default refuses nil, naming the parameter (node:AddComponent(Misspelt)).
    /// </summary>
    public static string CheckParameter(IParameterSymbol p, string idx)
    {
        var t = p.Type;
        bool refusesNil = t.IsReferenceType && p.NullableAnnotation == NullableAnnotation.NotAnnotated && !p.HasExplicitDefaultValue;
        if (refusesNil && t.ToDisplayString() == "System.Type") return $"lua.CheckTypeGiven(L, {idx}, {Literal(p.Name)})";
        if (refusesNil && IsPlainObject(t)) return $"lua.CheckObjectGiven<{Name(t)}>(L, {idx}, {Literal(p.Name)})";
        return Check(t, idx);
    }

    static string Literal(string s) => SymbolDisplay.FormatLiteral(s, true);

    // Types Check reads with CheckObject: classes that are none of the special Lua forms.
    static bool IsPlainObject(ITypeSymbol t) =>
        t.IsReferenceType && t.SpecialType == SpecialType.None && !IsByteArray(t) && t.TypeKind != TypeKind.Delegate
        && t is not IArrayTypeSymbol && ListElement(t) == null
        && t.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString() is not ("Plume.Lua.LuaFunction" or "Plume.Lua.LuaTable" or "System.Type");

    /// <summary>A test that the Lua value at idx can be passed as t (picking among overloads of one argument count).</summary>
    public static string Is(ITypeSymbol t, string idx) => $"lua.Is<{Name(t)}>(L, {idx})";

    /// <summary>A statement pushing expr (of type t) as one Lua value.</summary>
    public static string Push(ITypeSymbol t, string expr)
    {
        if (t.SpecialType == SpecialType.System_Boolean) return $"LuaMarshal.PushBoolean(L, {expr});";
        // Numbers of whatever C# type reach Lua as doubles: the char 'A' arrives as 65, and 64-bit
        // integers are exact up to 9007199254740992. The inner parentheses make the cast cover the
        // whole of expr.
        if (NumberCheck(t) != null) return $"LuaApi.lua_pushnumber(L, (double)({expr}));";
        if (t.SpecialType == SpecialType.System_String) return $"LuaMarshal.PushString(L, {expr});";
        // Byte spans must be caught here, since a span cannot be converted to object as the last
        // rule does.
        if (IsByteArray(t) || IsByteSpan(t)) return $"LuaMarshal.PushBytes(L, {expr});";
        if (ValueClass(t) != null) return $"lua.Push(L, {expr});";
        if (t is IArrayTypeSymbol || ListElement(t) != null) return $"lua.PushArray(L, {expr});";
        // Strings have returned by now, and the SpecialType test keeps object out, whose static
        // type says nothing about the value held. Enums, delegates, interfaces and structs fail
        // the TypeKind test; the named classes are left to the general push as well.
        bool plainClass = t.TypeKind == TypeKind.Class && t.SpecialType == SpecialType.None
            && t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString() is not ("System.Array" or "Plume.Lua.LuaFunction" or "Plume.Lua.LuaTable" or "Plume.Lua.LuaRef");
        if (plainClass) return $"lua.PushObject(L, {expr});";
        // The cast selects the object overload and boxes value types; an int? without a value
        // boxes to a null reference.
        return $"lua.Push(L, (object)({expr}));";
    }
}
