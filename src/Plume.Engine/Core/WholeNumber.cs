// Whole numbers read without the runtime's number parsing: what a launch reads before its window's thread starts
// (the flags, the display's number) would otherwise load the culture data (ICU, about a millisecond) first, even
// for the invariant culture.
namespace Plume.Engine;

public static class WholeNumber
{
    /// <summary>ASCII digits, optionally with a leading '+' and surrounding white space, up to int.MaxValue.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out int n)
    {
        n = 0;
        var digits = text.Trim();
        if (digits.StartsWith("+")) digits = digits[1..];
        if (digits.IsEmpty) return false;
        long value = 0;
        foreach (char c in digits)
        {
            if (c is < '0' or > '9') return false;
            value = value * 10 + (c - '0');
            if (value > int.MaxValue) return false;
        }
        n = (int)value;
        return true;
    }
}
