// Writes the finished frame of a window backend to a PNG file.
using Plume.Engine;

namespace Plume.Player;

public static class Screenshots
{
    /// <summary>Returns an error text, or null when the file was written.</summary>
    public static string? Write(IBackend backend, string path)
    {
        var rgba = backend.ReadFrame(out int w, out int h);
        if (rgba == null) return "this backend has no frame to capture";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, ImageCodec.EncodePng(rgba, w, h));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot write screenshot '{path}': {ex.Message}";
        }
    }
}
