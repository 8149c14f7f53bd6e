// Cell nodes are named after their item's 0-based index; list views read the index back from the name.
// Names are made once per index and kept, so recycling cells while scrolling allocates nothing.
namespace Plume.Host;

static class CellNames
{
    static string[] s_names = new string[256];

    public static string Of(int index)
    {
        if (index < 0) return index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (index >= s_names.Length) Array.Resize(ref s_names, Math.Max(index + 1, s_names.Length * 2));
        return s_names[index] ??= index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The number a name holds ("12" is 12), or false when it holds none.</summary>
    public static bool TryRead(ReadOnlySpan<char> name, out int value) =>
        int.TryParse(name, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
}
