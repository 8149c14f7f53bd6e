// Update packages: records of hex name length, name, hex data length and data, unpacked file by file.
using System.Text;

namespace Plume.Host;

public partial class CLuaFunction
{
    const int UnpackBufferSize = 1 << 20;

    /// <summary>
    /// Writes every record of the package below the target folder, in order. A bad record stops the unpacking with an
    /// error naming it; the files of the records before it stay written.
    /// </summary>
    public static void UnpackUpdateFile(string strTempFileUrl, string strTargetDir)
    {
        using var package = new FileStream(strTempFileUrl, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        string targetRoot = Path.GetFullPath(strTargetDir);
        long end = package.Length;
        byte[] buffer = new byte[UnpackBufferSize];
        int record = 0;
        while (package.Position < end)
        {
            record++;
            long start = package.Position;
            string where = $"update package '{strTempFileUrl}', record {record} at offset {start}";
            int nameLength = (int)ReadHex(package, 2, buffer, where, "name length");
            ReadField(package, buffer, nameLength, where, "name");
            string name = Encoding.UTF8.GetString(buffer, 0, nameLength);
            where += $" ('{name}')";
            long dataLength = ReadHex(package, 8, buffer, where, "data length");
            if (dataLength > int.MaxValue) throw new InvalidDataException($"{where}: data length {dataLength} is above 7FFFFFFF");
            if (end - package.Position < dataLength)
                throw new InvalidDataException($"{where}: truncated, {dataLength} data bytes announced but {end - package.Position} left");

            string target = SafeTarget(strTargetDir, targetRoot, name, where);
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
            using var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.SequentialScan);
            output.SetLength(dataLength);
            for (long left = dataLength; left > 0;)
            {
                int n = package.Read(buffer, 0, (int)Math.Min(left, buffer.Length));
                if (n == 0) throw new InvalidDataException($"{where}: truncated while reading data");
                output.Write(buffer, 0, n);
                left -= n;
            }
        }
    }

    static void ReadField(FileStream package, byte[] buffer, int count, string where, string field)
    {
        int got = package.ReadAtLeast(buffer.AsSpan(0, count), count, throwOnEndOfStream: false);
        if (got < count) throw new InvalidDataException($"{where}: truncated in the {field} ({got} of {count} bytes)");
    }

    static long ReadHex(FileStream package, int digits, byte[] buffer, string where, string field)
    {
        ReadField(package, buffer, digits, where, field);
        long value = 0;
        for (int i = 0; i < digits; i++)
        {
            int d = HexDigit(buffer[i]);
            if (d < 0)
                throw new InvalidDataException($"{where}: {field} '{Encoding.UTF8.GetString(buffer, 0, digits)}' is not {digits} hexadecimal digits");
            value = value * 16 + d;
        }
        return value;
    }

    static int HexDigit(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    // Names come from a downloaded file: none may write outside the target folder.
    static string SafeTarget(string targetDir, string targetRoot, string name, string where)
    {
        bool hostile = name.Length == 0
            || name[0] == '/'
            || name.Contains('\\')
            || name.Contains('\0')
            || (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]))
            || Path.IsPathRooted(name)
            || name.Split('/').Any(segment => segment == "..");
        string target = targetDir + "/" + name;
        if (!hostile)
        {
            string full = Path.GetFullPath(target);
            hostile = !full.StartsWith(targetRoot.TrimEnd('/') + "/", StringComparison.Ordinal);
        }
        if (hostile) throw new InvalidDataException($"{where}: the name would write outside '{targetDir}'; refused");
        return target;
    }
}
