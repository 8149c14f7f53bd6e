// Reads QR codes back from PNG files with the real decoder zbarimg (Debian zbar-tools).
using System.Diagnostics;
using System.Text;
using Plume.Engine;

namespace Plume.Host.Tests;

static class QrDecoder
{
    /// <summary>
    /// Writes the texture as a PNG in the folder, then runs zbarimg on it. The folder must exist.
    /// </summary>
    public static string Decode(Texture texture, string folder, string name)
    {
        string path = Path.Combine(folder, name + ".png");
        File.WriteAllBytes(path, texture.EncodeToPng());
        // --raw prints the payload without a type prefix. Disabling all symbologies comes before
        // enabling qrcode, as the options apply in order.
        var info = new ProcessStartInfo("zbarimg", new[] { "--raw", "-q", "-Sdisable", "-Sqrcode.enable", path })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        using var process = Process.Start(info) ?? throw new InvalidOperationException("zbarimg did not start");
        // Output is read before WaitForExit, since a child blocked on a full pipe would not exit.
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"zbarimg found no code in {path} (exit {process.ExitCode}) {error}");
        return output.TrimEnd('\n');
    }
}
