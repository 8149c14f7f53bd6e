// File MD5 and UTF-8 conversions.
using System.Security.Cryptography;
using System.Text;

namespace Plume.Host;

/// <summary>
/// Hashes a file's contents and converts text to and from UTF-8, keeping no state.
/// </summary>
public static class StringUtils
{
    public static string md5file(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception ex)
        {
            // Callers see a plain Exception; the specific failure type survives only as
            // InnerException.
            throw new Exception("md5file() fail, error:" + ex.Message, ex);
        }
    }

    public static byte[] StringToByteArray(string str) => Encoding.UTF8.GetBytes(str);

    /// <summary>
    /// Invalid sequences decode to U+FFFD instead of throwing.
    /// </summary>
    public static string ByteToString(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
