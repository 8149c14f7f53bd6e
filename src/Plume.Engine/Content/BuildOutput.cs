// The output folder of a build, assembled aside and swapped in whole; files equal to the previous build's are linked, not rewritten.
using System.Runtime.InteropServices;

namespace Plume.Engine;

sealed partial class BuildOutput
{
    readonly string m_final, m_staging, m_previous;

    public BuildOutput(string final)
    {
        m_final = Path.TrimEndingDirectorySeparator(Path.GetFullPath(final));
        m_staging = m_final + ".building";
        m_previous = m_final + ".previous";
        // A build stopped between the two moves of Commit left the old output aside: put it back.
        if (!Directory.Exists(m_final) && Directory.Exists(m_previous)) Directory.Move(m_previous, m_final);
        if (Directory.Exists(m_staging)) Directory.Delete(m_staging, true);
    }

    public long Bytes { get; private set; }

    /// <summary>An existing folder is only replaced when it is empty or holds a previous build.</summary>
    public static bool IsReplaceable(string folder) =>
        !Directory.Exists(folder) || !Directory.EnumerateFileSystemEntries(folder).Any()
        || (File.Exists(Path.Combine(folder, "Data", ContentBuilder.SettingsFile)) && Directory.Exists(Path.Combine(folder, "StreamingAssets")));

    /// <summary>Adds a file; true when it was written, false when the previous build's equal file was kept.</summary>
    public bool Put(string relative, ReadOnlySpan<byte> bytes)
    {
        var target = Path.Combine(m_staging, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        Bytes += bytes.Length;
        var old = Path.Combine(m_final, relative);
        if (File.Exists(old) && new FileInfo(old).Length == bytes.Length && File.ReadAllBytes(old).AsSpan().SequenceEqual(bytes))
        {
            if (link(old, target) == 0) return false;
            File.Copy(old, target);
            File.SetLastWriteTimeUtc(target, File.GetLastWriteTimeUtc(old));
            return false;
        }
        File.WriteAllBytes(target, bytes.ToArray());
        return true;
    }

    /// <summary>Swaps the assembled folder in place of the previous output: in one step where the system can exchange
    /// two folders, else by moving the old one aside first.</summary>
    public void Commit()
    {
        Directory.CreateDirectory(m_staging);
        Directory.CreateDirectory(Path.GetDirectoryName(m_final)!);
        if (Directory.Exists(m_final) && renameat2(AtCurrentDirectory, m_staging, AtCurrentDirectory, m_final, RenameExchange) == 0)
        {
            Directory.Delete(m_staging, true);
            return;
        }
        if (Directory.Exists(m_previous)) Directory.Delete(m_previous, true);
        if (Directory.Exists(m_final)) Directory.Move(m_final, m_previous);
        Directory.Move(m_staging, m_final);
        if (Directory.Exists(m_previous)) Directory.Delete(m_previous, true);
    }

    /// <summary>Drops what was assembled; the previous output stays as it was.</summary>
    public void Abandon()
    {
        try { if (Directory.Exists(m_staging)) Directory.Delete(m_staging, true); }
        catch (IOException) { }
    }

    const int AtCurrentDirectory = -100, RenameExchange = 2;

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int link(string oldPath, string newPath);

    [LibraryImport("libc", EntryPoint = "renameat2", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int renameat2(int oldDir, string oldPath, int newDir, string newPath, uint flags);
}
