using System.Globalization;
using System.Text;
using Plume.Lua.Pb;

namespace Plume.Lua.Tests.Pb;

/// <summary>Short ways to write value trees in tests, and a readable dump to compare them by.</summary>
internal static class PbValues
{
    public static PbTable T(params (object Key, object Value)[] entries)
    {
        var t = new PbTable();
        foreach (var (k, v) in entries) t[k] = v;
        return t;
    }

    public static PbTable A(params object[] values) => PbTable.Array(values);

    public static byte[] B(params byte[] bytes) => bytes;

    /// <summary>A canonical text of a tree: keys sorted, strings quoted with escapes, numbers round-trippable.</summary>
    public static string Dump(object? value) => value switch
    {
        null => "nil",
        PbTable t => "{" + string.Join(", ", t.Select(e => (Key: Dump(e.Key), Value: Dump(e.Value)))
            .OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => e.Key + "=" + e.Value)) + "}",
        byte[] b => "\"" + string.Concat(b.Select(c => c is >= 0x20 and < 0x7f and not (byte)'"' and not (byte)'\\'
            ? ((char)c).ToString() : $"\\x{c:x2}")) + "\"",
        string s => Dump(Encoding.UTF8.GetBytes(s)),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture)!,
    };
}
