// File and folder work in the application's folders, on full paths the scripts build; errors go to the caller.
using System.Text;
using Plume.Engine;

namespace Plume.Host;

public partial class CLuaFunction
{
    public static void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public static void CreatFolder(string s_Path)
    {
        if (!Directory.Exists(s_Path)) Directory.CreateDirectory(s_Path);
    }

    public static bool DirectoryExists(string path) => Directory.Exists(path);

    public static bool FileExists(string fileName) => File.Exists(fileName);

    /// <summary>No error when the file (or its folder) does not exist.</summary>
    public static void DeleteFile(string fileName)
    {
        if (File.Exists(fileName)) File.Delete(fileName);
    }

    public static string FileReadAllText(string fileName) => File.ReadAllText(fileName, Encoding.UTF8);

    public static void WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);

    public static void WriteAllText(string path, string contents) => File.WriteAllText(path, contents, new UTF8Encoding(false));

    public static void WriteBytesByFileStream(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.Write(bytes);
    }

    public static void WriteByteFile(byte[] pData, string filePath)
    {
        if (!File.Exists(filePath)) File.Create(filePath).Dispose();
        using var stream = new FileStream(filePath, FileMode.Truncate, FileAccess.Write);
        stream.Write(pData);
    }

    public static void WriteBundle(string s_Path, byte[] byte_Bundle)
    {
        if (File.Exists(s_Path)) File.Delete(s_Path);
        using var stream = new FileStream(s_Path, FileMode.CreateNew, FileAccess.Write);
        stream.Write(byte_Bundle);
    }

    public static byte[] ReadByteFile(string filePath)
    {
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Mode 1 create new, 2 create, 3 open, 4 open or create, 5 truncate, 6 append; access 1 read, 2 write, 3 both.</summary>
    public static ScriptFileStream CreateFileStream(string path, int fileMode, int fileAccess)
    {
        if (fileMode is < 1 or > 6) throw new ArgumentOutOfRangeException(nameof(fileMode), fileMode, "file mode must be 1 to 6");
        if (fileAccess is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(fileAccess), fileAccess, "file access must be 1 to 3");
        return new ScriptFileStream(path, (FileMode)fileMode, (FileAccess)fileAccess);
    }

    public static byte[] CreateByteArr(int size) => new byte[size];

    public static string? GetDirectoryName(string str) => Path.GetDirectoryName(str);

    public static string[] GetAllFiles(string path) => Directory.GetFiles(path, "*", SearchOption.AllDirectories);

    /// <summary>Empties the folder and keeps it; a missing folder is left alone.</summary>
    public static void ClearFolder(string path)
    {
        if (!Directory.Exists(path)) return;
        foreach (var file in Directory.GetFiles(path)) File.Delete(file);
        foreach (var dir in Directory.GetDirectories(path)) Directory.Delete(dir, true);
    }

    /// <summary>None when the file is missing; otherwise the decoded PNG or JPEG, sized as the image.</summary>
    public static Texture? LoadTexture(string s_Path, int width, int height)
    {
        if (!File.Exists(s_Path)) return null;
        byte[] bytes = File.ReadAllBytes(s_Path);
        try { return Texture.FromEncoded(bytes, Path.GetFileNameWithoutExtension(s_Path)); }
        catch (InvalidDataException ex) { throw new InvalidDataException($"LoadTexture: '{s_Path}' is {ex.Message}", ex); }
    }
}
