// Text to and from "u" escapes of its UTF-16 units ("A" is u0041), as share texts and server data carry it.
using System.Globalization;
using System.Text;

namespace Plume.Host;

public partial class CLuaFunction
{
    public static string StringToUnicode(string value)
    {
        // Unit by unit rather than through an encoder, so a lone surrogate survives instead of becoming U+FFFD.
        var sb = new StringBuilder(value.Length * 5);
        foreach (char unit in value)
            sb.Append('u').Append(((byte)(unit >> 8)).ToString("x2")).Append(((byte)unit).ToString("x2"));
        return sb.ToString();
    }

    /// <summary>Whatever precedes the first "u" is dropped; every later piece must be hexadecimal.</summary>
    public static string UnicodeToString(string unicode)
    {
        string[] pieces = unicode.Split('u');
        var sb = new StringBuilder(pieces.Length);
        for (int i = 1; i < pieces.Length; i++)
        {
            if (!long.TryParse(pieces[i], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long unit))
                throw new FormatException($"UnicodeToString: piece {i} '{pieces[i]}' is not hexadecimal");
            sb.Append((char)(unit & 0xFFFF));
        }
        return sb.ToString();
    }
}
