// Update packages: records of hex name length, name, hex data length and data, unpacked file by file.
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Plume.Host;

public partial class CLuaFunction
{
    /// <summary>
    /// Writes every record of the package below the target folder, in order. A bad record stops the unpacking with an
    /// error naming it; the files of the records before it stay written.
    /// </summary>
    public static void UnpackUpdateFile(string strTempFileUrl, string strTargetDir)
    {
        using var package = new PackageReader(strTempFileUrl);
        string targetRoot = Path.GetFullPath(strTargetDir);
        string realRoot = RealPath(targetRoot).TrimEnd('/') + "/";
        int record = 0;
        while (package.Position < package.Length)
        {
            record++;
            string where = $"update package '{strTempFileUrl}', record {record} at offset {package.Position}";
            int nameLength = (int)ReadHex(package, 2, where, "name length");
            string name = Encoding.UTF8.GetString(package.Take(nameLength, where, "name"));
            where += $" ('{name}')";
            long dataLength = ReadHex(package, 8, where, "data length");
            if (dataLength > int.MaxValue) throw new InvalidDataException($"{where}: data length {dataLength} is above 7FFFFFFF");
            long left = package.Length - package.Position;
            if (left < dataLength) throw new InvalidDataException($"{where}: truncated, {dataLength} data bytes announced but {left} left");

            string target = SafeTarget(strTargetDir, targetRoot, name, where);
            // A symbolic link already in the folder (a/ pointing elsewhere) must not carry a record outside it.
            if (!RealPath(target).StartsWith(realRoot, StringComparison.Ordinal))
                throw new InvalidDataException($"{where}: the name passes through a symbolic link that leaves '{strTargetDir}'; refused");
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
            using var output = File.OpenHandle(target, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.None, dataLength);
            package.CopyTo(output, dataLength);
        }
    }

    static long ReadHex(PackageReader package, int digits, string where, string field)
    {
        var text = package.Take(digits, where, field);
        long value = 0;
        foreach (byte b in text)
        {
            int d = HexDigit(b);
            if (d < 0) throw new InvalidDataException($"{where}: {field} '{Encoding.UTF8.GetString(text)}' is not {digits} hexadecimal digits");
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

    /// <summary>The full path with every symbolic link among its existing parts resolved; parts that do not exist yet
    /// are kept as they are.</summary>
    static string RealPath(string path)
    {
        string current = "/";
        foreach (var part in Path.GetFullPath(path).Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            var info = new FileInfo(next);
            if (info.LinkTarget != null)
                next = RealPath(info.ResolveLinkTarget(returnFinalTarget: true)!.FullName);
            current = next;
        }
        return current;
    }

    /// <summary>Reads the package through one window, so headers and small files cost no extra system calls.</summary>
    sealed class PackageReader : IDisposable
    {
        const int WindowSize = 1 << 20;
        readonly SafeFileHandle m_handle;
        readonly byte[] m_window = new byte[WindowSize];
        int m_start, m_end;     // the unread bytes of the window
        long m_windowEndOffset; // file offset just past m_end

        public PackageReader(string path)
        {
            m_handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            Length = RandomAccess.GetLength(m_handle);
        }

        public long Length { get; }
        public long Position => m_windowEndOffset - (m_end - m_start);

        /// <summary>The next count bytes (count is at most 255 + a few), or an error naming the field when the file ends first.</summary>
        public ReadOnlySpan<byte> Take(int count, string where, string field)
        {
            if (m_end - m_start < count)
            {
                Buffer.BlockCopy(m_window, m_start, m_window, 0, m_end - m_start);
                m_end -= m_start;
                m_start = 0;
                while (m_end < count && Refill() > 0) { }
                if (m_end < count) throw new InvalidDataException($"{where}: truncated in the {field} ({m_end} of {count} bytes)");
            }
            var span = m_window.AsSpan(m_start, count);
            m_start += count;
            return span;
        }

        /// <summary>Writes the next count bytes to the file, from the window and then in window-sized reads.</summary>
        public void CopyTo(SafeFileHandle output, long count)
        {
            long written = 0;
            while (written < count)
            {
                if (m_start == m_end)
                {
                    m_start = m_end = 0;
                    if (Refill() == 0) throw new InvalidDataException("update package ended while reading data");
                }
                int n = (int)Math.Min(count - written, m_end - m_start);
                RandomAccess.Write(output, m_window.AsSpan(m_start, n), written);
                m_start += n;
                written += n;
            }
        }

        int Refill()
        {
            int n = RandomAccess.Read(m_handle, m_window.AsSpan(m_end), m_windowEndOffset);
            m_end += n;
            m_windowEndOffset += n;
            return n;
        }

        public void Dispose() => m_handle.Dispose();
    }
}
