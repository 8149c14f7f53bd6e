/*
 * Runs the protoc executable as a child process, so tests can check against its output. The public
 * methods build argument lists and pass them to Run, which feeds standard input, collects standard
 * output and throws if the tool is missing or exits with a nonzero code. Descriptor sets take a
 * detour through a temporary file, while encoding and decoding go through the pipes alone.
 */
using System.Diagnostics;

namespace Plume.Lua.Tests.Pb;

/// <summary>The real protoc (Debian's protobuf-compiler) over the test .proto files copied beside the tests.</summary>
internal static class Protoc
{
    public static string ProtoDir => Path.Combine(AppContext.BaseDirectory, "Pb", "Protos");

    /// <summary>
    /// An override must be a path to the file, because Run checks it with File.Exists, which does
    /// not search PATH.
    /// </summary>
    private static string Tool => Environment.GetEnvironmentVariable("PROTOC") ?? "/usr/bin/protoc";

    /// <summary>A serialised FileDescriptorSet of the given files.</summary>
    public static byte[] DescriptorSet(bool includeImports, params string[] files)
    {
        // A fresh GUID keeps tests running at the same time from sharing an output file.
        var output = Path.Combine(Path.GetTempPath(), $"plume-pb-{Guid.NewGuid():N}.pb");
        try
        {
            var args = new List<string> { "-I", ProtoDir, "--descriptor_set_out=" + output };
            if (includeImports) args.Add("--include_imports");
            args.AddRange(files);
            Run(args, []);
            return File.ReadAllBytes(output);
        }
        finally
        {
            // File.Delete accepts a missing file, so a protoc failure before any output still
            // surfaces as Run's own exception.
            File.Delete(output);
        }
    }

    /// <summary>protoc --encode: text format in, wire bytes out.</summary>
    public static byte[] Encode(string type, string file, string text) =>
        Run(["-I", ProtoDir, "--encode=" + type, file], System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>protoc --decode: wire bytes in, text format out.</summary>
    public static string Decode(string type, string file, byte[] bytes) =>
        System.Text.Encoding.UTF8.GetString(Run(["-I", ProtoDir, "--decode=" + type, file], bytes));

    private static byte[] Run(IEnumerable<string> args, byte[] stdin)
    {
        if (!File.Exists(Tool)) throw new InvalidOperationException($"{Tool} is missing: install the Debian package protobuf-compiler");
        var psi = new ProcessStartInfo(Tool)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both output pipes are drained from before input is written; otherwise protoc could block
        // on a full pipe while this side waits on it.
        var stderr = p.StandardError.ReadToEndAsync();
        using var stdout = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(stdout);
        p.StandardInput.BaseStream.Write(stdin);
        // Closing the stream signals end of input, which protoc needs before it can finish
        // encoding or decoding.
        p.StandardInput.Close();
        // Waiting for the copy ensures the buffer is complete before ToArray reads it.
        copy.Wait();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"protoc {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.ToArray();
    }
}
