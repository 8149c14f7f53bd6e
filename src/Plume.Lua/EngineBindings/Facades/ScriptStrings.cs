// The string helpers of the base library that scripts call (Lua strings are the strings; these only test and format).
namespace Plume.Lua;

public static class ScriptStrings
{
    /// <summary>True for nil and "".</summary>
    public static bool IsNullOrEmpty(string? value) => string.IsNullOrEmpty(value);

    /// <summary>True for nil, "" and text of white space only.</summary>
    public static bool IsNullOrWhiteSpace(string? value) => string.IsNullOrWhiteSpace(value);

    /// <summary>The format with {0}, {1}, ... replaced by the arguments' texts.</summary>
    public static string Format(string format, params object?[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
}
