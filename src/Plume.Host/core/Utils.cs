// The same operations as StringUtils under the other name scripts and content use.
namespace Plume.Host;

public static class Utils
{
    public static string md5file(string file) => StringUtils.md5file(file);
    public static byte[] StringToByteArray(string str) => StringUtils.StringToByteArray(str);
    public static string ByteToString(byte[] bytes) => StringUtils.ByteToString(bytes);
}
